using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Library;
using Manager;
using Newtonsoft.Json;
using Scenes.SelectMusic;
using Settings = Data.ArchiveData.Settings;

namespace Framebeat.Game.Tests.Select;

[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public sealed class SongFilterTests
{
    private static readonly string[] Shipped = ["Lumen Drift", "Paper Comets", "Glass Orchard"];

    private static SongFilter Filter => Framebeat.Engine.Object.FindAnyObjectByType<SongFilter>()!;

    [Fact]
    public void TypedTextNarrowsTheListEscapeClearsItThenAsksToQuit()
    {
        using var scene = new SelectScene(Shipped, index: 0);
        scene.Keys.Type("PAPER co");
        scene.Host.Step(2);
        Assert.Equal([1], SelectScene.List.ShownSongs);
        // The song that was selected is not shown: the first shown one is selected instead.
        Assert.Equal(1, SelectScene.Selection.CurrentMusicIndex);
        Assert.True(Filter.IsTyping);
        Assert.StartsWith("PAPER co", Filter.field.text, StringComparison.Ordinal);

        scene.Keys.Type("x");
        scene.Host.Step(2);
        Assert.Empty(SelectScene.List.ShownSongs);
        Assert.True(SelectScene.List.emptyNotice!.activeSelf);
        scene.Keys.Type("\b");
        scene.Host.Step(2);
        Assert.Equal([1], SelectScene.List.ShownSongs);

        // Enter ends the typing and keeps the search; it does not also start the play.
        scene.Press(Key.Enter);
        scene.Host.Step(2);
        Assert.False(Filter.IsTyping);
        Assert.False(SelectScene.PlayButton.IsLoading);
        Assert.Equal([1], SelectScene.List.ShownSongs);

        scene.Press(Key.Escape);
        scene.Host.Step(2);
        Assert.Equal([0, 1, 2], SelectScene.List.ShownSongs);
        Assert.False(Filter.IsTyping);
        Assert.Equal(1, SelectScene.Selection.CurrentMusicIndex);
        Assert.False(DialogLayer.current.IsOpen);

        // With nothing typed, Escape is the screen's Back again.
        scene.Press(Key.Escape);
        scene.Host.Step(2);
        Assert.True(DialogLayer.current.IsOpen);
        DialogLayer.current.Cancel();
    }

    [Fact]
    public void ThePlayedSongIsRememberedInTheSaveAndAGoneSongFallsBackToTheFirst()
    {
        var settings = new Settings();
        var songs = Shipped.Select(s => SongEntry.Shipped("Single", s)).ToList();
        // An older save has neither member: nothing is recalled.
        var older = JsonConvert.DeserializeObject<Settings>("{\"musicVolume\":0.5}")!;
        Assert.Null(SongMemory.Recall(older, songs));

        SongMemory.Remember(settings, songs[2], Hard.Reason);
        var read = JsonConvert.DeserializeObject<Settings>(JsonConvert.SerializeObject(settings))!;
        Assert.Equal((2, Hard.Reason), SongMemory.Recall(read, songs));
        Assert.Equal((0, Hard.Reason), SongMemory.Recall(read, songs.Take(2).ToList()));
        read.lastHard = (Hard)99;
        Assert.Equal((2, Hard.Intuition), SongMemory.Recall(read, songs));
    }

    [Fact]
    public void PlayRemembersTheSongAndTheNextOpeningTakesIt()
    {
        using var scene = new SelectScene(Shipped, index: 2, hard: Hard.Anatomy);
        Assert.True(scene.Settle());
        SelectScene.PlayButton.Press();
        scene.Host.Step(2);
        var settings = ArchiveManager.Instance.archiveData.settings;
        Assert.Equal(("MusicPack/Single/Glass Orchard", Hard.Anatomy), (settings.lastSong, settings.lastHard));

        // The next run starts on the first song; the save's record brings it back to the one played.
        var selection = SelectScene.Selection;
        (selection.songRecalled, selection.currentMusicIndex, selection.currentHard) = (false, 0, Hard.Intuition);
        ArchiveManager.Instance.isLoaded = true;
        SongFilter.RecallSelection(selection);
        Assert.Equal((2, Hard.Anatomy), (selection.currentMusicIndex, selection.currentHard));
    }

    [Fact]
    public void DeletingAnImportedSongAsksFirstThenRemovesItsFolderAndKeepsItsBest()
    {
        using var scene = new SelectScene(Shipped, index: 0);
        string folder = Path.Combine(scene.Folder.Path, "Songs", "pack", "Gone");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LibraryRecord.FileName), JsonConvert.SerializeObject(new LibraryRecord { title = "Gone Song", artist = "Tester", format = "osu!" }));
        var archive = ArchiveManager.Instance.archiveData;
        archive.musicPack.Add(new MusicPack { chartID = "Gone Song-Tester", musicInfos = [new(), new(), new(), new(), new()] });
        string saved = ArchiveManager.ToDocument(archive);
        SelectScene.Selection.ReloadLibrary();
        SelectScene.List.Rebuild();
        scene.Host.Step(2);
        var delete = SongFilterButton("Delete");

        // A shipped song cannot be deleted.
        Assert.False(delete.interactable);
        SelectScene.List.SnapTo(3);
        Assert.True(scene.Settle());
        Assert.True(delete.interactable);

        // Typing, then a press of Delete: the dialog takes the keys (Escape cancels it).
        scene.Keys.Type("g");
        scene.Host.Step(2);
        Assert.True(Filter.IsTyping);
        scene.Click((Framebeat.Engine.UI.RectTransform)delete.transform);
        scene.Host.Step(2);
        Assert.True(DialogLayer.current.IsOpen);
        Assert.False(Filter.IsTyping);
        scene.Press(Key.Escape);
        scene.Host.Step(2);
        Assert.False(DialogLayer.current.IsOpen);
        Assert.True(Filter.Clear());

        scene.Click((Framebeat.Engine.UI.RectTransform)delete.transform);
        scene.Host.Step(2);
        Assert.True(DialogLayer.current.IsOpen);
        Assert.Contains("Gone Song", DialogLayer.current.CurrentMessage, StringComparison.Ordinal);
        DialogLayer.current.Cancel();
        scene.Host.Step(2);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(4, SelectScene.List.Count);

        scene.Click((Framebeat.Engine.UI.RectTransform)delete.transform);
        scene.Host.Step(2);
        DialogLayer.current.Confirm();
        scene.Host.Step(2);
        Assert.False(Directory.Exists(folder));
        Assert.Equal(3, SelectScene.List.Count);
        // The song after it takes its place (here the last one).
        Assert.True(scene.Settle());
        Assert.Equal((2, 2), (SelectScene.Selection.CurrentMusicIndex, SelectScene.List.NearestIndex()));
        Assert.Equal(saved, ArchiveManager.ToDocument(ArchiveManager.Instance.archiveData));
    }

    private static Button SongFilterButton(string name) => GameObject.Find(name)!.GetComponent<Button>()!;
}
