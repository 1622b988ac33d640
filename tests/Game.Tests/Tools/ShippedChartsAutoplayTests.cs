using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine.Audio;
using Framebeat.Game.Tests.Gameplay;

namespace Framebeat.Game.Tests.Tools;

/// <summary>Every shipped chart, played whole under autoplay on the headless host at 60 frames per second, with its own music.</summary>
[Collection(GameplayCollection.Name)]
public sealed class ShippedChartsAutoplayTests
{
    public static TheoryData<string, string> Charts()
    {
        var data = new TheoryData<string, string>();
        var single = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single");
        foreach (var chart in Directory.GetFiles(single, "Chart.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var hard = Path.GetDirectoryName(chart)!;
            data.Add(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(hard))!), Path.GetFileName(hard));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void EndsAllPerfectWithFullScore(string song, string hard)
    {
        var folder = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single", song);
        var chart = ChartReader.Read(File.ReadAllText(Path.Combine(folder, "ChartFile", hard, "Chart.json")));
        var meta = MetaDataReader.Read(File.ReadAllText(Path.Combine(folder, "ChartFile", hard, "MetaData.json")));
        var notes = chart.boxes.SelectMany(b => b.lines).Sum(l => l.onlineNotes.Length + l.offlineNotes.Length);
        using var clip = AudioClip.Load(Path.Combine(folder, "Music", "Music.ogg"));
        using var play = new PlayRun(chart, meta, new Settings { autoPlay = true, musicVolume = 1 }, clip);

        var ended = play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: (int)((meta.musicLength + 5) * 60), realTimeoutMs: 60_000);

        var score = play.Score;
        Assert.True(ended, $"{song}/{hard}: the play did not end (clock at {play.Progress.CurrentTime:0.00} s of {meta.musicLength} s)");
        Assert.Equal((notes, 0, 0, 0), (score.Perfect, score.Good, score.Bad, score.Miss));
        Assert.Equal(notes, meta.trueNoteCount);
        Assert.Equal(notes, score.maxCombo);
        Assert.InRange(score.Score, 1_000_000f - 1f, 1_000_000f + 1f);
    }
}
