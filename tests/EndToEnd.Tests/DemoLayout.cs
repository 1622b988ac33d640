using System.Globalization;
using System.Text.Json;

namespace Framebeat.EndToEnd.Tests;

/// <summary>Where the demo scene puts things, from its configuration (assets/Config/Demo.json), for a window size.</summary>
public sealed class DemoLayout
{
    private readonly JsonElement root;

    public DemoLayout(int width, int height)
    {
        Width = width;
        Height = height;
        var path = Path.Combine(E2EEnvironment.RepoRoot(), "assets", "Config", "Demo.json");
        root = JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
        PixelsPerUnit = height / (2 * Number("orthographicSize"));
    }

    public int Width { get; }
    public int Height { get; }
    public double PixelsPerUnit { get; }

    public double Number(string key) => root.GetProperty(key).GetDouble();

    public (double X, double Y) Point(string key)
    {
        var a = root.GetProperty(key);
        return (a[0].GetDouble(), a[1].GetDouble());
    }

    public (int R, int G, int B) Color(string key)
    {
        var hex = root.GetProperty(key).GetString()!.TrimStart('#');
        var v = int.Parse(hex[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (v >> 16 & 255, v >> 8 & 255, v & 255);
    }

    /// <summary>A world point in window pixels (top-left origin).</summary>
    public (int X, int Y) Pixel(double wx, double wy) =>
        ((int)Math.Round(Width / 2.0 + wx * PixelsPerUnit), (int)Math.Round(Height / 2.0 - wy * PixelsPerUnit));

    /// <summary>A window pixel (top-left origin) in world units.</summary>
    public (double X, double Y) World(int px, int py) =>
        ((px - Width / 2.0) / PixelsPerUnit, (Height - py - Height / 2.0) / PixelsPerUnit);
}
