using Data.ChartData;
using Data.Enumerate;
using Library.Import;

namespace Framebeat.Game.Tests.Songs;

/// <summary>How converted notes are placed, ordered into difficulties and moved.</summary>
public class ChartBuilderTests
{
    private static readonly ImportConfig Config = new();

    private static SourceSong Song(params SourceChart[] charts) => new()
    {
        Format = "test",
        Title = "T",
        Artist = "A",
        Beats = [.. Enumerable.Range(0, 40).Select(i => i * 0.5)],
        Charts = [.. charts],
    };

    private static List<(int Box, Note Note)> Placed(BuiltChart built) =>
        [.. built.Chart.boxes.SelectMany((b, i) => b.lines[0].onlineNotes.Select(n => (i, n)))];

    /// <summary>No two notes of one box in view together (struck at the same time, or one within a hold) closer than the spacing.</summary>
    private static void AssertNoOverlap(BuiltChart built)
    {
        var notes = Placed(built);
        foreach (var (box, a) in notes)
        {
            foreach (var (otherBox, b) in notes)
            {
                if (ReferenceEquals(a, b) || box != otherBox)
                {
                    continue;
                }
                bool together = a.hitTime <= b.EndTimeOrHit() + 0.001 && b.hitTime <= a.EndTimeOrHit() + 0.001;
                Assert.False(together && MathF.Abs(a.positionX - b.positionX) < Config.noteSpacing - 1e-3f,
                    $"notes at {a.hitTime} (x {a.positionX}) and {b.hitTime} (x {b.positionX}) overlap in box {box}");
            }
        }
    }

    public static TheoryData<string, SourceChart, int> Crowds => new()
    {
        // Seven notes struck at once at the same place across the playfield: five fit a box, two go to a second box.
        { "chord of seven", new SourceChart { Notes = [.. Enumerable.Range(0, 7).Select(_ => SourceNote.Tap(1.0, 0.5))] }, 2 },
        // A tap inside a hold at the hold's place moves aside; one after the hold may take its place again.
        { "tap under a hold", new SourceChart { Notes = [SourceNote.Hold(1.0, 3.0, 0.5), SourceNote.Tap(2.0, 0.5), SourceNote.Tap(3.5, 0.5)] }, 1 },
        // Eight columns: two boxes of four, never crowded whatever is struck together.
        { "eight columns", new SourceChart { Lanes = 8, Notes = [.. Enumerable.Range(0, 8).Select(c => SourceNote.Tap(1.0, c)), .. Enumerable.Range(0, 8).Select(c => SourceNote.Hold(2.0, 3.0, c))] }, 2 },
        // Notes close together in time but not together stay where their source puts them.
        { "a quick stream", new SourceChart { Notes = [.. Enumerable.Range(0, 16).Select(i => SourceNote.Tap(1.0 + (i * 0.05), 0.5))] }, 1 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void NotesInViewTogetherNeverOverlap(string name, SourceChart chart, int boxes)
    {
        var built = new ChartBuilder(Config, 4).Build(Song(chart), chart, 10)!;
        Assert.True(built is not null, name);
        Assert.Equal(boxes, built.Chart.boxes.Length);
        Assert.Equal(chart.Notes.Count, Placed(built).Count);
        AssertNoOverlap(built);
        Assert.All(built.Chart.boxes, b => Assert.Equal(4, b.lines.Length));
        if (name == "a quick stream")
        {
            Assert.All(Placed(built), p => Assert.Equal(0f, p.Note.positionX));
        }
        if (name == "tap under a hold")
        {
            var placed = Placed(built).Select(p => p.Note).ToList();
            Assert.NotEqual(placed[0].positionX, placed[1].positionX);
            Assert.Equal(placed[0].positionX, placed[2].positionX);
        }
    }

    [Fact]
    public void DifficultiesGoOntoTheFiveInOrderOfLevelAndASixthStartsASecondEntry()
    {
        using var box = new ImportSandbox();
        // Seven charts rated 9, 1, 5, 3, 7, 2, 8 in file order.
        int[] ratings = [9, 1, 5, 3, 7, 2, 8];
        string folder = box.Input("many", "click.ogg");
        var text = new System.Text.StringBuilder("#TITLE:Many;#ARTIST:A;#CREDIT:C;#MUSIC:click.ogg;#OFFSET:0;#BPMS:0=120;\n");
        foreach (var r in ratings)
        {
            text.Append($"#NOTES:dance-single:d:Edit:{r}:0:\n1000\n0100\n0010\n0001\n;\n");
        }
        File.WriteAllText(Path.Combine(folder, "many.sm"), text.ToString());
        var summary = box.Import(folder);
        Assert.Empty(summary.Skipped);
        Assert.Equal(2, summary.Added.Count);
        var first = ImportSandbox.Charts(summary.Added[0].Folder);
        var second = ImportSandbox.Charts(summary.Added[1].Folder);
        Assert.Equal(["1", "2", "3", "5", "7"], Enum.GetValues<Hard>().Select(h => first[h].Meta.chartLevel).ToArray());
        Assert.Equal(["8", "9"], second.Values.Select(c => c.Meta.chartLevel).ToArray());
        Assert.Equal([Hard.Intuition, Hard.Anatomy], second.Keys.ToArray());
        // Each difficulty is filed under its own slot, and the second entry is a song of its own in the save archive.
        Assert.All(first, kv => Assert.Equal(kv.Key, kv.Value.Meta.hard));
        Assert.Equal(("Many", "Many (2)"), (first[Hard.Intuition].Meta.musicName, second[Hard.Intuition].Meta.musicName));
    }

    [Fact]
    public void TheBoxFadesInPulsesOnTheBeatAndEveryListStaysInOrder()
    {
        var chart = new SourceChart { Notes = [SourceNote.Tap(2.0, 0.5), SourceNote.Tap(8.0, 0.5)] };
        var built = new ChartBuilder(Config, 4).Build(Song(chart), chart, 12)!;
        var e = built.Chart.boxes[0].boxEvents;
        Event[][] lists = [e.moveX, e.moveY, e.rotate, e.alpha, e.scaleX, e.scaleY, e.centerX, e.centerY, e.lineAlpha];
        foreach (var list in lists)
        {
            for (int i = 1; i < list.Length; i++)
            {
                Assert.True(list[i].startTime >= list[i - 1].endTime, "events overlap");
            }
        }
        Assert.Equal(0f, e.alpha[0].startValue);
        Assert.True(e.alpha[0].endTime <= 2.0f);
        // A pulse on every beat from shortly before the first note: bigger on the first beat of a bar.
        var pulses = e.scaleY.Where(p => p.endTime > p.startTime).ToList();
        Assert.True(pulses.Count > 10);
        Assert.All(pulses, p => Assert.Contains(p.startTime, Song(chart).Beats.Select(b => (float)b)));
        Assert.True(pulses[0].startValue > pulses[1].startValue);
        Assert.Empty(ChartValidator.Validate(built.Chart));
    }

    [Fact]
    public void EveryNoteKeepsItsSourceTimeWithinAMillisecondAtAnyPointOfALongSong()
    {
        var chart = new SourceChart { Notes = [.. Enumerable.Range(0, 2000).Select(i => SourceNote.Tap(0.1234567 + (i * 0.3333333), i % 5 / 4.0))] };
        var built = new ChartBuilder(Config, 4).Build(Song(chart), chart, 700)!;
        var read = ChartReader.Read(ChartJsonWriter.Write(built.Chart));
        var times = read.boxes.SelectMany(b => b.lines[0].onlineNotes).Select(n => (double)n.hitTime).Order().ToList();
        var source = chart.Notes.Select(n => n.Time).Order().ToList();
        Assert.Equal(source.Count, times.Count);
        Assert.All(source.Zip(times), p => Assert.InRange(Math.Abs(p.First - p.Second), 0, 0.001));
    }
}

internal static class NoteExtensions
{
    public static float EndTimeOrHit(this Note n) => n.noteType == NoteType.Hold ? n.hitTime + n.holdTime : n.hitTime;
}
