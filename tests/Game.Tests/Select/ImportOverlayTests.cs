using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Library;
using Persistent;
using Scenes.SelectMusic;

namespace Framebeat.Game.Tests.Select;

/// <summary>
/// A drop onto the window in song selection: the import runs while the screen keeps its frames, the strip shows how far
/// it has come, the summary opens when it ends, the list takes in the new song, and the song plays from the library.
/// </summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class ImportOverlayTests
{
    [Fact]
    public void ADroppedBeatmapShowsProgressThenItsSummaryAndPlaysFromTheLibrary()
    {
        using var scene = new SelectScene(["Lumen Drift"]);
        var imports = new GameObject("Import").AddComponent<ImportManager>();
        imports.DataFolder = scene.Folder.Path;
        scene.Host.Step();
        string input = Path.Combine(scene.Folder.Path, "..", Path.GetFileName(Path.TrimEndingDirectorySeparator(scene.Folder.Path)) + "-drop");
        Directory.CreateDirectory(input);
        foreach (var f in new[] { "osu/mania.osu", "click.ogg" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, Songs.ImportSandbox.Fixtures, f), Path.Combine(input, Path.GetFileName(f)));
        }
        try
        {
            Assert.Equal(1, SelectScene.List.Count);
            Application.DropFiles([input]);
            bool sawProgress = false;
            Assert.True(scene.Host.StepUntil(() =>
            {
                sawProgress |= imports.IsRunning && GameObject.Find("ImportStrip") is { activeSelf: true };
                return !imports.IsRunning && DialogLayer.current.IsOpen;
            }, maxFrames: 3000, realTimeoutMs: 30_000));
            Assert.True(sawProgress, "the strip never showed the running import");
            Assert.Equal("导入完成", DialogLayer.current.CurrentTitle);
            Assert.Contains("已添加: マニアテスト — Tester (osu!, 1 difficulty)", DialogLayer.current.CurrentMessage, StringComparison.Ordinal);
            DialogLayer.current.Close();
            scene.Host.Step(2);

            // The list holds the new song after the shipped one, by the names of its chart.
            Assert.Equal(2, SelectScene.List.Count);
            Assert.Equal("マニアテスト", SelectScene.List.musicListItems[1].musicName.text);
            Assert.True(Directory.Exists(Path.Combine(scene.Folder.Path, "Songs", "osu!")));

            // Chosen and played, its chart, music and metadata come from the library.
            SelectScene.List.SnapTo(1);
            Assert.True(scene.Settle());
            Assert.Equal(1, SelectScene.Selection.CurrentMusicIndex);
            Assert.True(SelectScene.Button(Hard.Intuition).Available);
            Assert.Equal("マニアテスト", SelectScene.Selection.metaData.musicName);
            SelectScene.PlayButton.Press();
            Assert.True(scene.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Gameplay", maxFrames: 1200, realTimeoutMs: 30_000));
            Assert.Equal(4, SelectScene.Selection.chartData!.boxes[0].lines[0].onlineNotes.Length);
            Assert.NotNull(SelectScene.Selection.clip);
        }
        finally
        {
            Directory.Delete(input, recursive: true);
        }
    }
}
