using Data.ArchiveData;
using Data.Enumerate;
using Controller;
using Framebeat.Engine.Audio;
using Manager;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The play clock and the start of play: start delay, muted music, pause and resume.</summary>
[Collection(GameplayCollection.Name)]
public sealed class ClockTests
{
    private static PlayRun Start(float settingsOffset, float playSpeed, float chartOffset)
    {
        var chart = OneLine([N(NoteType.Tap, 50)]);
        var meta = Meta(chart);
        meta.offset = chartOffset;
        var clip = AudioClip.Create("silence", new float[48000 * 4], 1, 48000);
        var settings = new Settings { offset = settingsOffset, playSpeed = playSpeed, musicVolume = 0.8f, enableHitSound = true };
        return new PlayRun(chart, meta, settings, clip);
    }

    [Fact]
    public void TheBuildAsksTheOutputForACushionThatTheLeadInLetsGoBeforeThePlayStartsOnTime()
    {
        var chart = OneLine([N(NoteType.Tap, 3)]);
        var meta = Meta(chart);
        using var play = new PlayRun(chart, meta, open: false);
        using var audio = new AudioDeviceScope(play.Host, 0.02);
        var config = Framebeat.Engine.Configuration.Config.Load<Scenes.Gameplay.GameplayConfig>();
        Scenes.Gameplay.GameplayLauncher.Open(chart, meta, null, null, Hard.Intuition);
        play.Host.Step();
        Assert.Equal([(double)config.loadAudioCushion], audio.Device.Cushions);

        Assert.True(play.Host.StepUntil(() => PlayRun.Built));
        double built = Framebeat.Engine.Time.time;
        Assert.True(play.Host.StepUntil(() => audio.Device.Cushions.Count > 1));
        double released = Framebeat.Engine.Time.time;
        Assert.Equal(0, audio.Device.CushionSeconds);
        Assert.False(StateManager.Instance.IsStart);
        Assert.True(play.Host.StepUntil(() => StateManager.Instance.IsStart));
        double started = Framebeat.Engine.Time.time;

        // The lead-in is still 1.5 s from the built boxes to the start; the cushion goes leadInSettle before it.
        double frame = play.Host.FrameLength;
        Assert.InRange(started - built, GameController.LeadIn - 1e-6, GameController.LeadIn + frame);
        Assert.InRange(started - released, config.leadInSettle - frame, config.leadInSettle + frame);
        Assert.Equal([(double)config.loadAudioCushion, 0.0], audio.Device.Cushions);
    }

    [Theory]
    [InlineData(-0.2f, 1f, 0f, 0.0, -0.2)]   // signed: a negative offset brings the music forward
    [InlineData(0.2f, 1f, 0f, 0.0, 0.2)]
    [InlineData(0f, 2f, 1f, 0.0, 0.5)]
    [InlineData(0.1f, 2f, 1f, 0.0, 0.6)]
    [InlineData(0f, 1f, 0f, 0.03, -0.03)]    // the device's output latency starts the music that much earlier
    [InlineData(0.05f, 1.5f, 0.3f, 0.02, 0.23)]
    public void StartDelayIsTheChartOffsetOverTheSpeedPlusTheSignedPlayerOffsetLessTheOutputLatency(
        float settingsOffset, float speed, float chartOffset, double latency, double delay)
    {
        using var play = Start(settingsOffset, speed, chartOffset);
        using var device = new AudioDeviceScope(play.Host, latency);
        var music = AssetManager.Instance.musicPlayer;
        Assert.Equal(0f, music.musicPlayer.volume);
        Assert.True(music.musicPlayer.isPlaying);

        // The driver starts the play after the lead-in; the clock reads exactly 0 until the delayed start's first step.
        Assert.True(play.Host.StepUntil(() => StateManager.Instance.IsStart, maxFrames: 200));
        Assert.Equal(0.0, play.Progress.CurrentTime);
        Assert.Equal(delay, play.Progress.offset, 5);
        Assert.Equal(speed, music.Pitch);

        Assert.True(play.Host.StepUntil(() => music.musicPlayer.volume > 0, maxFrames: 200));
        Assert.Equal(0.8f, music.musicPlayer.volume);
        // The song becomes audible at chart time speed × delay (before 0 for a negative delay), within a frame.
        Assert.InRange(play.Progress.CurrentTime, speed * delay - 1e-3, speed * delay + speed * play.Host.FrameLength * 2);

        // From then on the song's position is the chart time less speed × delay: the song lines up with the clock.
        // (Between frames the song has been mixed up to the end of the frame the clock stands at the start of.)
        play.Host.Step(30);
        double expected = play.Progress.CurrentTime + speed * play.Host.FrameLength - speed * delay;
        Assert.InRange(music.Time, expected - 0.002, expected + 0.002);
    }

    [Fact]
    public void TheSongStartsWhereTheClockIsWhenTheDelayEndsBetweenFramesAndAPauseHoldsTheDelay()
    {
        // Frames of 1/60 s end the 0.25 s delay 0.0167 s late: the song starts 0.0167 s in, not at its beginning.
        using var play = Start(0.25f, 1f, 0f);
        using var device = new AudioDeviceScope(play.Host, 0);
        var music = AssetManager.Instance.musicPlayer;
        Assert.True(play.Host.StepUntil(() => StateManager.Instance.IsStart, maxFrames: 200));
        play.Host.Step(2);
        double started = play.Progress.CurrentTime;

        // A pause of 2 s within the delay: the delay is a delay of the play clock, so the song still waits.
        play.Progress.PausePlay();
        play.Host.StepSeconds(2);
        play.Host.Step(2);
        Assert.Equal(0f, music.musicPlayer.volume);
        play.Progress.ContinuePlay();

        Assert.True(play.Host.StepUntil(() => music.musicPlayer.volume > 0, maxFrames: 200));
        double late = play.Progress.musicPlayerTime.Elapsed - 0.25;
        Assert.True(late > 0.005 && started < 0.25);
        Assert.Equal(late, music.Time - play.Host.FrameLength, 3);
    }

    [Fact]
    public void TheStartOfPlayWritesItsThreeTimingLines()
    {
        var lines = new List<string>();
        void Collect(Framebeat.Engine.LogLevel level, string message) => lines.Add(message);
        Framebeat.Engine.Debug.LogMessageReceived += Collect;
        try
        {
            using var play = Start(0.25f, 1f, 0f);
            Assert.True(play.Host.StepUntil(() => AssetManager.Instance.musicPlayer.musicPlayer.volume > 0, maxFrames: 300));
        }
        finally
        {
            Framebeat.Engine.Debug.LogMessageReceived -= Collect;
        }
        var timing = lines.Where(l => l.StartsWith("ProgressManager:", StringComparison.Ordinal) || l.StartsWith("musicPlayerTime:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, timing.Length);
        Assert.Matches(@"^ProgressManager:dspTime:[-\d.E]+;offset:0\.25;dspStartPlayMusic:[-\d.E]+$", timing[0]);
        Assert.Equal("musicPlayerTime:0;delayed:0.25;", timing[1]);
        Assert.Matches(@"^musicPlayerTime:0\.2\d*;delayed:0\.25;$", timing[2]);
    }

    [Fact]
    public void ASecondStartDoesNotRestartAndAPauseKeepsTheClockWhereItWas()
    {
        using var play = Start(0f, 1f, 0f);
        Assert.True(play.Host.StepUntil(() => StateManager.Instance.IsStart, maxFrames: 200));
        play.Host.Step(61);
        double before = play.Progress.CurrentTime;
        Assert.InRange(before, 0.99, 1.02);

        // The music stands at a place of its own; a second start would rewind it to 0 after its (zero) delay.
        var music = AssetManager.Instance.musicPlayer;
        music.Time = 0.9f;
        StateManager.Instance.IsStart = true;
        play.Host.Step(3);
        Assert.True(play.Progress.CurrentTime > before);
        Assert.Equal(0.9f, music.Time, 3);

        Assert.True(music.musicPlayer.isPlaying);
        play.Progress.PausePlay();
        double paused = play.Progress.CurrentTime;
        Assert.False(music.musicPlayer.isPlaying);
        play.Host.StepSeconds(10);
        play.Host.Step(5);
        Assert.Equal(paused, play.Progress.CurrentTime);
        Assert.False(music.musicPlayer.isPlaying);
        play.Progress.ContinuePlay();
        Assert.True(music.musicPlayer.isPlaying);
        play.Host.Step(6);
        Assert.Equal(paused + 0.1, play.Progress.CurrentTime, 2);
    }

    [Fact]
    public void SetTimeJumpsTheClockByTheDifference()
    {
        using var play = Start(0f, 1f, 0f);
        play.Progress.skipTime = 12.5;
        var music = AssetManager.Instance.musicPlayer;
        music.Time = 1f;
        play.Progress.SetTime(14);
        Assert.Equal(14.0, play.Progress.skipTime, 6);
        Assert.Equal(2.5f, music.Time, 2);
        play.Progress.SetTime(30);
        Assert.Equal(30.0, play.Progress.CurrentTime, 6);
    }
}

/// <summary>A manual audio device that follows the host's frames and reports a latency, installed for one test.</summary>
internal sealed class AudioDeviceScope : IDisposable
{
    public AudioDeviceScope(Framebeat.Engine.Hosting.HeadlessHost host, double latency)
    {
        Device = new Framebeat.Engine.Audio.Devices.ManualAudioDevice { OutputLatency = latency };
        AudioSettings.SetDevice(Device);
        host.AudioPump = Device.Advance;
    }

    public Framebeat.Engine.Audio.Devices.ManualAudioDevice Device { get; }

    public void Dispose() => AudioSettings.SetDevice(null);
}
