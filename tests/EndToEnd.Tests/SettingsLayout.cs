using System.Text.Json;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Where the settings screen puts its buttons, from its configuration (assets/Config/Settings.json), in the pixels of
/// a window (the layout is made for 1920 x 1080 units and scaled to the window; the list starts unscrolled).
/// </summary>
public sealed class SettingsLayout
{
    private const double UnitsWide = 1920, UnitsHigh = 1080;
    private readonly JsonElement root;

    public SettingsLayout(int width, int height)
    {
        Width = width;
        Height = height;
        root = JsonDocument.Parse(File.ReadAllText(Path.Combine(E2EEnvironment.RepoRoot(), "assets", "Config", "Settings.json"))).RootElement.Clone();
    }

    public int Width { get; }
    public int Height { get; }

    private double Scale => Width / UnitsWide;

    private double N(string key) => root.GetProperty(key).GetDouble();

    private (int X, int Y) Pixel(double unitsX, double unitsFromTop) => ((int)Math.Round(unitsX * Scale), (int)Math.Round(unitsFromTop * Scale));

    /// <summary>The button at the end of a control's row (the calibration's, the guide's, the about page's).</summary>
    public (int X, int Y) RowButton(string control)
    {
        double y = 0;
        foreach (var row in root.GetProperty("rows").EnumerateArray())
        {
            if (row.TryGetProperty("section", out _))
            {
                y += (y > 0 ? N("rowGap") : 0) + N("headingHeight");
                continue;
            }
            y += N("rowGap");
            if (row.GetProperty("control").GetString() == control)
            {
                double listLeft = (UnitsWide / 2) - ((N("listWidth") + 60) / 2);
                double x = listLeft + N("listWidth") - 44 - (N("rowButtonWidth") / 2);
                return Pixel(x, N("topBarHeight") + y + (N("rowHeight") / 2));
            }
            y += N("rowHeight");
        }
        throw new InvalidOperationException($"no row {control}");
    }

    /// <summary>A page's bottom button: −1 the left one (start), 0 the middle (apply), 1 the right (cancel).</summary>
    public (int X, int Y) PageButton(int slot) =>
        Pixel((UnitsWide / 2) + (slot * N("pageButtonSpacing")), (UnitsHigh / 2) + (N("pageHeight") / 2) - N("pageButtonY"));

    /// <summary>A point on a page's card away from its buttons.</summary>
    public (int X, int Y) PageMiddle => Pixel(UnitsWide / 2, UnitsHigh / 2 - 80);

    /// <summary>The back button in the top-left corner.</summary>
    public (int X, int Y) Return => Pixel(60 + 105, 42 + 38);
}
