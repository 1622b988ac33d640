using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// How the UI reaches the backend. Every enabled root canvas appends its items to the frame's overlay pass (see
/// <see cref="RenderSystem.AddOverlay"/>), canvases in increasing <see cref="Canvas.sortingOrder"/>, elements in
/// hierarchy order (parents before children, siblings in order); the backend draws the pass in list order.
/// All coordinates are back-buffer pixels, origin top-left, y down. Three kinds of item appear:
/// <list type="bullet">
/// <item><see cref="DrawKind.Sprite"/>: a screen quad (images, raw images, each of the nine parts of a sliced image,
/// carets). <see cref="DrawItem.Texture"/> (<see cref="Texture2D.whiteTexture"/> for plain colour),
/// <see cref="DrawItem.Source"/> (texture pixels, origin top-left), corners, <see cref="DrawItem.Transform"/>
/// (source pixel → screen) and the final <see cref="DrawItem.Color"/> (group alpha included), exactly as world sprites.</item>
/// <item><see cref="DrawKind.Text"/>: one run of text in one style. <see cref="DrawItem.Payload"/> is a
/// <see cref="TextRun"/>; <see cref="DrawItem.Transform"/> maps the text's layout units to the screen; the run's
/// top-left is <c>Transform(run.X, run.Y)</c> and its pixel size <c>run.FontSize × scale</c>, scale being the length
/// of the transform's first row; <see cref="DrawItem.Color"/> is the run's final colour. Corners bound the run on screen.</item>
/// <item><see cref="DrawKind.Custom"/> with a <see cref="UIClip"/> payload: from this item on, clip to
/// <see cref="UIClip.ScreenRect"/> (when <see cref="UIClip.Enabled"/>) or stop clipping. A SpriteBatch backend ends
/// its batch and sets the scissor rectangle. Nested clips are already intersected.</item>
/// </list>
/// Payload objects are owned by the elements and reused from frame to frame.
/// </summary>
public static class UIDrawItems
{
    /// <summary>True for a clip item; <paramref name="clip"/> is its payload.</summary>
    public static bool IsClip(in DrawItem item, out UIClip clip)
    {
        if (item.Kind == DrawKind.Custom && item.Payload is UIClip c)
        {
            clip = c;
            return true;
        }
        clip = null!;
        return false;
    }

    /// <summary>True for a text item; <paramref name="run"/> is its payload.</summary>
    public static bool IsText(in DrawItem item, out TextRun run)
    {
        if (item.Kind == DrawKind.Text && item.Payload is TextRun r)
        {
            run = r;
            return true;
        }
        run = null!;
        return false;
    }
}

/// <summary>A change of the clip rectangle of the UI items that follow it.</summary>
public sealed class UIClip
{
    /// <summary>False: the items that follow are not clipped.</summary>
    public bool Enabled;

    /// <summary>Clip rectangle in back-buffer pixels, origin top-left.</summary>
    public Rect ScreenRect;
}

/// <summary>One laid-out run of text in a single style, in the text's layout units (origin at the top-left of its rectangle, y down).</summary>
public sealed class TextRun
{
    private char[] chars = new char[16];
    private int length;
    private string? textString = "";

    /// <summary>The run's characters (drawing reads these; they are reused when the text changes).</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>The run's characters as a string, made when first read after a change.</summary>
    public string Text => textString ??= new string(chars, 0, length);

    internal void SetChars(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
        {
            return;
        }
        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        }
        value.CopyTo(chars);
        length = value.Length;
        textString = null;
    }

    public IFont Font = FixedAdvanceFont.Default;
    public float FontSize;
    public bool Bold;
    /// <summary>Top-left corner of the run's line box, layout units.</summary>
    public float X;
    public float Y;
    public float Width;
    public float Height;
    /// <summary>Colour of the run before group alpha.</summary>
    public Color Color;
    /// <summary>Index into the text's links, or -1.</summary>
    public int LinkIndex = -1;
    /// <summary>Line number, from 0.</summary>
    public int Line;

    internal bool explicitColor;
    internal float lineTop;
    internal float lineHeight;

    public Vector2 Position => new(X, Y);

    public override string ToString() => $"\"{Text}\" @({X:0.#},{Y:0.#}) size {FontSize}";
}
