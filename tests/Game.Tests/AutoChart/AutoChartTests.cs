using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Play;
using Framebeat.Tools.Charts;
using Library.AutoChart;

namespace Framebeat.Game.Tests.AutoChart;

/// <summary>The four charts made from a song made in code: valid, musical, playable.</summary>
[Collection(GameplayCollection.Name)]
public sealed class AutoChartTests
{
    private static readonly Lazy<AutoChartResult> Result = new(() =>
        Library.AutoChart.AutoChart.Generate(SyntheticSong.Make(128).Audio, new SongTags("Test Song", "Test Artist")));

    private static IEnumerable<Note> Notes(ChartData chart) => chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes));

    public static TheoryData<Hard> Hards() => [Hard.Intuition, Hard.Anatomy, Hard.Reason, Hard.Schizoid];

    private static GeneratedChart Chart(Hard hard) => Result.Value.Charts.Single(c => c.Hard == hard);

    [Theory]
    [MemberData(nameof(Hards))]
    public void EveryChartPassesTheValidatorAndTheChecksAndRoundTrips(Hard hard)
    {
        var c = Chart(hard);
        var read = ChartReader.ReadAll(ChartJsonWriter.Write(c.Chart));
        Assert.True(read.IsValid, string.Join("; ", read.Errors));
        Assert.Empty(ChartWarnings.Check(read.Chart!, c.Chart.boxes[0].lines.Length));
        var meta = MetaDataReader.Read(ChartJsonWriter.Write(c.Meta));
        Assert.Empty(ChartWarnings.CheckMetaData(read.Chart!, meta));
        Assert.Equal(("Test Song", "Test Artist", hard, Library.AutoChart.AutoChart.ChartWriter), (meta.musicName, meta.musicWriter, meta.hard, meta.chartWriter));
        Assert.Equal("128", meta.musicBpmText);
    }

    [Fact]
    public void DensityAndLevelRiseWithTheDifficulty()
    {
        var counts = Result.Value.Charts.Select(c => c.Meta.trueNoteCount).ToArray();
        var levels = Result.Value.Charts.Select(c => int.Parse(c.Meta.chartLevel, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.First < p.Second), string.Join(" ", counts));
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First < p.Second), string.Join(" ", levels));

        // Intuition: about one note a beat at most (notes struck together count once).
        double beat = 60 / 128.0;
        var times = Notes(Chart(Hard.Intuition).Chart).Select(n => (double)n.hitTime).Distinct().Order().ToArray();
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= beat * 0.95, $"{p.First:0.000} and {p.Second:0.000}"));

        // Schizoid: nearly every onset found.
        var onsets = Result.Value.Analysis.Onsets;
        Assert.True(Notes(Chart(Hard.Schizoid).Chart).Select(n => n.hitTime).Distinct().Count() >= onsets.Count * 0.9);
    }

    [Theory]
    [MemberData(nameof(Hards))]
    public void NotesSitOnOnsetsOrTheGridAndAreStruckTogetherOnlyOnAccentsWithinTheFingers(Hard hard)
    {
        var analysis = Result.Value.Analysis;
        var chart = Chart(hard).Chart;
        var notes = Notes(chart).ToList();
        var grid = new List<double>();
        for (int i = 0; i + 1 < analysis.Beats.Length; i++)
        {
            double a = analysis.Beats[i], l = analysis.Beats[i + 1] - a;
            grid.AddRange([a, a + (l / 4), a + (l / 3), a + (l / 2), a + (2 * l / 3), a + (3 * l / 4)]);
        }

        foreach (var n in notes)
        {
            bool near = analysis.Onsets.Any(o => Math.Abs(o.DetectedTime - n.hitTime) <= 0.01) || grid.Any(g => Math.Abs(g - n.hitTime) <= 0.01);
            Assert.True(near, $"{hard}: a note at {n.hitTime:0.000} s is neither on an onset nor on the grid");
        }

        foreach (var group in notes.GroupBy(n => n.hitTime).Where(g => g.Count() > 1))
        {
            var onset = analysis.Onsets.MinBy(o => Math.Abs(o.Time - group.Key))!;
            Assert.True(onset.Accent, $"{hard}: notes together at {group.Key:0.000} s, not on an accent");
            Assert.Equal(2, group.Count());
        }

        int most = MostFingers(notes);
        Assert.True(most <= (hard <= Hard.Anatomy ? 2 : 3), $"{hard}: {most} fingers at once");
    }

    /// <summary>
    /// A loud song of plain beats with one long held tone and a strong accent on the downbeat inside it: the
    /// harder charts strike the accent with two fingers beside the hold, the easy ones never need a third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hards))]
    public void AnAccentDuringAHoldNeedsNoThirdFingerInTheEasyCharts(Hard hard)
    {
        const double Beat = 0.5;
        var onsets = new List<Onset>();
        for (double t = 1; t < 29; t += Beat)
        {
            bool held = t == 3.0, accent = t == 4.0;
            onsets.Add(new Onset
            {
                Time = t, DetectedTime = t, Beat = t / Beat, OnGrid = true, Rank = held || accent ? 1 : 0.5f,
                Salience = accent ? 12 : held ? 6 : 3, Low = accent ? 0.4f : 0.1f, Mid = accent ? 0.2f : 0.8f, High = accent ? 0.4f : 0.1f,
                Pitch = 0.5f, Sustain = held ? 2.0 : 0, Accent = accent,
            });
        }

        var song = new SongAnalysis
        {
            Seconds = 30, Silent = false, Onsets = onsets, Beats = [.. Enumerable.Range(0, 60).Select(i => i * Beat)], FirstDownbeat = 0, MainBpm = 120,
            Tempos = [(0, 120)], Sections = [new Section { Start = 0, End = 30, Level = 2, Loudness = 3, FirstBeat = 0 }], LoudnessPerSecond = new float[30], PitchPerSecond = new float[30],
        };

        var notes = Notes(AutoCharter.Write(song, hard, new AutoChartOptions { LinesPerBox = 1 })).ToList();

        Assert.Contains(notes, n => n.noteType == NoteType.Hold && n.hitTime == 3f);
        Assert.Equal(hard <= Hard.Anatomy ? 2 : 3, MostFingers(notes));
    }

    /// <summary>Fingers down at once: holds running and notes struck.</summary>
    private static int MostFingers(List<Note> notes) =>
        notes.Select(n => notes.Count(h => h.noteType == NoteType.Hold && h != n && h.hitTime <= n.hitTime && n.hitTime <= h.hitTime + h.holdTime) + notes.Count(m => m.hitTime == n.hitTime)).DefaultIfEmpty(0).Max();

    [Fact]
    public void TheHarderChartsUseEveryNoteKind()
    {
        var kinds = Result.Value.Charts.Where(c => c.Hard >= Hard.Reason).SelectMany(c => Notes(c.Chart)).Select(n => n.noteType is NoteType.FullFlickBlue ? NoteType.FullFlickPink : n.noteType).ToHashSet();
        Assert.Equal([NoteType.Tap, NoteType.Hold, NoteType.Drag, NoteType.Flick, NoteType.Point, NoteType.FullFlickPink], kinds.Order());
    }

    [Theory]
    [MemberData(nameof(Hards))]
    public void PlaysAllPerfectUnderAutoplayAndByTheKeys(Hard hard)
    {
        var c = Chart(hard);
        foreach (bool keys in new[] { false, true })
        {
            using var play = new PlayRun(c.Chart, c.Meta, new Settings { autoPlay = !keys, musicVolume = 1 });
            var player = new KeyPlayer();
            if (keys)
            {
                play.Host.Runtime.Input.Keyboard = player;
            }

            Assert.True(play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: (int)((c.Meta.musicLength + 5) * 60), realTimeoutMs: 120_000));
            var g = play.Score;
            Assert.Equal((c.Meta.trueNoteCount, 0, 0, 0), (g.Perfect, g.Good, g.Bad, g.Miss));
        }
    }

    [Fact]
    public void SilenceGivesNoChartsButAnExplanationAndAPicture()
    {
        var result = Library.AutoChart.AutoChart.Generate(new PcmAudio(new float[44100 * 30], 1, 44100), new SongTags("Quiet", ""));
        Assert.Empty(result.Charts);
        Assert.Equal(Library.AutoChart.AutoChart.SilentExplanation, result.Explanation);
        Assert.True(result.PicturePng.AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
    }

    [Theory]
    [InlineData(2.0, "only 2.0 s long")]
    [InlineData(7200.0, "120 minutes long")]
    public void TooShortOrTooLongIsRefusedWithAClearMessage(double seconds, string says)
    {
        var e = Assert.Throws<AutoChartException>(() => Library.AutoChart.AutoChart.CheckLength(seconds));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        if (seconds < 10)
        {
            Assert.Throws<AutoChartException>(() => Library.AutoChart.AutoChart.Generate(new PcmAudio(new float[(int)(44100 * seconds)], 1, 44100), new SongTags("x", "")));
        }
    }

    [Fact]
    public void TheSameSongGivesTheSameCharts()
    {
        var song = SyntheticSong.Make(128, bars: 12);
        var a = Library.AutoChart.AutoChart.Generate(song.Audio, new SongTags("t", "a"));
        var b = Library.AutoChart.AutoChart.Generate(song.Audio, new SongTags("t", "a"));
        Assert.Equal(a.Charts.Select(c => ChartJsonWriter.Write(c.Chart)), b.Charts.Select(c => ChartJsonWriter.Write(c.Chart)));
        Assert.Equal(a.PicturePng, b.PicturePng);
    }
}
