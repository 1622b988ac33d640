using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine.Audio;
using Framebeat.Game.Tests.Gameplay;

namespace Framebeat.Game.Tests.Tools;

/// <summary>
/// Every shipped chart, played whole under autoplay on the headless host at 60 frames per second, with its own music:
/// every note Perfect, the full score of 1,000,000 exactly, shown so on the results screen and read so from the archive.
/// </summary>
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
        using var play = new PlayRun(chart, meta, new Settings { autoPlay = true, musicVolume = 1 }, clip, flow: true);

        var ended = play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: (int)((meta.musicLength + 5) * 60), realTimeoutMs: 60_000);

        var score = play.Score;
        Assert.True(ended, $"{song}/{hard}: the play did not end (clock at {play.Progress.CurrentTime:0.00} s of {meta.musicLength} s)");
        Assert.Equal((notes, 0, 0, 0), (score.Perfect, score.Good, score.Bad, score.Miss));
        Assert.Equal(notes, meta.trueNoteCount);
        Assert.Equal(notes, score.maxCombo);
        Assert.Equal(1_000_000f, score.Score);
        Assert.True(play.Host.StepUntil(() => Scenes.End.UIManager.Instance?.Shown is not null, 600), "no results");
        Assert.Equal("1000000", Scenes.End.UIManager.Instance.Shown!.score);
        Assert.Contains(play.Messages, m => m.StartsWith("results: ", StringComparison.Ordinal) && m.Contains(" score 1000000 ", StringComparison.Ordinal));

        // An autoplay is not stored: the same record is, as a play of the player's would be, and read back.
        play.Archive!.Save(score, meta);
        play.Wait(play.Archive.LastSave);
        var stored = Assert.Single(Framebeat.Game.Tests.Archive.Plays.ReadArchive(play.ArchiveFile).musicPack);
        Assert.Equal(1_000_000f, stored.musicInfos[(int)meta.hard].grade!.Score);
    }
}
