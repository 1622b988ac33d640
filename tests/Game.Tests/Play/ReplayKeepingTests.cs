using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Tools;
using Library;
using Persistent;
using Scenes.End;

namespace Framebeat.Game.Tests.Play;

/// <summary>
/// A stored play keeps its replay beside the archive; from the results it is exported to a file, and that file handed
/// to the game's import is matched with its chart and watched, judging every note as the play did.
/// </summary>
[Collection(GameplayCollection.Name)]
public class ReplayKeepingTests
{
    private const string Song = "Paper Comets";

    private static bool ResultsShown => UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null;

    private static (int, NoteJudge, bool, long)[] Judgements()
    {
        var log = MusicPackData.Instance.judgements;
        return [.. Enumerable.Range(0, log.Count).Select(i => log[i])];
    }

    [Fact]
    public void AStoredPlaysReplayIsKeptExportedAndImportedToBeWatchedWithThePlaysJudgements()
    {
        var folder = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single", Song, "ChartFile", "Intuition");
        var chart = ChartReader.Read(File.ReadAllText(Path.Combine(folder, "Chart.json")));
        var meta = MetaDataReader.Read(File.ReadAllText(Path.Combine(folder, "MetaData.json")));
        using var run = new PlayRun(chart, meta, flow: true);
        int frames = (int)((meta.musicLength + 5) * 60);
        run.Host.Runtime.Input.Keyboard = new KeyPlayer(spread: 0.16, seed: 7);
        Assert.True(run.Host.StepUntil(() => ResultsShown, frames, realTimeoutMs: 120_000));
        run.Host.Runtime.Input.Keyboard = null;
        var played = Judgements();
        var grade = new Grade(run.Score);
        Assert.True(grade.Good > 0 && grade.Miss > 0, "the bot's presses should give several kinds of judgement");

        // Kept beside the archive under the play's identity, encoded like the archive.
        var replay = MusicPackData.Instance.replay!;
        Assert.NotNull(replay);
        run.Wait(run.Archive!.LastSave);
        string kept = Path.Combine(run.Folder.Path, Manager.ReplayStore.FileOf(replay.playId));
        Assert.True(run.Host.StepUntil(() => File.Exists(kept), 600, realTimeoutMs: 10_000), "the replay was not kept");
        var codec = run.Archive.IsDeveloper ? null : run.Archive.codec ?? UtilityCode.Sorvane.GetSorvane();
        var read = Manager.ReplayStore.Decode(File.ReadAllText(kept), codec);
        Assert.Equal((replay.chartID, grade.Score, grade.maxCombo, played.Length), (read.chartID, read.score, read.maxCombo, read.judgementCount));
        Assert.True(read.IsOf(chart));

        // Exported from the results as one file.
        var actions = Framebeat.Engine.Object.FindAnyObjectByType<ReplayActions>()!;
        actions.dataFolder = Path.Combine(run.Folder.Path, "elsewhere");
        actions.Export();
        Assert.True(run.Host.StepUntil(() => actions.LastExport is not null, 600, realTimeoutMs: 10_000));
        Assert.EndsWith(Replay.Extension, actions.LastExport);
        Assert.Equal(replay.judgementDigest, Replay.FromBytes(File.ReadAllBytes(actions.LastExport!)).judgementDigest);

        // Imported like a song: found on its chart among the songs, and watched at once.
        string archiveBefore = File.ReadAllText(run.ArchiveFile);
        MusicPackData.Instance.replay = null;
        var imports = new GameObject("Import").AddComponent<ImportManager>();
        imports.DataFolder = run.Folder.Path;
        imports.Import(actions.LastExport!);
        Assert.True(run.Host.StepUntil(() => Manager.PlayLoop.Instance?.Watching is not null, 1200, realTimeoutMs: 30_000), "the imported replay is not watched: " + string.Join(" | ", run.Messages.Where(m => m.Contains("import", StringComparison.OrdinalIgnoreCase) || m.Contains("replay", StringComparison.OrdinalIgnoreCase))));
        Assert.Contains(imports.LastSummary!.Replays, r => r.StartsWith(meta.musicName, StringComparison.Ordinal));
        Assert.True(run.Host.StepUntil(() => ResultsShown, frames, realTimeoutMs: 120_000));
        Assert.Equal(played, Judgements());
        Assert.Equal((grade.Score, grade.maxCombo), (run.Score.Score, run.Score.maxCombo));
        run.Host.Step(30);
        Assert.Equal(archiveBefore, File.ReadAllText(run.ArchiveFile));
        Assert.Contains(run.Messages, m => m == "Results: a replay is not stored.");
    }
}
