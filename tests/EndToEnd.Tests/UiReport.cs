using System.Text.Json;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Where the game says its elements are: the file it keeps with --ui-report (every control and text of the shown
/// screens, with its path of object names, its rectangle in window pixels, its opacity and whether it takes input).
/// Tests find an element by the end of its path and click its middle.
/// </summary>
public sealed class UiReport(string path)
{
    /// <summary>The file to pass to the game with --ui-report.</summary>
    public string Path { get; } = path;

    /// <summary>The arguments that make the game keep the report.</summary>
    public string[] Arguments => ["--ui-report", Path];

    public sealed record Element(string Path, string Kind, double X, double Y, double W, double H, double Alpha, bool Interactable, bool Focused, string Text)
    {
        /// <summary>The middle of the element, in window pixels.</summary>
        public (int X, int Y) Centre => ((int)Math.Round(X + (W / 2)), (int)Math.Round(Y + (H / 2)));
    }

    /// <summary>The elements as last written (none before the first report).</summary>
    public IReadOnlyList<Element> Read()
    {
        try
        {
            if (!File.Exists(Path))
            {
                return [];
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(Path));
            return [.. doc.RootElement.EnumerateArray().Select(static e => new Element(
                e.GetProperty("path").GetString()!, e.GetProperty("kind").GetString()!,
                e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("w").GetDouble(), e.GetProperty("h").GetDouble(),
                e.GetProperty("alpha").GetDouble(), e.GetProperty("interactable").GetBoolean(), e.GetProperty("focused").GetBoolean(),
                e.GetProperty("text").GetString()!))];
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>
    /// Waits until an element whose path ends with <paramref name="pathEnd"/> is shown in full, takes input and has kept
    /// its place over two reports (its screen's entrance is over); returns it. The opacity reported is the element's
    /// own colour's times its screen's fade: an element drawn in a translucent colour names its own as
    /// <paramref name="opacity"/>.
    /// </summary>
    public Element Wait(string pathEnd, TimeSpan timeout, double opacity = 1.0)
    {
        var until = DateTime.UtcNow + timeout;
        Element? last = null;
        while (DateTime.UtcNow < until)
        {
            var found = Read().LastOrDefault(e => e.Path.EndsWith(pathEnd, StringComparison.Ordinal) && e.Alpha > (0.98 * opacity) && e.W > 1 && e.H > 1
                && (e.Kind is "text" or "picture" || e.Interactable));
            if (found is not null && last is not null && found.Centre == last.Centre)
            {
                return found;
            }
            last = found;
            Thread.Sleep(150);
        }
        throw new TimeoutException($"no element '{pathEnd}' within {timeout.TotalSeconds} s; the report holds:\n{string.Join("\n", Read().Select(e => $"{e.Path} {e.Kind} {e.X},{e.Y} {e.W}x{e.H} a{e.Alpha} {(e.Interactable ? "on" : "off")}"))}");
    }

    /// <summary>Waits until the focused control's path ends with <paramref name="pathEnd"/>.</summary>
    public Element WaitFocused(string pathEnd, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Read().FirstOrDefault(e => e.Focused) is { } focused && focused.Path.EndsWith(pathEnd, StringComparison.Ordinal))
            {
                return focused;
            }
            Thread.Sleep(100);
        }
        var all = Read();
        var now = all.FirstOrDefault(e => e.Focused);
        var controls = all.Where(e => e.Interactable).Select(e => $"{e.Path} {e.X:0},{e.Y:0} {e.W:0}x{e.H:0}");
        throw new TimeoutException($"the focus is not on '{pathEnd}' within {timeout.TotalSeconds} s (it is on {now?.Path ?? "nothing"}); the controls:\n{string.Join("\n", controls)}");
    }
}
