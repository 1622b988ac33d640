using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Tools;
using Persistent;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Play;

/// <summary>A play's input record, replayed through the judgement, gives the play's result again.</summary>
[Collection(GameplayCollection.Name)]
public class ReplayTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> ShippedCharts() => ShippedChartsAutoplayTests.Charts();

    [Theory]
    [MemberData(nameof(ShippedCharts))]
    public void AKeyboardPlayReplayedAtAnyFrameRateJudgesEveryNoteAsThePlayDid(string song, string hard)
    {
        var (chart, meta) = TestCharts.Shipped(song, hard);

        // Presses up to 0.16 s either side of each hit time: Perfects, Goods, Bads and Misses, early and late.
        Result played;
        using (var play = new PlayRun(chart, meta, new Settings()))
        {
            play.Host.Runtime.Input.Keyboard = new KeyPlayer(spread: 0.16, seed: StableSeed(song + hard));
            Assert.True(PlayToEnd(play, meta, 60), $"{song} {hard}: the play did not end");
            played = Result.Of(play);
        }
        var g = played.Grade;
        int file = new Replay { input = played.Record }.ToBytes().Length;
        output.WriteLine($"{song} {hard}: P {g.Perfect} G {g.Good} B {g.Bad} M {g.Miss}, max combo {g.maxCombo}; record {played.Record.Length} B, {played.Record.Frames} frames; file {file} B, {file / meta.musicLength * 60 / 1024:0.0} KiB a minute");
        Assert.Equal(meta.trueNoteCount, played.Judgements.Length);
        Assert.True(g.Perfect > 0 && g.Good > 0 && g.Miss > 0, "the bot's presses should give several kinds of judgement");

        foreach (int fps in new[] { 30, 60, 144, 240 })
        {
            var plan = PlayPlan.Replay(InputRecord.FromBytes(played.Record.Bytes), 1f);
            using var replay = new PlayRun(chart, meta, new Settings(), frameLength: 1.0 / fps, plan: plan);
            Assert.True(PlayToEnd(replay, meta, fps), $"{song} {hard}: the replay at {fps} fps did not end");
            var again = Result.Of(replay);
            Assert.Equal(played.Judgements, again.Judgements);
            Assert.Equal((g.Score, g.maxCombo, g.Perfect, g.Good, g.Bad, g.Miss), (again.Grade.Score, again.Grade.maxCombo, again.Grade.Perfect, again.Grade.Good, again.Grade.Bad, again.Grade.Miss));
            Assert.Equal(played.Digest, again.Digest);
        }
    }

    [Fact]
    public void AReplayWatchedWithSeeksBackAndForthAndSpeedChangesJudgesAsThePlayDid()
    {
        var (chart, meta) = TestCharts.Shipped("Neon Tidewalk", "Reason");
        Result played;
        using (var play = new PlayRun(chart, meta, new Settings()))
        {
            play.Host.Runtime.Input.Keyboard = new KeyPlayer(spread: 0.16, seed: 29);
            Assert.True(PlayToEnd(play, meta, 60));
            played = Result.Of(play);
        }

        using var replay = new PlayRun(chart, meta, new Settings(), plan: PlayPlan.Replay(InputRecord.FromBytes(played.Record.Bytes), 1f));
        var viewer = Framebeat.Engine.Object.FindAnyObjectByType<Scenes.Gameplay.ReplayViewer>()!;
        var overlay = Framebeat.Engine.Object.FindAnyObjectByType<Scenes.Gameplay.ReplayOverlay>()!;
        Assert.True(replay.StepTo(40, 60 * 60));
        Assert.True(overlay.WindowsShown > 0, "the lines show the windows of the notes coming up");
        viewer.SeekTo(20);
        AssertJudgedAsPlayedUpTo(played, 20);
        viewer.SetSpeed(2f);
        Assert.True(replay.StepTo(30));
        viewer.SeekTo(50);
        AssertJudgedAsPlayedUpTo(played, 50);
        viewer.SetSpeed(0.5f);
        bool fingers = false;
        Assert.True(replay.Host.StepUntil(() => (fingers |= overlay.FingersShown > 0) && replay.CurrentTime > 52, 60 * 30));
        viewer.TogglePause();
        double at = replay.CurrentTime;
        replay.Host.Step(30);
        Assert.Equal(at, replay.CurrentTime, 6);
        viewer.TogglePause();
        viewer.SetSpeed(1f);
        Assert.True(PlayToEnd(replay, meta, 60));
        var again = Result.Of(replay);
        Assert.Equal(played.Judgements, again.Judgements);
        Assert.Equal((played.Grade.Score, played.Grade.maxCombo), (again.Grade.Score, again.Grade.maxCombo));
    }

    // The judgements so far are those the play had made by chart time t.
    private static void AssertJudgedAsPlayedUpTo(Result played, double t)
    {
        var log = MusicPackData.Instance.judgements;
        var now = Enumerable.Range(0, log.Count).Select(i => log[i]).ToArray();
        Assert.Equal(played.Judgements.Where(j => j.time <= (long)(t * 1e6)), now);
    }

    private static bool PlayToEnd(PlayRun run, MetaData meta, int fps)
        => run.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: (int)((meta.musicLength + 5) * fps), realTimeoutMs: 120_000);

    private static int StableSeed(string text)
    {
        int h = 17;
        foreach (char c in text)
        {
            h = h * 31 + c;
        }
        return h;
    }

    private sealed record Result(Grade Grade, (int key, NoteJudge judge, bool early, long time)[] Judgements, ulong Digest, InputRecord Record)
    {
        public static Result Of(PlayRun run)
        {
            var log = MusicPackData.Instance.judgements;
            var list = Enumerable.Range(0, log.Count).Select(i => log[i]).ToArray();
            var record = InputRecord.FromBytes(Manager.PlayLoop.Instance.Record.Bytes);
            return new Result(new Grade(run.Score), list, log.Digest(), record);
        }
    }
}
