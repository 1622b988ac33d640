using System.Text;
using Data.ChartData;
using Data.Enumerate;
using Library.Import;
using Library.Import.Formats;

namespace Framebeat.Game.Tests.Songs;

/// <summary>
/// Each format's reading on small files written from the formats' documentation, through the whole import: note times
/// to 1 ms, kinds, lanes and counts as the game reads the written charts back.
/// </summary>
public class ConversionTests
{
    private const float Ms = 0.001f;

    private static ReadBack Only(ImportSummary summary, Hard hard = Hard.Intuition)
    {
        Assert.Empty(summary.Skipped);
        var song = Assert.Single(summary.Added);
        return ImportSandbox.Charts(song.Folder)[hard];
    }

    private static void AssertNotes(ReadBack chart, params (double Time, NoteType Kind, double Hold)[] expected)
    {
        var got = chart.Notes.Select(n => (n.Time, n.Kind, n.Hold)).ToList();
        Assert.True(expected.Length == got.Count, $"expected {expected.Length} notes, got {got.Count}: {string.Join(", ", got)}");
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(got[i].Time - expected[i].Time) <= Ms, $"note {i}: time {got[i].Time} instead of {expected[i].Time}");
            Assert.Equal(expected[i].Kind, got[i].Kind);
            Assert.True(Math.Abs(got[i].Hold - expected[i].Hold) <= Ms, $"note {i}: hold {got[i].Hold} instead of {expected[i].Hold}");
        }
        // The metadata counts what the chart holds, by the counting tool's rules.
        Assert.Equal(got.Count, chart.Meta.trueNoteCount);
        Assert.Equal(got.Count(n => n.Kind == NoteType.Hold), chart.Meta.trueHoldCount);
        Assert.Equal(got.Count(n => n.Kind == NoteType.Tap), chart.Meta.trueTapCount);
    }

    [Fact]
    public void OsuManiaColumnsHoldsAndSimultaneousNotes()
    {
        using var box = new ImportSandbox();
        var chart = Only(box.Import(box.Input("mania", "osu/mania.osu", "click.ogg")));
        AssertNotes(chart, (0.5, NoteType.Tap, 0), (0.5, NoteType.Tap, 0), (0.75, NoteType.Hold, 0.5), (1.0, NoteType.Tap, 0));
        // Four columns spread over the line from left to right; the two struck together are marked so.
        Assert.Equal([-0.8f, -0.267f, 0.267f, 0.8f], chart.Notes.Select(n => MathF.Round(n.X, 3)).ToArray());
        Assert.Equal([true, true, false, false], chart.Chart.boxes[0].lines[0].onlineNotes.Select(n => n.hasOther).ToArray());
        Assert.Equal("マニアテスト", chart.Meta.musicName);
        Assert.Equal("Mapper", chart.Meta.chartWriter);
        Assert.Equal("120-240", chart.Meta.musicBpmText);
    }

    [Fact]
    public void OsuSpeedFollowsInheritedVelocityAndTempoInMania()
    {
        using var box = new ImportSandbox();
        var chart = Only(box.Import(box.Input("mania", "osu/mania.osu", "click.ogg")));
        var far = chart.Chart.boxes[0].lines[0].far;
        float speed = new ImportConfig().baseSpeed;
        // 0–1 s at 1 (the main beat), 1–2 s at the green line's 2, from 2 s at 1 × the doubled tempo.
        (float from, float to, float factor)[] spans = [(0.1f, 0.9f, 1f), (1.1f, 1.9f, 2f), (2.1f, 2.9f, 2f)];
        foreach (var (from, to, factor) in spans)
        {
            float slope = (far.Evaluate(to) - far.Evaluate(from)) / (to - from);
            Assert.Equal(speed * factor, slope, 3);
        }
    }

    [Fact]
    public void OsuSlidersLastTheirRepeatsAndSpinnersBecomeHolds()
    {
        using var box = new ImportSandbox();
        var chart = Only(box.Import(box.Input("std", "osu/standard.osu", "click.ogg")));
        // 140 px at 1.4 × 100 px a beat of 400 ms, twice: 800 ms. 70 px at half velocity, three times: 1200 ms.
        AssertNotes(chart, (0.3, NoteType.Hold, 0.8), (1.5, NoteType.Hold, 1.2), (3.0, NoteType.Tap, 0), (3.5, NoteType.Hold, 1.0), (5.0, NoteType.Tap, 0));
        // Positions follow x across the playfield: 0 → left end of the band, 256 → middle, 512 → right end.
        Assert.Equal([-0.8f, -0.8f, 0f, 0f, 0.8f], chart.Notes.Select(n => MathF.Round(n.X, 2)).ToArray());
    }

    [Fact]
    public void OsuTaikoDonKatRollsAndFinishers()
    {
        using var box = new ImportSandbox();
        var chart = Only(box.Import(box.Input("taiko", "osu/taiko.osu", "click.ogg")));
        AssertNotes(chart, (0.5, NoteType.Tap, 0), (1.0, NoteType.Tap, 0), (1.5, NoteType.Tap, 0), (2.0, NoteType.Tap, 0), (2.5, NoteType.Hold, 0.25));
        // Don on the left, kat (whistle or clap) on the right, the roll in the middle; a finisher ripples its box.
        Assert.Equal([-0.8f, 0.8f, 0.8f, -0.8f, 0f], chart.Notes.Select(n => MathF.Round(n.X, 2)).ToArray());
        var notes = chart.Chart.boxes[0].lines[0].onlineNotes;
        Assert.Equal(NoteEffect.Ripple | NoteEffect.CommonEffect, notes[3].effect);
        Assert.Equal(NoteEffect.CommonEffect, notes[0].effect);
    }

    [Fact]
    public void OsuFilesBeforeVersionFiveArePlayed24MsLater()
    {
        using var box = new ImportSandbox();
        AssertNotes(Only(box.Import(box.Input("early", "osu/early.osu", "click.ogg"))), (1.024, NoteType.Tap, 0));
    }

    [Fact]
    public void StepManiaOffsetTempoChangesStopsHoldsRollsMinesAndFakes()
    {
        using var box = new ImportSandbox();
        var summary = box.Import(box.Input("sm", "sm/timing.sm", "click.ogg"));
        // Easy (meter 2) comes before Hard (meter 7).
        var easy = Only(summary, Hard.Intuition);
        var hard = ImportSandbox.Charts(summary.Added[0].Folder)[Hard.Anatomy];
        // Offset −0.1: beat 0 at 0.1 s; 120 BPM; the stop of 0.5 s on beat 2 comes after its note; 240 BPM from beat 4.
        // The mine and the fake are left out.
        AssertNotes(hard, (0.1, NoteType.Tap, 0), (1.1, NoteType.Tap, 0), (2.6, NoteType.Hold, 0.5));
        // A roll is a hold; a lift is a tap.
        AssertNotes(easy, (2.6, NoteType.Hold, 0.5), (3.35, NoteType.Tap, 0));
        Assert.Equal("2", easy.Meta.chartLevel);
        Assert.Equal("7", hard.Meta.chartLevel);
        Assert.Equal("Stepper", hard.Meta.chartWriter);
    }

    [Fact]
    public void StepManiaDelaysComeBeforeTheirNotesAndWarpedNotesAreLeftOut()
    {
        using var box = new ImportSandbox();
        var chart = Only(box.Import(box.Input("ssc", "sm/warps.ssc", "click.ogg")));
        AssertNotes(chart, (0, NoteType.Tap, 0), (1.25, NoteType.Tap, 0), (2.25, NoteType.Tap, 0));
        Assert.Equal("Chart Author", chart.Meta.chartWriter);
        Assert.Equal("11", chart.Meta.chartLevel);
    }

    [Fact]
    public void FretsChartFileChordsSustainsOpenNotesAndTheIniDelay()
    {
        using var box = new ImportSandbox();
        var summary = box.Import(box.Input("fof", "fof/song.ini", "fof/notes.chart", "fof/song.ogg", "fof/guitar.ogg"));
        var easy = Only(summary, Hard.Intuition);
        var expert = ImportSandbox.Charts(summary.Added[0].Folder)[Hard.Anatomy];
        // 120 BPM at 192 ticks a beat, 240 BPM from tick 768; the ini's delay of 100 ms moves every note.
        AssertNotes(expert, (0.1, NoteType.Tap, 0), (0.1, NoteType.Tap, 0), (0.6, NoteType.Hold, 1.0), (2.1, NoteType.Tap, 0), (2.225, NoteType.Tap, 0));
        // Green and yellow of the chord keep their lanes; the open note takes the middle one.
        Assert.Equal([-0.8f, 0f, -0.4f, 0.8f, 0f], expert.Notes.Select(n => MathF.Round(n.X, 2)).ToArray());
        // Half a beat held is not a sustain.
        AssertNotes(easy, (0.1, NoteType.Tap, 0), (2.1, NoteType.Tap, 0));
        Assert.Equal(("Ini Song", "Ini Band", "Ini Fretter"), (expert.Meta.musicName, expert.Meta.musicWriter, expert.Meta.chartWriter));
    }

    [Fact]
    public void FretsMidiTempoMapSustainsAndDifficulties()
    {
        using var box = new ImportSandbox();
        string folder = box.Input("mid", "fof/song.ogg");
        File.WriteAllText(Path.Combine(folder, "song.ini"), "[song]\nname = Midi Song\nartist = Band\n");
        // 480 ticks a beat, 120 BPM, then 60 BPM from tick 960. Expert: green tap, red held 2 beats, yellow after the change.
        File.WriteAllBytes(Path.Combine(folder, "notes.mid"), Midi(480,
            [(0, 500_000), (960, 1_000_000)],
            [(96, 0, 48), (97, 480, 1440), (98, 1440, 1500), (84, 0, 60)]));
        var summary = box.Import(folder);
        var charts = ImportSandbox.Charts(summary.Added.Single().Folder);
        AssertNotes(charts[Hard.Intuition], (0, NoteType.Tap, 0));
        AssertNotes(charts[Hard.Anatomy], (0, NoteType.Tap, 0), (0.5, NoteType.Hold, 1.5), (2.0, NoteType.Tap, 0));
        Assert.Equal("60-120", charts[Hard.Anatomy].Meta.musicBpmText);
    }

    [Fact]
    public void StemsAreMixedIntoOneStereoTrack()
    {
        using var box = new ImportSandbox();
        var song = box.Import(box.Input("fof", "fof/song.ini", "fof/notes.chart", "fof/song.ogg", "fof/guitar.ogg")).Added.Single();
        string wav = Path.Combine(song.Folder, "Music", "Music.wav");
        using var reader = Framebeat.Engine.Audio.AudioPcmReader.Open(wav);
        Assert.Equal(2, reader.Channels);
        Assert.Equal(3.0, reader.LengthSeconds, 1);
        // Both stems are heard: the mix has more energy than either stem alone.
        Assert.True(Rms(wav) > Math.Max(Rms(Path.Combine(box.Inputs, "fof", "song.ogg")), Rms(Path.Combine(box.Inputs, "fof", "guitar.ogg"))));
    }

    [Theory]
    [InlineData("click.ogg", ".ogg")]
    [InlineData("click.mp3", ".mp3")]
    [InlineData("click.wav", ".wav")]
    public void SingleMusicFilesAreKeptAsTheyCame(string music, string stored)
    {
        using var box = new ImportSandbox();
        string folder = box.Input("sm", "sm/timing.sm", music);
        File.WriteAllText(Path.Combine(folder, "timing.sm"), File.ReadAllText(Path.Combine(folder, "timing.sm")).Replace("click.ogg", music, StringComparison.Ordinal));
        var song = box.Import(folder).Added.Single();
        string file = Path.Combine(song.Folder, "Music", "Music" + stored);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, music)), File.ReadAllBytes(file));
        // The game's own clip loading reads it (MP3 through the managed decoder).
        using var clip = Framebeat.Engine.Audio.AudioClip.Load(file);
        Assert.InRange(clip.length, 1.4f, 3.1f);
    }

    [Theory]
    [InlineData(932, "ステップ", "Shift-JIS")]
    [InlineData(1252, "Café Noir", "Windows-1252")]
    [InlineData(65001, "Plain ünïcode", null)]
    public void TextsInOtherEncodingsAreReadAndNamed(int codePage, string title, string? named)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        using var box = new ImportSandbox();
        string folder = box.Input("enc", "sm/timing.sm", "click.ogg");
        string text = File.ReadAllText(Path.Combine(folder, "timing.sm")).Replace("Step Test", title, StringComparison.Ordinal);
        File.WriteAllBytes(Path.Combine(folder, "timing.sm"), Encoding.GetEncoding(codePage).GetBytes(text));
        var song = box.Import(folder).Added.Single();
        Assert.Equal(title, song.Title);
        Assert.Equal(named is not null, song.Notes.Any(n => n.Contains(named ?? "-", StringComparison.Ordinal)));
    }

    [Fact]
    public void AChartFileThatCannotBeReadIsNamed()
    {
        const string file = "song.sm";
        // A folder where the file should be: the read fails as an unreadable file does.
        var folder = Directory.CreateTempSubdirectory("framebeat-unreadable-").FullName;
        try
        {
            string path = Directory.CreateDirectory(Path.Combine(folder, file)).FullName;
            var e = Assert.Throws<ImportException>(() => TextDecoding.ReadFile(path));
            Assert.StartsWith(file + ": cannot be read (", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Rms(string path)
    {
        using var r = Framebeat.Engine.Audio.AudioPcmReader.Open(path);
        var buffer = new float[4096 * r.Channels];
        double sum = 0;
        long count = 0;
        int n;
        while ((n = r.Read(buffer, 4096)) > 0)
        {
            for (int i = 0; i < n * r.Channels; i++)
            {
                sum += buffer[i] * buffer[i];
            }
            count += n * r.Channels;
        }
        return Math.Sqrt(sum / count);
    }

    /// <summary>A format-1 MIDI file: a tempo track, then a "PART GUITAR" track with (key, start, end) notes.</summary>
    internal static byte[] Midi(int division, (long Tick, int Micros)[] tempos, (int Key, long Start, long End)[] notes)
    {
        var tempo = new List<(long, byte[])>();
        foreach (var (tick, micros) in tempos)
        {
            tempo.Add((tick, [0xFF, 0x51, 3, (byte)(micros >> 16), (byte)(micros >> 8), (byte)micros]));
        }
        var guitar = new List<(long, byte[])> { (0, [0xFF, 0x03, 11, .. "PART GUITAR"u8.ToArray()]) };
        foreach (var (key, start, end) in notes)
        {
            guitar.Add((start, [0x90, (byte)key, 100]));
            guitar.Add((end, [0x80, (byte)key, 0]));
        }
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange([0, 0, 0, 6, 0, 1, 0, 2, (byte)(division >> 8), (byte)division]);
        foreach (var track in new[] { tempo, guitar })
        {
            var body = new List<byte>();
            long at = 0;
            foreach (var (tick, ev) in track.OrderBy(e => e.Item1))
            {
                body.AddRange(Vlq(tick - at));
                body.AddRange(ev);
                at = tick;
            }
            body.AddRange([0, 0xFF, 0x2F, 0]);
            file.AddRange("MTrk"u8.ToArray());
            file.AddRange([(byte)(body.Count >> 24), (byte)(body.Count >> 16), (byte)(body.Count >> 8), (byte)body.Count]);
            file.AddRange(body);
        }
        return [.. file];
    }

    private static byte[] Vlq(long value)
    {
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        while ((value >>= 7) > 0)
        {
            bytes.Insert(0, (byte)(0x80 | (value & 0x7F)));
        }
        return [.. bytes];
    }
}
