using Data.ChartData;
using Data.Enumerate;
using Newtonsoft.Json;

namespace Framebeat.Game.Tests.Tools;

public sealed class ChartCountTests
{
    /// <summary>Online: two taps, a hold, both full-flick kinds, a point; offline: a tap and a drag.</summary>
    private static string Chart() => TestChart.OneLine(
        online: [(NoteType.Tap, 1f), (NoteType.Hold, 2f), (NoteType.Tap, 3f), (NoteType.FullFlickPink, 4f), (NoteType.FullFlickBlue, 5f), (NoteType.Point, 6f)],
        offline: [(NoteType.Tap, 1.5f), (NoteType.Drag, 2.5f)]);

    [Fact]
    public void CountsTheNotesOfBothSidesByKindAndMeasuresTheMusicKeepingTheOtherFields()
    {
        using var temp = new TempFolder();
        var chart = temp.Write("Chart.json", Chart());
        var meta = temp.Write("MetaData.json", """{"musicName":"Song","musicWriter":"Writer","chartLevel":"7","hard":2,"offset":0.25,"fakeTapCount":9,"trueDragCount":40,"noteCount":99}""");
        var music = temp.WriteSilence("music.wav", 12.5);

        var (code, _, error) = ToolRun.Run("chart", "count", chart, meta, "--music", music);

        Assert.True(code == 0, error);
        var read = MetaDataReader.Read(File.ReadAllText(meta));
        Assert.Equal((3, 1, 1, 0, 2, 1), (read.trueTapCount, read.trueHoldCount, read.trueDragCount, read.trueFlickCount, read.trueFullFlickCount, read.truePointCount));
        Assert.Equal(8, read.trueNoteCount);
        Assert.Equal(8, read.noteCount);
        Assert.Equal(12.5f, read.musicLength, 3);
        Assert.Equal(("Song", "Writer", "7", Hard.Reason, 0.25f, 9), (read.musicName, read.musicWriter, read.chartLevel, read.hard, read.offset, read.fakeTapCount));
        Assert.DoesNotContain('\n', File.ReadAllText(meta));
    }

    [Fact]
    public void FindsTheSongsMusicAndStartsANewMetadataWithTheDifficultyOfItsFolder()
    {
        using var temp = new TempFolder();
        var chart = temp.Write(Path.Combine("Song", "ChartFile", "Schizoid", "Chart.json"), Chart());
        temp.WriteSilence(Path.Combine("Song", "Music", "Music.wav"), 30);
        var meta = Path.Combine(temp.Path, "Song", "ChartFile", "Schizoid", "MetaData.json");

        var (code, _, error) = ToolRun.Run("chart", "count", chart, meta);

        Assert.True(code == 0, error);
        var read = MetaDataReader.Read(File.ReadAllText(meta));
        Assert.Equal(Hard.Schizoid, read.hard);
        Assert.Equal(30f, read.musicLength, 3);
        Assert.Equal("", read.musicName);
    }

    [Theory]
    [InlineData("broken metadata", "not a metadata document")]
    [InlineData("broken chart", "Chart.json")]
    [InlineData("no music", "give it with --music")]
    public void AnInputThatCannotBeReadLeavesTheMetadataAsItWas(string problem, string message)
    {
        using var temp = new TempFolder();
        var chart = temp.Write("Chart.json", problem == "broken chart" ? """{"boxes":[{"lines":[]}]}""" : Chart());
        var metaText = problem == "broken metadata" ? "{\"musicName\": \"Song\", " : """{"musicName":"Song"}""";
        var meta = temp.Write("MetaData.json", metaText);
        var args = new List<string> { "chart", "count", chart, meta };
        if (problem != "no music")
        {
            args.AddRange(["--music", temp.WriteSilence("music.wav", 1)]);
        }

        var (code, _, error) = ToolRun.Run([.. args]);

        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Equal(metaText, File.ReadAllText(meta));
    }
}

/// <summary>Small compiled charts for the tool tests: one box, one line scrolling one unit per second.</summary>
internal static class TestChart
{
    public static string OneLine((NoteType Kind, float Time)[] online, (NoteType Kind, float Time)[]? offline = null, int lines = 1)
    {
        object Note((NoteType Kind, float Time) n) => new { noteType = (int)n.Kind, hitTime = n.Time, holdTime = n.Kind == NoteType.Hold ? 0.5f : 0f, effect = 4, positionX = 0f, isClockwise = false, hasOther = false };
        var far = new { keys = new[] { new { time = 0f, value = 0f, inTangent = 1f, outTangent = 1f }, new { time = 100f, value = 100f, inTangent = 1f, outTangent = 1f } } };
        var none = Array.Empty<object>();
        object Line(int i) => new
        {
            onlineNotes = i == 0 ? online.Select(Note).ToArray() : none,
            offlineNotes = i == 0 ? (offline ?? []).Select(Note).ToArray() : none,
            speed = none,
            far,
            career = far,
        };
        return JsonConvert.SerializeObject(new
        {
            boxes = new[]
            {
                new
                {
                    boxEvents = new { moveX = none, moveY = none, rotate = none, alpha = none, scaleX = none, scaleY = none, centerX = none, centerY = none, lineAlpha = none },
                    lines = Enumerable.Range(0, lines).Select(Line).ToArray(),
                },
            },
            texts = none,
        });
    }
}
