using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;

namespace Controller;

/// <summary>
/// The moving dashed border of the 16:9 play area on screens of another shape. It follows the window when its shape
/// changes; on a window of exactly 16:9 nothing is drawn.
/// </summary>
public class AntLineController : Behaviour
{
    public const float Ratio = 0.5625f;

    public LineRenderer lineRenderer = null!;
    public Vector2[] lineRendererPoints = new Vector2[5];
    public Vector2 offset;
    public Framebeat.Engine.Animation.AnimationCurve? curve;
    public Color color = Color.white;

    public static readonly string MainTex = "_MainTex";

    private int fittedWidth;
    private int fittedHeight;

    protected override void Start()
    {
        lineRenderer.SetPositionCount(lineRendererPoints.Length);
        lineRenderer.startWidth = 0.03f;
        lineRenderer.endWidth = 0.03f;
        Fit();
    }

    private void Fit()
    {
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        float w = fittedWidth, h = fittedHeight;
        if (h / w == Ratio)
        {
            lineRenderer.enabled = false;
            return;
        }
        lineRenderer.enabled = true;
        lineRendererPoints = BorderPoints(w, h);
        lineRenderer.SetPositionCount(lineRendererPoints.Length);
        var camera = Camera.main;
        for (int i = 0; i < lineRendererPoints.Length; i++)
        {
            var p = lineRendererPoints[i];
            var world = camera is not null ? camera.ViewportToWorldPoint(new Vector3(p.X, p.Y, 0)) : new Vector3(p.X, p.Y, 0);
            lineRenderer.SetPosition(i, new Vector3(world.X, world.Y, 0));
        }
    }

    /// <summary>The five viewport points of the border for a screen of the given size (empty for exactly 16:9).</summary>
    public static Vector2[] BorderPoints(float width, float height)
    {
        float r = height / width;
        if (r > Ratio)
        {
            float a = (1f - Ratio * width / height) / 2f;
            return [new(-0.1f, a), new(1.1f, a), new(1.1f, 1f - a), new(-0.1f, 1f - a), new(-0.1f, a)];
        }
        if (r < Ratio)
        {
            float a = (1f - height / Ratio / width) / 2f;
            return [new(a, -0.1f), new(a, 1.1f), new(1f - a, 1.1f), new(1f - a, -0.1f), new(a, -0.1f)];
        }
        return [];
    }

    protected override void Update()
    {
        if (Screen.width != fittedWidth || Screen.height != fittedHeight)
        {
            Fit();
        }
        offset += new Vector2(1, 0) * Time.deltaTime;
        lineRenderer.textureOffset = offset;
    }
}
