using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Tools;

namespace Framebeat.Game.Tests.Play;

/// <summary>
/// A whole autoplay of the densest shipped charts and of the longest song, with hit sounds, on the headless host: the
/// play's first frame builds it and fills its pools, and no later frame allocates on the main thread or makes a pool copy.
/// The frames in which the play clock writes its start lines to the log are left out: formatting a log line allocates
/// its text, which is the log's cost, not the play's. Any other log line fails the test, so nothing hides behind it.
/// </summary>
[Collection(GameplayCollection.Name)]
public sealed class PlayAllocationTests
{
    private static readonly string[] ClockStartLines = ["ProgressManager:dspTime:", "musicPlayerTime:"];

    [Theory]
    [InlineData("Glass Orchard", "Special")]
    [InlineData("Cindermoth!", "Intuition")]
    [InlineData("Lumen Drift", "Reason")]
    public void An_autoplay_allocates_nothing_and_makes_no_copy_after_its_first_frame(string song, string hard)
    {
        var folder = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single", song);
        var chart = ChartReader.Read(File.ReadAllText(Path.Combine(folder, "ChartFile", hard, "Chart.json")));
        var meta = MetaDataReader.Read(File.ReadAllText(Path.Combine(folder, "ChartFile", hard, "MetaData.json")));
        using var clip = AudioClip.Load(Path.Combine(folder, "Music", "Music.ogg"));
        var settings = new Settings { autoPlay = true, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true, playSpeed = 1 };
        using var play = new PlayScene(chart, meta, settings, clip);
        int copies = PlayPools.CopiesMade();

        int thread = Environment.CurrentManagedThreadId;
        var lines = new List<string>(16);
        int linesBefore = 0;
        void Listen(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                lines.Add(message);
            }
        }
        var allocating = new List<string>();
        int frame = 0;
        int maxFrames = (int)((meta.musicLength + 5) * 60);
        Debug.LogMessageReceived += Listen;
        try
        {
            while (!GameController.Instance.isLoading && frame < maxFrames)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                play.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool logged = lines.Count != linesBefore;
                linesBefore = lines.Count;
                if (bytes != 0 && !logged)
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

        Assert.True(GameController.Instance.isLoading, $"{song} {hard}: the play did not end");
        Assert.Equal(chart.boxes.SelectMany(b => b.lines).Sum(l => l.onlineNotes.Length + l.offlineNotes.Length), play.Score.Perfect);
        Assert.True(allocating.Count == 0, $"{song} {hard}: {allocating.Count} frames allocated: " + string.Join("; ", allocating.Take(8)));
        Assert.Equal(copies, PlayPools.CopiesMade());
        Assert.All(lines, line => Assert.Contains(ClockStartLines, start => line.StartsWith(start, StringComparison.Ordinal)));
    }
}
