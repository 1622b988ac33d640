using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>
/// One thing to draw. Screen coordinates are pixels of the back buffer with the origin at the top-left and y down.
/// Corners go lower-left, upper-left, upper-right, lower-right of the sprite as seen in its own frame;
/// <see cref="Transform"/> maps the source rectangle's pixel space (origin at the rectangle's top-left, y down) to the screen,
/// so a backend can use either.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public SpriteMaskInteraction MaskInteraction;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture pixels, origin at the texture's top-left.</summary>
    public Rect Source;
    public Vector2 Corner0;
    public Vector2 Corner1;
    public Vector2 Corner2;
    public Vector2 Corner3;
    public Matrix3x2 Transform;
    public Color Color;
    public SortKey Sort;
    /// <summary>For masks: drawn sprites with <see cref="Sort"/> in (MaskBack, MaskFront] are affected.</summary>
    public SortKey MaskBack;
    public SortKey MaskFront;
    /// <summary>For a mask: alpha below which its texture does not mask.</summary>
    public float AlphaCutoff;
    /// <summary>For sprites with a mask interaction: bit i set when mask i of <see cref="DrawList.Masks"/> covers this item's sort position.</summary>
    public ulong MaskBits;
    /// <summary>For lines.</summary>
    public LineGeometry? Line;
    /// <summary>For text and custom items: the UI's data.</summary>
    public object? Payload;
    /// <summary>The component that produced the item (for tests and debugging).</summary>
    public Component? Source0;
    /// <summary>Creation sequence used to keep equal sort keys in a stable order.</summary>
    public int Sequence;
}
