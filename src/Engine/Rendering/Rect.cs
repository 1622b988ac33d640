using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>A rectangle in pixels or viewport units: x, y of the lower-left (or upper-left, as stated) corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}
