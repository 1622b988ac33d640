using Controller;
using Data.Enumerate;
using Framebeat.Engine.Audio;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Play;
using Manager;
using Persistent;
using Scenes.Gameplay;
using Scenes.Settings.Content;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.SettingsScreen;

/// <summary>
/// The offset calibration. Sign convention: taps that land late propose a negative offset (the music plays that much
/// earlier against the notes), and the device's reported output latency is taken off, since a play makes up for it
/// by itself.
/// </summary>
[Collection(GameplayCollection.Name)]
public class CalibrationTests
{
    private static OffsetCalibration Session(double latency = 0) => new(firstClick: 10.0, interval: 0.5, countInBeats: 4, measuredBeats: 16, outputLatency: latency);

    [Theory]
    [InlineData(0.0, 0.030, -0.030f)]
    [InlineData(0.027, 0.057, -0.030f)]  // 27 ms of it is the device's
    [InlineData(0.0, -0.020, 0.020f)]    // early taps play the music later
    public void TheProposalIsTheLatencyLessTheMedianLateness(double latency, double lateness, float proposed)
    {
        var session = Session(latency);
        for (int beat = 0; beat < session.Beats; beat++)
        {
            session.AddTap(session.ClickTime(beat) + lateness);
        }
        var result = session.Result(minimumTaps: 8, outlierFloor: 0.03);
        Assert.True(result.Ok);
        Assert.Equal(16, result.Taps);
        Assert.Equal(lateness, result.Median, 9);
        Assert.Equal(proposed, result.ProposedOffset);
    }

    [Fact]
    public void CountInTapsSecondTapsOnABeatAndWildTapsDoNotCount()
    {
        var session = Session();
        Assert.False(session.AddTap(session.ClickTime(2) + 0.03), "a count-in beat");
        var random = new Random(7);
        for (int beat = 4; beat < session.Beats; beat++)
        {
            Assert.True(session.AddTap(session.ClickTime(beat) + 0.04 + ((random.NextDouble() - 0.5) * 0.01)));
        }
        Assert.False(session.AddTap(session.ClickTime(9) + 0.05), "a second tap on a beat");
        Assert.False(session.AddTap(session.ClickTime(session.Beats) + 0.01), "past the last click");

        var wild = Session();
        for (int beat = 4; beat < wild.Beats; beat++)
        {
            wild.AddTap(wild.ClickTime(beat) + (beat is 7 or 12 ? 0.21 : 0.04));
        }
        var result = wild.Result(minimumTaps: 8, outlierFloor: 0.03);
        Assert.Equal((16, 14), (result.Taps, result.Kept));
        Assert.Equal(0.04, result.Median, 9);
        Assert.Equal(0.0, result.Spread, 9);
    }

    [Fact]
    public void TooFewTapsGiveNoOffset()
    {
        var session = Session();
        for (int beat = 4; beat < 11; beat++)
        {
            session.AddTap(session.ClickTime(beat) + 0.02);
        }
        Assert.False(session.Result(minimumTaps: 8, outlierFloor: 0.03).Ok);
        Assert.False(Session().Result(8, 0.03).Ok);
    }

    [Fact]
    public void TheClickTrackHasAClickStartingOnEveryBeat()
    {
        var config = Framebeat.Engine.Configuration.Config.Load<Scenes.Settings.SettingsConfig>().calibration;
        (config.beatInterval, config.countInBeats, config.measuredBeats) = (0.5, 2, 3);
        var clip = SettingOffset.ClickTrack(config);
        var samples = new float[clip.samples];
        clip.GetData(samples, 0);
        for (int beat = 0; beat < 5; beat++)
        {
            int start = (int)(beat * 0.5 * AudioMixer.SampleRate);
            Assert.Equal(0f, samples[start]);
            Assert.True(samples.AsSpan(start + 1, 40).ToArray().Max(Math.Abs) > 0.2f, $"beat {beat} starts at once");
            if (beat > 0)
            {
                Assert.True(samples.AsSpan(start - 200, 200).ToArray().All(s => s == 0f), $"silence before beat {beat}");
            }
        }
    }

    /// <summary>
    /// The whole way: the click track on the mixer's clock, scripted taps a fixed time after each click is heard (the
    /// manual device reports a latency), the proposal applied (and written to the archive file), then a play of
    /// that offset in which a bot taps the same time after each note is heard: every tap lands on its note's time.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.030)]
    [InlineData(0.025, 0.030)]
    [InlineData(0.020, 0.100)]   // without the offset these would be Goods
    public void TapsLateOnEveryBeatProposeTheOffsetWithWhichAPlayJudgesThemOnTime(double latency, double lateness)
    {
        const double Frame = 0.005;
        using var run = new SettingsRun(frameLength: Frame);
        using var audio = new AudioDeviceScope(run.Host, latency);
        run.Click("SettingOffset/Button");
        var calibration = SettingsRun.Find<SettingOffset>("SettingOffset");
        Assert.Equal(SettingOffset.Phase.Ready, calibration.State);
        run.Click("Calibration Page/Card/Start");
        Assert.Equal(SettingOffset.Phase.Measuring, calibration.State);
        var session = calibration.Run!;
        Assert.Equal(latency, session.OutputLatency);

        // A player who taps each click (the count-in too) `lateness` after hearing it.
        var spot = SettingsRun.Centre(SettingsRun.Find("Calibration Page/Card/Status"));
        int beat = 0, frames = 0;
        while (calibration.State == SettingOffset.Phase.Measuring && frames++ < 5000)
        {
            bool down = beat < session.Beats && AudioSettings.dspTime >= session.ClickTime(beat) + latency + lateness - 1e-9;
            if (down)
            {
                run.Fingers.Down(100 + beat, spot);
            }
            run.Host.Step();
            if (down)
            {
                run.Fingers.Up(100 + beat++);
            }
        }
        var result = calibration.Result!.Value;
        Assert.True(result.Ok);
        Assert.Equal((16, 16), (result.Taps, result.Kept));
        Assert.Equal(latency + lateness, result.Median, 6);
        Assert.Equal((float)-lateness, result.ProposedOffset);

        run.Click("Calibration Page/Card/Apply");
        Assert.Equal((float)-lateness, run.Settings.offset);
        Assert.Equal(StepContent.Label((int)Math.Round(-lateness * 1000)), SettingsRun.Find("Offset/Value").GetComponent<Framebeat.Engine.UI.Text>()!.text);
        run.Wait(run.Archive.LastSave);
        Assert.Equal((float)-lateness, run.StoredSettings().offset);

        // The play: the bot presses `lateness` after each note's moment is heard.
        float[] times = [2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 5.5f];
        var chart = Boxes(StaticBox(0.5f, 0.5f, [.. times.Select(t => N(NoteType.Tap, t))]));
        var meta = Meta(chart, length: 7f);
        GameplayLauncher.Open(chart, meta, AudioClip.Create("silence", new float[AudioMixer.SampleRate * 9], 1, AudioMixer.SampleRate), null, Hard.Intuition);
        run.Host.Step();
        double Heard()
        {
            var music = AssetManager.Instance?.musicPlayer;
            return music is null || music.musicPlayer.volume <= 0f ? double.NegativeInfinity : music.Time - latency + meta.offset;
        }
        var bot = new TouchBot(offset: lateness, clock: Heard);
        run.Host.Runtime.Input.AddSource(bot);
        Assert.True(run.Host.StepUntil(() => GameController.Instance is null || GameController.Instance.isLoading, maxFrames: 4000, realTimeoutMs: 60_000));

        Assert.Equal(times.Length, bot.Log.Count);
        Assert.All(bot.Log, g => Assert.InRange(g.touchTime - g.hitTime, -1.5 * Frame, 1.5 * Frame));
        Assert.Equal(times.Length, MusicPackData.Instance.score.Perfect);
    }
}
