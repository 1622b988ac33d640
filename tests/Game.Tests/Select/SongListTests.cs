using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Play;
using Scenes.SelectMusic;
using static Framebeat.Game.Tests.ScreenHarness;
using static Framebeat.Game.Tests.Select.SelectScene;

namespace Framebeat.Game.Tests.Select;

/// <summary>The song list: where it opens, how it comes to rest and snaps, and the ways the player moves it.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class SongListTests
{
    private static string[] Songs(TestSongs songs, int count) => [.. Enumerable.Range(0, count).Select(i => songs.AddPlain("Song " + i))];

    /// <summary>The world y of the viewport's middle and of an entry.</summary>
    private static float Offset(int index) => List.musicListItems[index].transform.position.Y - List.parent.transform.position.Y;

    [Theory]
    [InlineData(4, 0, 1.001f)]
    [InlineData(4, 3, 0.001f)]
    [InlineData(1, 0, 1.001f)]
    public void TheListOpensWithTheSelectedSongInTheMiddle(int count, int index, float start)
    {
        Assert.Equal(start, MusicListContent.StartValue(index, count), 6);
        using var songs = new TestSongs();
        using var scene = new SelectScene(Songs(songs, count), index);

        // The scrollbar keeps its value inside 0..1; the entry sits in the middle all the same.
        if (count > 1)
        {
            Assert.Equal(Math.Clamp(start, 0f, 1f), List.scrollbar.value, 6);
        }
        Assert.InRange(Offset(index), -1f, 1f);
        Assert.Equal(index, List.NearestIndex());

        // A snap with the list at rest keeps the song (for a single song: at the top end, no division by zero).
        List.Rectify();
        Assert.True(scene.Settle());
        Assert.Equal(index, Selection.CurrentMusicIndex);
        Assert.False(float.IsNaN(List.scrollbar.value));
        Assert.InRange(Offset(index), -1f, 1f);
    }

    /// <summary>An entry shows its song's name from the Intuition metadata; without one, the song's folder name.</summary>
    [Theory]
    [InlineData("Lumen", true, "Lumen")]
    [InlineData("", true, null)]
    [InlineData(null, true, null)]
    [InlineData("Lumen", false, null)]
    public void AnEntryWithoutASongNameShowsTheSongsFolderName(string? name, bool intuition, string? shown)
    {
        using var songs = new TestSongs();
        string meta = TestSongs.Meta("Named", Hard.Intuition, "3");
        meta = name is null ? meta.Replace("\"musicName\":\"Named\",", "", StringComparison.Ordinal) : meta.Replace("\"Named\"", $"\"{name}\"", StringComparison.Ordinal);
        string folder = songs.Add("Untitled", (intuition ? Hard.Intuition : Hard.Anatomy, meta, TestSongs.ValidChart));
        using var scene = new SelectScene([folder], hard: intuition ? Hard.Intuition : Hard.Anatomy);
        Assert.Equal(shown ?? folder, List.musicListItems[0].musicName.text);
    }

    [Fact]
    public void ASnapStartedWhileTheListMovesWaitsInTenthSecondSamplesUntilItRests()
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene(Songs(songs, 6));
        var fingers = new Fingers();
        scene.Host.Runtime.Input.AddSource(fingers);
        var start = Centre((RectTransform)List.musicListItems[0].transform);
        // A quick upward flick: the finger leaves the first entry (which starts the snap) and the list coasts on.
        fingers.Down(1, start);
        scene.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            fingers.Move(1, start + new Vector2(0, 60 * i));
            scene.Host.Step();
        }
        fingers.Up(1);
        Assert.True(List.isBusy);

        var samples = new List<(float time, float value)>();
        float last = List.lastFrameValue;
        int selected = -1;
        List.onSongSelected += i => selected = i;
        for (int frame = 0; frame < 600 && !List.IsGliding; frame++)
        {
            scene.Host.Step();
            if (List.lastFrameValue != last)
            {
                last = List.lastFrameValue;
                samples.Add((Time.time, last));
            }
        }
        Assert.True(List.IsGliding, "the snap never found the list at rest");
        Assert.True(samples.Count >= 3, $"the list coasted for only {samples.Count} samples");
        for (int i = 1; i < samples.Count; i++)
        {
            Assert.InRange(samples[i].time - samples[i - 1].time, 0.099f, 0.1f + (1f / 60f) + 0.001f);
            // Every sample but the one that found rest still saw the list move by dragSpeed or more.
            Assert.True(MathF.Abs(samples[i].value - samples[i - 1].value) >= List.dragSpeed);
        }
        Assert.True(MathF.Abs(List.scrollbar.value - samples[^1].value) < List.dragSpeed);
        Assert.Equal(-1, selected);
        Assert.True(scene.Settle());
        Assert.Equal(List.NearestIndex(), selected);
        Assert.True(selected > 0, "the flick moved the list on");
    }

    [Fact]
    public void AHeldListIsNeverAtRest()
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene(Songs(songs, 4));
        var fingers = new Fingers();
        scene.Host.Runtime.Input.AddSource(fingers);
        var start = Centre((RectTransform)List.musicListItems[0].transform);
        fingers.Down(1, start);
        scene.Host.Step();
        fingers.Move(1, start + new Vector2(0, 225));
        scene.Host.Step();
        // A snap asked for while the finger holds the list (another pointer leaving an entry).
        List.Rectify();
        scene.Host.Step(60);
        // The finger has been still for a second over the space between two songs: no glide fights it.
        Assert.True(List.isBusy);
        Assert.False(List.IsGliding);
        fingers.Up(1);
        Assert.True(scene.Settle());
        Assert.InRange(Offset(Selection.CurrentMusicIndex), -1f, 1f);
    }

    [Fact]
    public void TwoEntriesEquallyFarFromTheMiddleGoToTheLowerIndex()
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene(Songs(songs, 4));
        var content = (RectTransform)List.transform;
        // Halfway between the second and the third song (entries are 150 units apart, the canvas is at scale 1).
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, 1.5f * List.itemHeight);
        scene.Host.Step();
        Assert.Equal(Offset(1), -Offset(2));
        List.Rectify();
        Assert.True(scene.Settle());
        Assert.Equal(1, Selection.CurrentMusicIndex);
    }

    [Fact]
    public void TheWheelClicksAndKeysMoveTheSelection()
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene(Songs(songs, 5));
        var view = (RectTransform)List.parent.transform;

        // One notch toward the player shows the next song, and the list snaps once the wheel stops.
        UISystem.Current.EventSystem.SetWheel(Centre(view), new Vector2(0, -1));
        scene.Host.Step();
        Assert.True(scene.Settle());
        Assert.Equal(1, Selection.CurrentMusicIndex);
        UISystem.Current.EventSystem.SetWheel(Centre(view), new Vector2(0, -2));
        scene.Host.Step();
        Assert.True(scene.Settle());
        Assert.Equal(3, Selection.CurrentMusicIndex);
        scene.Press(Key.Up);
        scene.Press(Key.Up);
        Assert.True(scene.Settle());
        Assert.Equal(1, Selection.CurrentMusicIndex);
        scene.Press(Key.Down);
        Assert.True(scene.Settle());
        Assert.Equal(2, Selection.CurrentMusicIndex);

        // A click on a visible entry brings it to the middle.
        scene.Click((RectTransform)List.musicListItems[3].transform);
        Assert.True(scene.Settle());
        Assert.Equal(3, Selection.CurrentMusicIndex);
        Assert.InRange(Offset(3), -1f, 1f);
    }

    [Theory]
    [InlineData(1280, 720, 1000f, 500f, 0, 40, 1280, 640)]     // wider picture than the frame: cut at the top and bottom
    [InlineData(720, 1280, 1000f, 500f, 0, 460, 720, 360)]
    [InlineData(2000, 500, 1000f, 500f, 500, 0, 1000, 500)]    // taller frame than the picture: cut at the sides
    [InlineData(1003, 500, 1000f, 500f, 1, 0, 1000, 500)]      // integer halving of the cut
    [InlineData(1200, 600, 1000f, 500f, 0, 0, 1200, 600)]      // the same shape: the whole picture
    public void TheIllustrationIsTheMiddleOfThePictureInTheFramesShape(int width, int height, float frameW, float frameH, int x, int y, int w, int h)
    {
        var cut = MusicListContent.Crop(width, height, frameW, frameH);
        Assert.Equal((x, y, w, h), ((int)cut.x, (int)cut.y, (int)cut.width, (int)cut.height));
    }

    [Fact]
    public void TheSelectedSongsPictureIsCutToTheFrameAndKeptForTheResults()
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Pictured");
        songs.Picture(song, 1280, 720);
        using var scene = new SelectScene([songs.AddPlain("Plain"), song]);
        Assert.Null(Selection.currentCph);
        List.SnapTo(1);
        Assert.True(scene.Settle());
        var sprite = Selection.currentCph;
        Assert.NotNull(sprite);
        Assert.Same(sprite, List.illustrationTexture.sprite);
        Assert.Equal((0f, 40f, 1280f, 640f), (sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivotNormalized);
    }

    [Fact]
    public void EntriesFadeAwayFromTheMiddleAndInvisibleOnesTakeNoHits()
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene(Songs(songs, 8));
        var middle = List.musicListItems[0];
        Assert.Equal(1f, middle.currentAlpha, 2);
        Assert.Equal(middle.musicNameTextSize, middle.musicName.fontSize, 1);
        var far = List.musicListItems[7];
        Assert.True(far.currentAlpha < 0f);
        Assert.Equal(0f, far.musicName.color.a);
        Assert.Equal(far.musicNameTextSize / 2f, far.musicName.fontSize, 1);
        Assert.False(far.IsRaycastLocationValid(Vector2.Zero, null));
        Assert.True(middle.IsRaycastLocationValid(Vector2.Zero, null));
        var between = List.musicListItems[2];
        Assert.InRange(between.currentAlpha, 0.01f, 0.99f);
        Assert.InRange(between.musicName.fontSize, (between.musicNameTextSize / 2f) + 0.1f, between.musicNameTextSize - 0.1f);
    }
}
