using System.Globalization;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The window of a running game on the session's display: points of the game's 1920 × 1080 layout (from its top-left
/// corner) on the real screen, clicks and keys there, and the game's own screenshots (F12), copied to the artifacts.
/// </summary>
public sealed class GameWindow(DesktopSession session, GameProcess game, (string Id, int X, int Y) window, int width, int height, ITestOutputHelper output)
{
    /// <summary>Where the screenshots are copied (the test output's artifacts folder).</summary>
    public string Artifacts { get; } = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;

    public string Id => window.Id;

    /// <summary>A point of the layout on the real screen.</summary>
    public (string X, string Y) At(double x, double y)
        => (I(window.X + (int)Math.Round(x * width / 1920.0)), I(window.Y + (int)Math.Round(y * height / 1080.0)));

    /// <summary>Moves the pointer to a point of the layout and clicks the left button there.</summary>
    public void Click(double x, double y)
    {
        var (px, py) = At(x, y);
        session.Tool("xdotool", "mousemove", "--sync", px, py);
        session.Tool("xdotool", "click", "1");
    }

    /// <summary>Clicks the middle of the element the game reports as ending with <paramref name="pathEnd"/>.</summary>
    public void Click(UiReport report, string pathEnd)
    {
        var (x, y) = report.Wait(pathEnd, TimeSpan.FromSeconds(20)).Centre;
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + x), I(window.Y + y));
        session.Tool("xdotool", "click", "1");
    }

    public void Key(string key) => session.Tool("xdotool", "key", "--window", window.Id, key);

    /// <summary>Has the game write a screenshot (F12), copies it to the artifacts as <paramref name="name"/> and reads it.</summary>
    public RgbImage Shot(string name)
    {
        int before = game.Lines.Count(l => l.StartsWith("screenshot: ", StringComparison.Ordinal));
        Key("F12");
        var line = game.WaitForLine("screenshot: ", Prompt, skip: before);
        var path = line["screenshot: ".Length..line.LastIndexOf(" (", StringComparison.Ordinal)];
        File.Copy(path, Path.Combine(Artifacts, name), overwrite: true);
        output.WriteLine($"{name}: {path}");
        return RgbImage.ReadPng(path);
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
