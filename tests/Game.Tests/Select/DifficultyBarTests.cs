using System.Globalization;
using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Game.Tests.Archive;
using Framebeat.Game.Tests.Play;
using Persistent;
using Scenes.SelectMusic;
using static Framebeat.Game.Tests.Select.SelectScene;

namespace Framebeat.Game.Tests.Select;

/// <summary>The difficulty bar and the best-result panel.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class DifficultyBarTests
{
    [Fact]
    public void ADifficultyChangesTheChartButNotTheListsNames()
    {
        using var songs = new TestSongs();
        string song = songs.Add("Alpha",
            (Hard.Intuition, TestSongs.Meta("Alpha", Hard.Intuition, "3"), TestSongs.ValidChart),
            (Hard.Anatomy, TestSongs.Meta("Alpha (Another)", Hard.Anatomy, "8", writer: "Remix"), TestSongs.ValidChart));
        // Opened at Anatomy, the list still names the Intuition chart.
        using var scene = new SelectScene([song, songs.AddPlain("Beta")], hard: Hard.Anatomy);
        Assert.Equal(("Alpha", "Tests"), (List.musicListItems[0].musicName.text, List.musicListItems[0].musicWriter.text));
        Assert.Equal("8", Bar.selectedHard.thisText.text);

        scene.Click((Framebeat.Engine.UI.RectTransform)Button(Hard.Intuition).transform);
        scene.Host.Step(60);
        Assert.Equal(Hard.Intuition, Selection.currentHard);
        Assert.Equal(("Alpha", "3"), (Selection.metaData.musicName, Bar.selectedHard.thisText.text));
        scene.Click((Framebeat.Engine.UI.RectTransform)Button(Hard.Anatomy).transform);
        scene.Host.Step(60);
        Assert.Equal(Hard.Anatomy, Selection.currentHard);
        Assert.Equal("Alpha (Another)", Selection.metaData.musicName);
        Assert.Equal("8", Bar.selectedHard.thisText.text);
        Assert.Equal(Bar.ColorOf(Hard.Anatomy), Bar.selectedHard.edge.color);
        Assert.Equal(Bar.hardButtonsXInUI[(int)Hard.Anatomy], Bar.selectedHard.transform.localPosition.X, 2);
        Assert.Equal(("Alpha", "Tests"), (List.musicListItems[0].musicName.text, List.musicListItems[0].musicWriter.text));
    }

    [Fact]
    public void ADifficultyTheSongLacksCannotBeChosenAndTheBarFallsBackToTheNearestOne()
    {
        using var songs = new TestSongs();
        string full = songs.AddPlain("Full");
        string sparse = songs.Add("Sparse",
            (Hard.Intuition, TestSongs.Meta("Sparse", Hard.Intuition, "2"), TestSongs.ValidChart),
            (Hard.Special, TestSongs.Meta("Sparse", Hard.Special, "SP"), TestSongs.ValidChart));
        using var scene = new SelectScene([full, sparse], hard: Hard.Reason);
        Assert.Equal(Hard.Reason, Selection.currentHard);
        // The selection holds the chosen chart, whatever order the buttons refreshed in.
        Assert.Equal((Hard.Reason, "Full"), (Selection.metaData.hard, Selection.metaData.musicName));

        List.SnapTo(1);
        Assert.True(scene.Settle());
        // Reason is two away from both Intuition and Special: the lower one.
        Assert.Equal(Hard.Intuition, Selection.currentHard);
        Assert.Equal(Hard.Intuition, Selection.metaData.hard);
        Assert.Equal("2", Bar.selectedHard.thisText.text);
        foreach (var hard in new[] { Hard.Anatomy, Hard.Reason, Hard.Schizoid })
        {
            Assert.False(Button(hard).Available);
            Assert.False(Button(hard).thisButton.interactable);
            Assert.Equal("—", Button(hard).level.text);
        }
        scene.Click((Framebeat.Engine.UI.RectTransform)Button(Hard.Schizoid).transform);
        Assert.Equal(Hard.Intuition, Selection.currentHard);

        // Back on the full song the player's choice (Reason) comes back.
        List.SnapTo(0);
        Assert.True(scene.Settle());
        Assert.Equal(Hard.Reason, Selection.currentHard);
        Assert.Equal("11", Bar.selectedHard.thisText.text);
        Assert.Equal(Hard.Reason, Selection.metaData.hard);

        // On the sparse song Right skips the missing ones.
        List.SnapTo(1);
        Assert.True(scene.Settle());
        scene.Press(Key.Right);
        Assert.Equal(Hard.Special, Selection.currentHard);
        Assert.Equal(Hard.Special, Selection.metaData.hard);
        scene.Press(Key.Left);
        Assert.Equal(Hard.Intuition, Selection.currentHard);
    }

    public static TheoryData<string, Grade?, bool, string, string, string> Stored => new()
    {
        // A chart never played shows neither a rank nor a score of zeros.
        { "never played", null, false, "—", "未游玩", "none" },
        { "record without metadata", Plays.Taps(100), false, "—", "未游玩", "none" },
        { "metadata without record", null, true, "—", "未游玩", "none" },
        { "played, every note Perfect", Plays.Taps(100), true, "1000000", "100.00%", "AP" },
        { "played, some missed", Plays.Taps(95), true, ((int)Plays.Taps(95).Score).ToString("D7", CultureInfo.InvariantCulture), "95.00%", "Other" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void TheBestResultPanelShowsAStoredPlayOnlyWithItsRecordAndMetadata(string what, Grade? grade, bool withMeta, string score, string accuracy, string icon)
    {
        var before = CultureInfo.CurrentCulture;
        // A culture that writes the percent sign without a space.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.PercentPositivePattern = 1;
        CultureInfo.CurrentCulture = culture;
        try
        {
            using var songs = new TestSongs();
            string song = songs.AddPlain("Gamma");
            using var scene = new SelectScene([song], hard: Hard.Anatomy, configure: archive =>
            {
                if (grade is null && !withMeta)
                {
                    return;
                }
                var slots = new MusicInfo[ArchiveData.SlotCount];
                for (int i = 0; i < slots.Length; i++)
                {
                    slots[i] = new MusicInfo();
                }
                slots[(int)Hard.Anatomy] = new MusicInfo { grade = grade, metaData = withMeta ? Plays.Chart("Gamma", "Tests", Hard.Anatomy) : null };
                // A play at another difficulty never shows here.
                slots[(int)Hard.Intuition] = new MusicInfo { grade = Plays.Taps(100), metaData = Plays.Chart("Gamma", "Tests", Hard.Intuition) };
                archive.archiveData.musicPack.Add(new MusicPack { chartID = "Gamma-Tests", musicInfos = slots });
            });
            Assert.True((score, accuracy) == (Bar.score.text, Bar.accuracy.text), $"{what}: {Bar.score.text} {Bar.accuracy.text}");
            var global = GlobalData.Instance;
            if (icon == "none")
            {
                Assert.False(Bar.scoreIcon.enabled, $"{what}: a rank is shown");
                return;
            }
            var expected = icon switch
            {
                "AP" => global.AP,
                _ => global.GetScoreIconByScore(grade!),
            };
            Assert.NotNull(expected);
            Assert.True(ReferenceEquals(expected, Bar.scoreIcon.sprite), $"{what}: {Bar.scoreIcon.sprite?.name} {expected?.name}");
            if (icon == "Other")
            {
                Assert.NotSame(global.F, Bar.scoreIcon.sprite);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ABestReadFromTheArchiveAfterTheScreenOpenedIsShown()
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Late");
        using var scene = new SelectScene([song], hard: Hard.Reason);
        var archive = scene.Persistent!.Archive;
        var play = Plays.Taps(90, notes: 100);
        archive.Save(play, Plays.Chart("Late", "Tests", Hard.Reason));
        scene.Wait(archive.LastSave);
        // As a run that opened here before its archive file was read: the panel shows no best yet (a chart never played).
        archive.archiveData.musicPack.Clear();
        Bar.RefreshBest();
        Assert.Equal("—", Bar.score.text);

        archive.LoadArchiveAsync();
        scene.Wait(archive.LastLoad);
        Assert.Equal(ResultSheetFormat(play), Bar.score.text);
    }

    private static string ResultSheetFormat(Grade grade) => Scenes.End.ResultSheet.FormatScore(grade.Score);

    [Fact]
    public void TheBarHoldsTheRunsColourListAndEveryDifficultyHasAColour()
    {
        var host = new Framebeat.Engine.Hosting.HeadlessHost();
        host.Runtime.MakeCurrent();
        // A component made before the global data wakes keeps the list it took.
        host.Runtime.BeginBuild();
        var global = new GameObject("GlobalData").AddComponent<GlobalData>();
        var early = global.hardColor;
        host.Runtime.EndBuild();
        Assert.Same(early, GlobalData.Instance.hardColor);
        Assert.Equal(Enum.GetValues<Hard>().Length, early.Count);
        Assert.DoesNotContain(Color.white, early);
        Assert.Equal(early.Count, early.Distinct().Count());
        host.Dispose();

        using var songs = new TestSongs();
        using var scene = new SelectScene([songs.AddPlain("Delta")]);
        Assert.Same(GlobalData.Instance.hardColor, Bar.buttonEdgeColor);
        Assert.NotEqual(Color.white, Bar.ColorOf(Hard.Special));
    }
}
