using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The offset calibration in the real window with real sound: the clicks are found in what the audio server's sink
/// plays, X mouse clicks are sent (with xdotool) a fixed time after each click is heard, the proposal is applied and
/// the screen left; the archive file then holds the offset the measurement gives.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class SettingsCalibrationTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const double Lateness = 0.040;
    /// <summary>The way in a player takes: song selection, then its settings button.</summary>
    private GameProcess OpenSettings(string data, UiReport report, out (string Id, int X, int Y) window)
    {
        var game = new GameProcess(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "90", .. report.Arguments], session.Environment());
        game.WaitForLine("scene: active SelectMusic", Startup);
        window = session.FindWindow(W, H);
        game.WaitForLine(SelectionShown, Step);
        Click(window, report.Wait("SelectMusic Canvas/Safe Area/Settings", Step).Centre);
        game.WaitForLine("scene: loaded Settings (additive)", Step);
        game.WaitForLine("scene: unloaded SelectMusic", Step);
        return game;
    }

    [E2EFact]
    public void ACalibrationByMouseOnTheHeardClicksStoresTheOffsetItMeasured()
    {
        var (data, archiveFile) = session.DeveloperDataFolder("calibration-data");
        var report = new UiReport(Path.Combine(data, "ui.json"));
        var calibration = JsonDocument.Parse(File.ReadAllText(Path.Combine(E2EEnvironment.RepoRoot(), "assets", "Config", "Settings.json"))).RootElement.GetProperty("calibration");
        double interval = calibration.GetProperty("beatInterval").GetDouble();
        int countIn = calibration.GetProperty("countInBeats").GetInt32();
        int measured = calibration.GetProperty("measuredBeats").GetInt32();

        using var recorder = new SinkRecorder(session);
        using var game = OpenSettings(data, report, out var window);
        game.WaitForLine("frames: ", Prompt);
        game.WaitForLine(SettingsShown, Step);
        double spawn = SpawnTime();

        Click(window, report.Wait("SettingOffset/Control/Button", TimeSpan.FromSeconds(10)).Centre);
        var start = report.Wait("Calibration Page/Card/Buttons/Slot 0/Start", TimeSpan.FromSeconds(10)).Centre;
        int quietFrom = recorder.Frames;
        Click(window, start);
        var scheduled = ScheduleLine().Match(game.WaitForLine("calibration: clicks from dsp ", Prompt));
        Assert.True(scheduled.Success, game.Output);
        double firstDsp = D(scheduled, "first"), anchorDsp = D(scheduled, "now"), anchorMono = D(scheduled, "mono") / D(scheduled, "f");
        double reportedLatency = D(scheduled, "latency") / 1000;
        // The move to the tapping spot is done now, so that each press is one short command.
        var (tx, ty) = report.Wait("Calibration Page/Card/Status", TimeSpan.FromSeconds(5)).Centre;
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + tx), I(window.Y + ty));

        // The clicks as heard: the count-in's first two set the phase; every later onset refines it.
        var heard = new List<double>();
        var deadline = Stopwatch.StartNew();
        while (heard.Count < 2 && deadline.Elapsed < TimeSpan.FromSeconds(8))
        {
            heard = [.. recorder.Onsets(quietFrom).Select(f => recorder.TimeOf(f))];
            Thread.Sleep(2);
        }
        Assert.True(heard.Count >= 2, $"no clicks heard on the sink ({heard.Count})\n{game.Output}");
        double phase = heard[0];
        var presses = new List<(int Beat, double At)>();
        for (int beat = countIn; beat < countIn + measured; beat++)
        {
            var onsets = recorder.Onsets(quietFrom).Select(f => recorder.TimeOf(f)).ToList();
            phase = onsets.Select((t, i) => t - (i * interval)).Average();
            double target = phase + (beat * interval) + Lateness;
            SleepUntil(target - spawn);
            // A press alone (xdotool's click waits after its release); the release follows at once.
            session.Tool("xdotool", "mousedown", "1");
            presses.Add((beat, Now()));
            session.Tool("xdotool", "mouseup", "1");
        }

        var result = ResultLine().Match(game.WaitForLine("calibration: taps ", Prompt));
        Assert.True(result.Success, game.Output);
        output.WriteLine(result.Value);
        int proposedMs = (int)D(result, "proposed");
        Assert.True(N(result, "kept") >= measured - 2, $"taps lost: {result.Value}\n{game.Output}");

        Click(window, report.Wait("Calibration Page/Card/Buttons/Slot 1/Apply", TimeSpan.FromSeconds(10)).Centre);
        var applied = game.WaitForLine("calibration: offset set to ", TimeSpan.FromSeconds(5));
        Thread.Sleep(300);
        Click(window, report.Wait("Settings Canvas/Safe Area/Return", TimeSpan.FromSeconds(10)).Centre);
        game.WaitForLine("settings: the changed settings are saved", TimeSpan.FromSeconds(5));
        game.WaitForLine("scene: unloaded Settings", Prompt);

        // The stored offset.
        float stored = float.NaN;
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (File.Exists(archiveFile))
            {
                try
                {
                    stored = JsonDocument.Parse(File.ReadAllText(archiveFile)).RootElement.GetProperty("settings").GetProperty("offset").GetSingle();
                    if (Math.Abs(stored - (proposedMs / 1000f)) < 1e-6) break;
                }
                catch (JsonException)
                {
                }
                catch (IOException)
                {
                }
            }
            Thread.Sleep(50);
        }
        output.WriteLine($"applied: {applied}; stored offset {stored * 1000:0.0} ms");
        Assert.Equal(proposedMs / 1000f, stored, 6);

        // The test's own measurement. Each press against the moment its click was mixed, on the monotonic clock, less
        // the latency the device reports, is the offset the player needs. The game's clock (frames mixed) is mapped to
        // the monotonic clock where it was read last before the click's tap was counted: a queue that ran dry holds
        // that clock back against the machine's, so one reading at the start does not do for the whole run.
        var taps = game.Lines.Select(l => TapLine().Match(l)).Where(m => m.Success).Select(m => (Dsp: D(m, "dsp"), Mono: D(m, "mono") / D(scheduled, "f"))).ToList();
        var onsetsHeard = recorder.Onsets(quietFrom).Select(f => recorder.TimeOf(f)).ToList();
        var lateness = new List<double>();
        var heardLatency = new List<double>();
        var afterHeard = new List<double>();
        var inputDelay = new List<double>();
        foreach (var (beat, at) in presses)
        {
            double click = firstDsp + (beat * interval);
            var tap = taps.Where(t => Math.Abs(t.Dsp - click - (interval / 2)) < interval).Select(t => ((double Dsp, double Mono)?)t).FirstOrDefault();
            var (dsp, mono) = tap ?? (anchorDsp, anchorMono);
            double mixed = mono - (dsp - click);
            lateness.Add(at - mixed);
            if (tap is not null)
            {
                inputDelay.Add(mono - at);
            }
            if (beat < onsetsHeard.Count)
            {
                heardLatency.Add(onsetsHeard[beat] - mixed);
                afterHeard.Add(at - onsetsHeard[beat]);
            }
        }
        double expected = reportedLatency - Median(lateness);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"presses {Median(afterHeard) * 1000:0.0} ms after the clicks were heard and {Median(lateness) * 1000:0.0} ms after they were mixed (medians); a tap reached the game's frame {Median(inputDelay) * 1000:0.0} ms after its press"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"clicks heard {Median(heardLatency) * 1000:0.0} ms after mixing; the device reports {reportedLatency * 1000:0.0} ms; xdotool start-up {spawn * 1000:0.0} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"expected offset {expected * 1000:0.0} ms, stored {stored * 1000:0.0} ms"));
        // One frame of the game as it ran (a press is seen at the game's next frame): at least a 60 Hz frame.
        var rates = game.Lines.Select(l => FramesLine().Match(l)).Where(m => m.Success).Select(m => D(m, "fps")).ToList();
        double frame = Math.Max(1.0 / 60, 1.0 / Median(rates));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one frame: {frame * 1000:0.0} ms (median {Median(rates):0.0} fps)"));
        string figures = string.Create(CultureInfo.InvariantCulture,
            $"{onsetsHeard.Count} clicks heard; presses {Median(afterHeard) * 1000:0.0} ms after them; stored {stored * 1000:0.0} ms, measured {expected * 1000:0.0} ms, one frame {frame * 1000:0.0} ms");
        Assert.True(onsetsHeard.Count == countIn + measured, figures);
        // The presses were timed on the clicks as the sink played them (the recording's clock is found as it runs,
        // so its estimate moves by some milliseconds on a loaded machine).
        Assert.True(Math.Abs(Median(afterHeard) - Lateness) <= 0.035, figures);
        Assert.True(Math.Abs(stored - expected) <= frame, figures + "\n" + game.Output);
    }

    private void Click((string Id, int X, int Y) window, (int X, int Y) at)
    {
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + at.X), I(window.Y + at.Y));
        Thread.Sleep(60);
        session.Tool("xdotool", "click", "1");
    }

    /// <summary>How long an xdotool command takes to act (median of five): a press is sent that much early.</summary>
    private double SpawnTime()
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            double a = Now();
            session.Tool("xdotool", "getmouselocation");
            times.Add(Now() - a);
        }
        return Median(times);
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void SleepUntil(double time)
    {
        while (true)
        {
            double left = time - Now();
            if (left <= 0) return;
            if (left > 0.003) Thread.Sleep((int)((left - 0.002) * 1000));
            else Thread.SpinWait(200);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static int N(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"calibration: clicks from dsp (?<first>[\d.]+) every [\d.]+ s, \d+ \+ \d+ beats; latency (?<latency>[\d.]+) ms; now dsp (?<now>[\d.]+) mono (?<mono>\d+) frequency (?<f>\d+)")]
    private static partial Regex ScheduleLine();

    [GeneratedRegex(@"^frames: (?<fps>[\d.]+) fps")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"calibration: tap \d+ at dsp (?<dsp>[\d.]+) mono (?<mono>\d+)")]
    private static partial Regex TapLine();

    [GeneratedRegex(@"calibration: taps (?<taps>\d+) kept (?<kept>\d+) median (?<median>-?[\d.]+) ms spread (?<spread>[\d.]+) ms latency (?<latency>[\d.]+) ms proposed (?<proposed>-?\d+) ms")]
    private static partial Regex ResultLine();
}
