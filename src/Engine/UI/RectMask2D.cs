using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>Clips the drawing of everything below its element to the element's rectangle, and refuses hits outside it.</summary>
public sealed class RectMask2D : Behaviour
{
    internal readonly UIClip enter = new() { Enabled = true };
    internal readonly UIClip exit = new();

    protected override void Awake() => UIElement.EnsureRect(this);

    /// <summary>The rectangle in canvas world units (screen pixels, origin bottom-left), axis-aligned.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            ((RectTransform)transform).GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
