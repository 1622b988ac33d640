using System.Numerics;
using Framebeat.Engine.Rendering;
using Scenes.Gameplay;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// The Nim-Ra layer's pictures, drawn in code once per run in white and tinted by their images: the parts of the
/// logos (a ring, a night feather, signal arcs, a pulse line) and the lock of the second stage.
/// </summary>
public static class NimRaArt
{
    private const int Size = 192;
    private static readonly Lock Gate = new();
    private static Sprite? ring;
    private static Sprite? feather;
    private static Sprite? arcs;
    private static Sprite? pulse;
    private static Sprite? padlock;

    /// <summary>A thin ring just inside the picture's edge.</summary>
    public static Sprite Ring => Made(ref ring, "nimra ring", static p => MathF.Abs(p.Length() - 0.86f) - 0.05f);

    /// <summary>A tilted feather: a long leaf with its shaft and two notches cut out.</summary>
    public static Sprite Feather => Made(ref feather, "nimra feather", static p =>
    {
        var q = Rotate(p, -0.6f);
        // The leaf: the overlap of two large discs side by side.
        const float R = 1.3275f, C = 1.1575f;
        float leaf = MathF.Max(Vector2.Distance(q, new Vector2(-C, 0f)) - R, Vector2.Distance(q, new Vector2(C, 0f)) - R);
        float shaft = Segment(q, new Vector2(0f, -0.8f), new Vector2(0f, 0.55f)) - 0.022f;
        float notchA = Segment(q, new Vector2(0.02f, 0.05f), new Vector2(0.3f, 0.3f)) - 0.02f;
        float notchB = Segment(q, new Vector2(-0.02f, -0.25f), new Vector2(-0.3f, -0.02f)) - 0.02f;
        float quill = Segment(q, new Vector2(0f, -0.65f), new Vector2(0f, -0.95f)) - 0.035f;
        return MathF.Min(MathF.Max(leaf, -MathF.Min(shaft, MathF.Min(notchA, notchB))), quill);
    });

    /// <summary>Three arcs of a signal over a dot.</summary>
    public static Sprite Arcs => Made(ref arcs, "nimra arcs", static p =>
    {
        var o = new Vector2(0f, -0.55f);
        var d = p - o;
        float r = d.Length();
        float angle = MathF.Abs(MathF.Atan2(d.X, d.Y));
        float d1 = MathF.Abs(r - 0.42f) - 0.075f;
        float d2 = MathF.Abs(r - 0.8f) - 0.075f;
        float d3 = MathF.Abs(r - 1.18f) - 0.075f;
        float arcsD = MathF.Min(d1, MathF.Min(d2, d3));
        // Only the wedge of ±48° about straight up, with round ends.
        float wedge = (angle - 0.84f) * r;
        float dot = r - 0.14f;
        return MathF.Min(MathF.Max(arcsD, wedge), dot);
    });

    /// <summary>A pulse line across the picture.</summary>
    public static Sprite Pulse => Made(ref pulse, "nimra pulse", static p =>
    {
        Vector2[] points = [new(-0.92f, 0f), new(-0.38f, 0f), new(-0.22f, 0.42f), new(-0.02f, -0.62f), new(0.18f, 0.28f), new(0.32f, 0f), new(0.92f, 0f)];
        float d = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
        {
            d = MathF.Min(d, Segment(p, points[i - 1], points[i]));
        }
        return d - 0.06f;
    });

    /// <summary>A padlock with its keyhole cut out.</summary>
    public static Sprite Padlock => Made(ref padlock, "nimra lock", static p =>
    {
        float body = GameplayArt.RoundedBox(p.X, p.Y + 0.32f, 0.66f, 0.5f, 0.14f);
        float shackleRing = MathF.Abs(Vector2.Distance(p, new Vector2(0f, 0.3f)) - 0.4f) - 0.1f;
        float shackle = p.Y >= 0.3f ? shackleRing : MathF.Min(Segment(p, new Vector2(-0.4f, 0.3f), new Vector2(-0.4f, 0f)), Segment(p, new Vector2(0.4f, 0.3f), new Vector2(0.4f, 0f))) - 0.1f;
        float keyhole = MathF.Min(Vector2.Distance(p, new Vector2(0f, -0.22f)) - 0.12f, Segment(p, new Vector2(0f, -0.22f), new Vector2(0f, -0.55f)) - 0.05f);
        return MathF.Min(MathF.Max(body, -keyhole), shackle);
    });

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2((c * p.X) - (s * p.Y), (s * p.X) + (c * p.Y));
    }

    /// <summary>Distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// A white picture of the shape whose signed distance (negative inside) <paramref name="distance"/> gives at a
    /// point of the square from (−1, −1) at the lower left to (1, 1) at the upper right.
    /// </summary>
    private static Sprite Made(ref Sprite? slot, string name, Func<Vector2, float> distance)
    {
        lock (Gate)
        {
            if (slot is not null)
            {
                return slot;
            }
            var region = GameplayArt.Paint(name, Size, Size, (x, y, w, h) =>
            {
                var p = new Vector2((x / (w / 2f)) - 1f, 1f - (y / (h / 2f)));
                float k = GameplayArt.Coverage(distance(p) * (w / 2f));
                return new Vector4(k, k, k, k);
            }, padding: 0, standalone: true);
            return slot = Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
        }
    }
}
