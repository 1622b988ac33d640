using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>The points of a line item, already in screen pixels (origin top-left, y down).</summary>
public sealed class LineGeometry
{
    /// <summary>Screen points; only the first <see cref="Count"/> are used.</summary>
    public Vector2[] Points = new Vector2[4];
    public int Count;
    /// <summary>Width in screen pixels at the first and at the last point (linearly interpolated between).</summary>
    public float StartWidth;
    public float EndWidth;
    public Color StartColor = Color.white;
    public Color EndColor = Color.white;
    /// <summary>Texture coordinate offset along and across the line (scrolling textures).</summary>
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    public bool Loop;
}
