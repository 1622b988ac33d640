using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using static Framebeat.EndToEnd.Tests.TestWindow;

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

    private readonly InstalledChart installed;

    public StillChart(string gameAssembly)
    {
        installed = new InstalledChart(gameAssembly, Name);
        Notes = ReadChart(installed.Chart);
    }

    public string Song => installed.Song;

    public string Chart => installed.Chart;

    /// <summary>The chart's notes in hit order.</summary>
    public IReadOnlyList<Note> Notes { get; }

    public void Dispose() => installed.Dispose();

    /// <summary>
    /// Waits for the play's line and clock in the log and presses every note with the mouse at its hit time (kept
    /// down to the end of a hold). Returns the presses on the machine's monotonic clock, its frequency and the window.
    /// </summary>
    public static (List<Press> Presses, double Frequency, (string Id, int X, int Y) Window) PlayByMouse(
        DesktopSession session, GameProcess game, IReadOnlyList<Note> notes, int width, int height, TimeSpan startup)
    {
        var line = LineLine().Match(game.WaitForLine("touch: line 0 ", startup));
        var clock = PlayTiming.ClockLine().Match(game.WaitForLine("touch: clock ", Prompt));
        // Looked up once the play runs: while the window is being made, SDL may replace it.
        var window = session.FindWindow(width, height);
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
        double lead = PlayTiming.ToolLead(session);

        var presses = new List<Press>();
        foreach (var note in notes)
        {
            var (px, py) = Pixel(note.Kind == 4 ? 0 : note.X);
            session.Tool("xdotool", "mousemove", "--sync", I(px), I(py));
            PlayTiming.SleepUntil(Mono(note.Hit) - (long)(lead * frequency));
            long before = Stopwatch.GetTimestamp();
            session.Tool("xdotool", "mousedown", "1");
            long after = Stopwatch.GetTimestamp();
            presses.Add(new Press(note, before, after));
            PlayTiming.SleepUntil(note.Kind == 1 ? Mono(note.Hit + note.Hold + 0.05) : after + (long)(0.06 * frequency));
            session.Tool("xdotool", "mouseup", "1");
        }
        return (presses, frequency, window);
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

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"touch: line 0 origin (?<ox>-?[\d.]+) (?<oy>-?[\d.]+) unit (?<ux>-?[\d.]+) (?<uy>-?[\d.]+)")]
    private static partial Regex LineLine();
}
