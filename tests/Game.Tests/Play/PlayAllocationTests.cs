using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Tools;
using Manager;

namespace Framebeat.Game.Tests.Play;

/// <summary>
/// Whole autoplays with hit sounds on the headless host: once a play's pools are filled, no frame allocates on the main
/// thread and no pool makes a copy. The frames in which the play clock writes its start lines to the log are left out:
/// formatting a log line allocates its text, which is the log's cost, not the play's. Any other log line fails the test,
/// so nothing hides behind it.
/// </summary>
[Collection(GameplayCollection.Name)]
public sealed class PlayAllocationTests
{
    private static readonly string[] ClockStartLines = ["ProgressManager:dspTime:", "musicPlayerTime:"];

    private static Settings AutoplayWithSounds() => new() { autoPlay = true, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true, playSpeed = 1 };

    /// <summary>The densest shipped charts and the longest song: their pools are filled in the play's first frame.</summary>
    [Theory]
    [InlineData("Glass Orchard", "Special")]
    [InlineData("Cindermoth!", "Intuition")]
    [InlineData("Lumen Drift", "Reason")]
    public void AnAutoplayAllocatesNothingAndMakesNoCopyAfterItsFirstFrame(string song, string hard)
    {
        var folder = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single", song);
        var chart = ChartReader.Read(File.ReadAllText(Path.Combine(folder, "ChartFile", hard, "Chart.json")));
        var meta = MetaDataReader.Read(File.ReadAllText(Path.Combine(folder, "ChartFile", hard, "MetaData.json")));
        using var clip = AudioClip.Load(Path.Combine(folder, "Music", "Music.ogg"));
        using var play = new PlayRun(chart, meta, AutoplayWithSounds(), clip);

        // The play's first frame fills the pools and sizes the play loop's buffers for the chart; every frame after it is measured.
        PlayAndCheck(play, chart, meta, $"{song} {hard}", fromFrame: () => PlayLoop.Instance is { Ready: true });
    }

    /// <summary>
    /// A chart whose pools need more copies than the first frame may make: that frame makes a share of every pool, the
    /// lead-in the rest, and from the start of the clock nothing is allocated or made.
    /// </summary>
    [Fact]
    public void PoolsTooLargeForTheFirstFrameAreFilledOverTheLeadIn()
    {
        var notes = Enumerable.Range(0, 1200).Select(i => TestCharts.N(NoteType.Tap, 3f + i * 0.002f, x: -0.9f + (i % 10) * 0.2f)).ToArray();
        var chart = TestCharts.OneLine(notes);
        var meta = TestCharts.Meta(chart, length: 8f);
        using var play = new PlayRun(chart, meta, AutoplayWithSounds());
        var taps = play.Box(0).decideLineControllers[0].onlineNotes[(int)NoteType.Tap];

        Assert.False(Manager.AssetManager.Instance.poolPlan!.MadeAtFirst);
        Assert.InRange(taps.CopiesMade, 1, taps.Wanted - 1);
        PlayAndCheck(play, chart, meta, "1,200 taps in 2.4 s", fromFrame: () => StateManager.Instance.IsStart);
        Assert.Equal(taps.Wanted, taps.CopiesMade);
    }

    private static void PlayAndCheck(PlayRun play, ChartData chart, MetaData meta, string name, Func<bool> fromFrame)
    {
        int thread = Environment.CurrentManagedThreadId;
        var lines = new List<string>(16);
        void Listen(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                lines.Add(message);
            }
        }
        var allocating = new List<string>();
        int frame = 0, copies = -1;
        int maxFrames = (int)((meta.musicLength + 5) * 60);
        Debug.LogMessageReceived += Listen;
        try
        {
            while (!GameController.Instance.isLoading && frame < maxFrames)
            {
                bool measured = fromFrame();
                if (measured && copies < 0)
                {
                    copies = PlayPools.CopiesMade();
                    lines.Clear();
                }
                int linesBefore = lines.Count;
                long before = GC.GetAllocatedBytesForCurrentThread();
                play.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (measured && bytes != 0 && lines.Count == linesBefore)
                {
                    allocating.Add($"frame {frame} at {play.Progress.CurrentTime:0.000} s: {bytes} B");
                }
                frame++;
            }
        }
        finally
        {
            Debug.LogMessageReceived -= Listen;
        }

        Assert.True(GameController.Instance.isLoading, $"{name}: the play did not end");
        Assert.Equal(chart.boxes.SelectMany(b => b.lines).Sum(l => l.onlineNotes.Length + l.offlineNotes.Length), play.Score.Perfect);
        Assert.True(allocating.Count == 0, $"{name}: {allocating.Count} frames allocated: " + string.Join("; ", allocating.Take(8)));
        Assert.Equal(copies, PlayPools.CopiesMade());
        Assert.All(lines, line => Assert.Contains(ClockStartLines, start => line.StartsWith(start, StringComparison.Ordinal)));
    }
}
