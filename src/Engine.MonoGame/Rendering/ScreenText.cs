using System.Numerics;
using Framebeat.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>A line of text at a screen point (pixels, top-left origin), drawn with the packaged font chain.</summary>
public sealed class ScreenText
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 32;
    public Vector2 TopLeft { get; set; }
    public Color Color { get; set; } = Color.white;
    public int Order { get; set; }

    internal XnaColor XnaColor => new(Color.r * Color.a, Color.g * Color.a, Color.b * Color.a, Color.a);
}

/// <summary>Puts screen texts over the world as draw-list items (an overlay pass after every camera).</summary>
public sealed class ScreenTextOverlay : IOverlayDrawer
{
    private readonly List<ScreenText> texts = [];

    public IList<ScreenText> Texts => texts;

    public void AppendOverlay(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var t in texts)
        {
            ref var item = ref list.AddItem();
            item.Kind = DrawKind.Text;
            item.Payload = t;
            item.Sort = new SortKey(0, t.Order);
            item.Color = t.Color;
            item.Corner0 = t.TopLeft;
        }
    }
}
