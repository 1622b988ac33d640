using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The still calibration chart (tests/EndToEnd.Tests/Fixtures/Stillframe) put among the built game's packaged
/// songs for one run and removed afterwards (it is a test chart, not a shipped song), and the way to play it with
/// real X mouse input at its notes' hit times. The play must log its judge line and its clock
/// (<c>Config/TouchTracker.json</c> with <c>"logJudgements": true</c> in the data folder).
/// </summary>
internal sealed partial class StillChart : IDisposable
{
    public const string Name = "Stillframe";

    public sealed record Note(int Kind, double Hit, double X, double Hold);

    public sealed record Press(Note Note, long Before, long After);

    public StillChart(string gameAssembly)
    {
        Song = Path.Combine(Path.GetDirectoryName(gameAssembly)!, "assets", "MusicPack", "Single", Name);
        var folder = Directory.CreateDirectory(Path.Combine(Song, "ChartFile", "Intuition")).FullName;
        var source = Path.Combine(E2EEnvironment.RepoRoot(), "tests", "EndToEnd.Tests", "Fixtures", Name);
        foreach (var name in new[] { "Chart.json", "MetaData.json" })
        {
            File.Copy(Path.Combine(source, name), Path.Combine(folder, name), overwrite: true);
        }
        Chart = Path.Combine(folder, "Chart.json");
        Notes = ReadChart(Chart);
    }

    public string Song { get; }

    public string Chart { get; }

    /// <summary>The chart's notes in hit order.</summary>
    public IReadOnlyList<Note> Notes { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Song, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Waits for the play's line and clock in the log and presses every note with the mouse at its hit time (kept
    /// down to the end of a hold). Returns the presses on the machine's monotonic clock, its frequency and the window.
    /// </summary>
    public static (List<Press> Presses, double Frequency, (string Id, int X, int Y) Window) PlayByMouse(
        DesktopSession session, GameProcess game, IReadOnlyList<Note> notes, int width, int height, TimeSpan startup)
    {
        var line = LineLine().Match(game.WaitForLine("touch: line 0 ", startup));
        var clock = ClockLine().Match(game.WaitForLine("touch: clock ", TimeSpan.FromSeconds(10)));
        // Looked up once the play runs: while the window is being made, SDL may replace it.
        var window = FindWindow(session, width, height);
        if (!line.Success || !clock.Success)
        {
            throw new InvalidOperationException("the play logged no line or clock:\n" + game.Output);
        }
        double ox = D(line, "ox"), oy = D(line, "oy"), ux = D(line, "ux"), uy = D(line, "uy");
        double frequency = D(clock, "f");
        double zero = D(clock, "mono") - (D(clock, "t") * frequency);
        long Mono(double chartTime) => (long)(zero + (chartTime * frequency));
        (int X, int Y) Pixel(double localX) => (window.X + (int)Math.Round(ox + (localX * ux)), window.Y + height - (int)Math.Round(oy + (localX * uy)));

        // How long a press takes to leave: xdotool is a process per command.
        var spawn = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long a = Stopwatch.GetTimestamp();
            session.Tool("xdotool", "getmouselocation");
            spawn.Add((Stopwatch.GetTimestamp() - a) / frequency);
        }
        spawn.Sort();
        double lead = spawn[spawn.Count / 2];

        var presses = new List<Press>();
        foreach (var note in notes)
        {
            var (px, py) = Pixel(note.Kind == 4 ? 0 : note.X);
            session.Tool("xdotool", "mousemove", "--sync", I(px), I(py));
            SleepUntil(Mono(note.Hit) - (long)(lead * frequency));
            long before = Stopwatch.GetTimestamp();
            session.Tool("xdotool", "mousedown", "1");
            long after = Stopwatch.GetTimestamp();
            presses.Add(new Press(note, before, after));
            SleepUntil(note.Kind == 1 ? Mono(note.Hit + note.Hold + 0.05) : after + (long)(0.06 * frequency));
            session.Tool("xdotool", "mouseup", "1");
        }
        return (presses, frequency, window);
    }

    /// <summary>The game's visible window of the given size: its id and its top-left corner on the screen.</summary>
    public static (string Id, int X, int Y) FindWindow(DesktopSession session, int width, int height)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                var ids = session.Tool("xdotool", "search", "--onlyvisible", "--name", "^Framebeat$").Trim();
                var id = ids.Split('\n')[^1].Trim();
                var geometry = session.Tool("xdotool", "getwindowgeometry", "--shell", id);
                int Value(string key) => int.Parse(Regex.Match(geometry, $"^{key}=(-?\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
                if (Value("WIDTH") == width && Value("HEIGHT") == height)
                {
                    return (id, Value("X"), Value("Y"));
                }
            }
            catch (InvalidOperationException)
            {
                // No window yet, or it went away between the search and the question.
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"no visible {width}x{height} window titled Framebeat");
            }
            Thread.Sleep(100);
        }
    }

    private static List<Note> ReadChart(string path)
    {
        var chart = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        var notes = new List<Note>();
        foreach (var n in chart.GetProperty("boxes")[0].GetProperty("lines")[0].GetProperty("onlineNotes").EnumerateArray())
        {
            notes.Add(new Note(n.GetProperty("noteType").GetInt32(), n.GetProperty("hitTime").GetDouble(), n.GetProperty("positionX").GetDouble(), n.GetProperty("holdTime").GetDouble()));
        }
        return [.. notes.OrderBy(n => n.Hit)];
    }

    private static void SleepUntil(long mono)
    {
        while (true)
        {
            long left = mono - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 3)
            {
                Thread.Sleep((int)(ms - 2));
            }
            else
            {
                Thread.SpinWait(200);
            }
        }
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"touch: line 0 origin (?<ox>-?[\d.]+) (?<oy>-?[\d.]+) unit (?<ux>-?[\d.]+) (?<uy>-?[\d.]+)")]
    private static partial Regex LineLine();

    [GeneratedRegex(@"touch: clock (?<t>[\d.]+) mono (?<mono>\d+) frequency (?<f>\d+)")]
    private static partial Regex ClockLine();
}
