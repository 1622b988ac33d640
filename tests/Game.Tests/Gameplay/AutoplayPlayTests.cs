using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine.Audio;
using Controller;
using Manager;

namespace Framebeat.Game.Tests.Gameplay;

[Collection(GameplayCollection.Name)]
public sealed class AutoplayPlayTests
{
    [Fact]
    public void TestChartUnderAutoplayEndsAllPerfectAndLeavesOnceAtTheEndOfTheSong()
    {
        var chart = PlayRun.LoadFixtureChart();
        var meta = PlayRun.LoadFixtureMeta();
        int judgements = 0;
        ScoreRefreshHandler count = (_, _, _, _) => judgements++;
        Grade.Refreshed += count;
        try
        {
            var clip = AudioClip.Create("silence", new float[48000], 1, 48000);
            using var play = new PlayRun(chart, meta, new Settings { autoPlay = true, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true }, clip);
            int ended = 0;
            GameController.Instance.onPlayEnded += () => ended++;

            Assert.True(play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: 60 * 25, realTimeoutMs: 60_000));
            double endedAt = GameController.Instance.EndDetectedAt;
            play.Host.Step(120);

            var score = play.Score;
            Assert.Equal(1, ended);
            Assert.InRange(endedAt, meta.musicLength - 0.1 - 1e-6, meta.musicLength - 0.1 + play.Host.FrameLength);
            Assert.Equal(meta.trueNoteCount, judgements);
            Assert.Equal(meta.trueNoteCount, score.Perfect);
            Assert.Equal(0, score.Good + score.Bad + score.Miss);
            Assert.Equal(meta.trueNoteCount, score.maxCombo);
            Assert.Equal(ScoreRank.AP, score.GetScoreRank());
            Assert.InRange(score.Score, 1_000_000f - 1f, 1_000_000f + 1f);
            Assert.Equal(1f, score.Accuracy, 5);
            Assert.Equal(((int)score.Score).ToString("D7", System.Globalization.CultureInfo.CurrentCulture), UIManager.Instance.score!.text);
            Assert.Equal(meta.musicName, UIManager.Instance.musicName!.text);
            Assert.Equal(meta.trueNoteCount.ToString(System.Globalization.CultureInfo.CurrentCulture), UIManager.Instance.combo!.text);
            Assert.True(HitSoundManager.Instance.PlayedCount >= meta.trueNoteCount - meta.trueHoldCount);
            Assert.True(UIManager.Instance.ComingOut);
            // The exit ran its length (and frames ran on past it): it asked for the results exactly once.
            Assert.Equal(1, UIManager.Instance.GetComponent<Scenes.Gameplay.AnimCallEvents>()!.LoadEndCount);
        }
        finally
        {
            Grade.Refreshed -= count;
        }
    }

    /// <summary>
    /// A song cut to three seconds (or none at all) under a five-second chart: the song's name is logged once, and
    /// the play goes on in silence, judges the notes after the music and ends where the chart ends.
    /// </summary>
    [Theory]
    [InlineData(true, "stopped at 3.0")]
    [InlineData(false, "has no music that can be played")]
    public void ASongThatStopsBeforeItsChartIsLoggedByNameAndThePlayEndsWithTheChart(bool withMusic, string expected)
    {
        var previousMixer = AudioSettings.Mixer;
        var mixer = AudioSettings.Mixer = new AudioMixer();
        using var device = new Framebeat.Engine.Audio.Devices.ManualAudioDevice();
        device.Start(mixer);
        var warnings = new List<string>();
        void Collect(Framebeat.Engine.LogLevel level, string message)
        {
            if (level == Framebeat.Engine.LogLevel.Warning && message.Contains("\"Cut Song\"", StringComparison.Ordinal))
            {
                lock (warnings)
                {
                    warnings.Add(message);
                }
            }
        }
        Framebeat.Engine.Debug.LogMessageReceived += Collect;
        try
        {
            var chart = TestCharts.OneLine([TestCharts.N(NoteType.Tap, 0.5f), TestCharts.N(NoteType.Tap, 3.5f)]);
            var meta = TestCharts.Meta(chart, length: 5f);
            meta.musicName = "Cut Song";
            var clip = withMusic ? AudioClip.Create("Music", new float[3 * 48000], 1, 48000) : null;
            using var play = new PlayRun(chart, meta, new Settings { autoPlay = true, musicVolume = 1 }, clip);
            device.FollowFrames(play.Host.Runtime);

            Assert.True(play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: 60 * 10));
            Assert.InRange(GameController.Instance.EndDetectedAt, 4.9 - 1e-6, 4.9 + play.Host.FrameLength);
            Assert.Equal(2, play.Score.Perfect);
        }
        finally
        {
            Framebeat.Engine.Debug.LogMessageReceived -= Collect;
            AudioSettings.Mixer = previousMixer;
        }
        lock (warnings)
        {
            Assert.Contains(expected, Assert.Single(warnings), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void ASongLengthOfZeroOrNotANumberEndsThePlayInItsFirstFrames(float musicLength)
    {
        var chart = TestCharts.OneLine([TestCharts.N(NoteType.Tap, 5)]);
        var meta = TestCharts.Meta(chart);
        meta.musicLength = musicLength;
        using var play = new PlayRun(chart, meta);
        play.Host.Step(3);
        Assert.True(GameController.Instance.isLoading);
    }

    [Fact]
    public void WithoutAutoplayTheAutoplayStepIsOffAndUntouchedNotesAreMissed()
    {
        var chart = TestCharts.OneLine([TestCharts.N(NoteType.Tap, 5), TestCharts.N(NoteType.Drag, 5.5f), TestCharts.N(NoteType.Hold, 6, hold: 1)]);
        using var play = new PlayRun(chart, TestCharts.Meta(chart));
        Assert.False(AutoplayController.Instance.enabled);
        foreach (var t in new[] { 4.0, 5.0, 5.2, 5.6, 6.0, 6.2, 7.1 })
        {
            play.StepAt(t);
        }
        Assert.Equal(3, play.Score.Miss);
        Assert.Equal(0, play.Score.Perfect);
    }
}

[Collection(GameplayCollection.Name)]
public sealed class PlayExitTests
{
    [Fact]
    public void TheExitLoadsTheResultsOnTopThenDropsThePlayOnce()
    {
        var chart = TestCharts.OneLine([TestCharts.N(NoteType.Tap, 0.5f)]);
        var meta = TestCharts.Meta(chart, length: 1f);
        using var play = new PlayRun(chart, meta, new Settings { autoPlay = true, enableHitSound = true });
        int ends = 0, built = 0;
        Framebeat.Engine.SceneManagement.SceneManager.Register("End", _ => built++);
        void Count() => ends++;
        Scenes.Gameplay.AnimCallEvents.onPlayEndAnim += Count;
        try
        {
            Assert.True(play.Host.StepUntil(() => ends > 0, maxFrames: 60 * 6));
            play.Host.Step(120);
            Assert.Equal((1, 1), (ends, built));
            Assert.Null(Framebeat.Engine.SceneManagement.SceneManager.GetSceneByName(Scenes.Gameplay.GameplayScene.SceneName));
            Assert.Equal(1, play.Score.tapPerfect);
        }
        finally
        {
            Scenes.Gameplay.AnimCallEvents.onPlayEndAnim -= Count;
        }
    }
}
