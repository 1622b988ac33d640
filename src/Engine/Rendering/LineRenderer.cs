using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>A polyline through points with widths, colours and a scrolling texture offset.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[2];
    private LineGeometry[] geometry = [new LineGeometry()];

    public int positionCount { get; private set; }

    /// <summary>True: points are world coordinates; false: local to this object.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Widths in world units.</summary>
    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public bool loop { get; set; }

    public Texture2D? texture { get; set; }

    public Vector2 textureOffset { get; set; }

    public Vector2 textureScale { get; set; } = Vector2.One;

    public void SetPositionCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > positions.Length)
        {
            Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
        }
        positionCount = count;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        SetPositionCount(points.Length);
        points.CopyTo(positions);
    }

    public override void Emit(in RenderContext context, DrawList list)
    {
        if (positionCount < 2)
        {
            return;
        }
        if (context.PassIndex >= geometry.Length)
        {
            int old = geometry.Length;
            Array.Resize(ref geometry, context.PassIndex + 1);
            for (int i = old; i < geometry.Length; i++)
            {
                geometry[i] = new LineGeometry();
            }
        }
        var g = geometry[context.PassIndex];
        if (g.Points.Length < positionCount)
        {
            g.Points = new Vector2[Math.Max(positionCount, g.Points.Length * 2)];
        }
        var m = useWorldSpace ? context.WorldToScreen : transform.localToWorldMatrix * context.WorldToScreen;
        for (int i = 0; i < positionCount; i++)
        {
            var p = Vector3.Transform(positions[i], m);
            g.Points[i] = new Vector2(p.X, p.Y);
        }
        g.Count = positionCount;
        g.StartWidth = startWidth * widthMultiplier * context.PixelsPerUnit;
        g.EndWidth = endWidth * widthMultiplier * context.PixelsPerUnit;
        g.StartColor = startColor;
        g.EndColor = endColor;
        g.TextureOffset = textureOffset;
        g.TextureScale = textureScale;
        g.Loop = loop;
        ref var item = ref list.AddItem();
        item.Kind = DrawKind.Line;
        item.Texture = texture;
        item.Color = startColor;
        item.Sort = SortKey;
        item.Line = g;
        item.Source0 = this;
        item.Sequence = sequence;
    }
}
