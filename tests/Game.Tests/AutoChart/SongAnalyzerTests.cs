using Library.AutoChart;

namespace Framebeat.Game.Tests.AutoChart;

/// <summary>The analysis of songs made in code, whose note times, tempo and passages are known.</summary>
public sealed class SongAnalyzerTests
{
    internal static readonly Lazy<(SyntheticSong Song, SongAnalysis Analysis)> Song128 = new(() =>
    {
        var song = SyntheticSong.Make(128);
        return (song, SongAnalyzer.Analyze(song.Audio, null, CancellationToken.None));
    });

    [Theory]
    [InlineData(84, false)]
    [InlineData(128, false)]
    [InlineData(150, false)]
    [InlineData(200, false)]
    [InlineData(174, true)]
    [InlineData(140, true)]
    public void FindsTheTempoNeitherDoubledNorHalved(double bpm, bool halfTime)
    {
        var analysis = bpm == 128 ? Song128.Value.Analysis : SongAnalyzer.Analyze(SyntheticSong.Make(bpm, bars: 16, halfTime).Audio, null, CancellationToken.None);

        Assert.InRange(analysis.MainBpm, bpm * 0.98, bpm * 1.02);
    }

    public static TheoryData<string> ShippedSongs()
    {
        var data = new TheoryData<string>();
        foreach (var folder in Directory.GetDirectories(Path.Combine(AppContext.BaseDirectory, "assets", "MusicPack", "Single")).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(folder));
        }

        return data;
    }

    /// <summary>
    /// The shipped songs, whose tempo is known and whose charts sit on their drum hits: the tempo comes out as
    /// their metadata says (drum and bass at 172 and 188 included, neither read at two thirds nor at half), and
    /// nearly every note of their hardest chart is an onset found.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedSongs))]
    public void ShippedSongsGiveTheirTempoAndTheirChartsDrumHits(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "MusicPack", "Single", name);
        using var clip = Framebeat.Engine.Audio.AudioClip.Load(Path.Combine(folder, "Music", "Music.ogg"), Framebeat.Engine.Audio.AudioClipLoadType.DecompressOnLoad);
        var samples = new float[clip.samples * clip.channels];
        clip.GetData(samples, 0);
        var analysis = SongAnalyzer.Analyze(new PcmAudio(samples, clip.channels, clip.frequency), null, CancellationToken.None);

        var hardest = Directory.GetDirectories(Path.Combine(folder, "ChartFile")).MaxBy(d => Enum.Parse<Data.Enumerate.Hard>(Path.GetFileName(d)))!;
        var meta = Data.ChartData.MetaDataReader.Read(File.ReadAllText(Path.Combine(hardest, "MetaData.json")));
        double bpm = double.Parse(meta.musicBpmText, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(analysis.MainBpm, bpm * 0.98, bpm * 1.02);

        var chart = Data.ChartData.ChartReader.Read(File.ReadAllText(Path.Combine(hardest, "Chart.json")));
        var notes = chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes)).Select(n => (double)n.hitTime).Distinct().Order().ToArray();
        double recall = (double)Matches(analysis.Onsets.Select(o => o.Time).ToArray(), notes, 0.05) / notes.Length;
        Assert.True(recall >= 0.85, $"{name}: {recall:0.00} of the chart's notes found");
    }

    /// <summary>The grid's rules on onsets placed by hand on beats of 0.5 s (sixteenths of 0.125 s, triplets of 1/6 s) or 0.3 s.</summary>
    [Theory]
    [InlineData("on the beat and the eighth, both kept", 0.5, new[] { 2.0, 2.25 }, new[] { 2.0, 2.25 })]
    [InlineData("a lone sixteenth between silent eighths goes", 0.5, new[] { 2.0, 2.375, 3.0 }, new[] { 2.0, 3.0 })]
    [InlineData("a sixteenth beside an eighth stays", 0.5, new[] { 2.0, 2.25, 2.375 }, new[] { 2.0, 2.25, 2.375 })]
    [InlineData("a lone triplet goes", 0.5, new[] { 2.0, 2.3333, 3.0 }, new[] { 2.0, 3.0 })]
    [InlineData("triplets together stay", 0.5, new[] { 2.0, 2.1667, 2.3333 }, new[] { 2.0, 2.1667, 2.3333 })]
    [InlineData("an onset 40 ms off every grid point goes", 0.5, new[] { 2.0, 2.29 }, new[] { 2.0 })]
    [InlineData("an onset 15 ms off the grid is moved onto it", 0.5, new[] { 2.0, 2.265 }, new[] { 2.0, 2.25 })]
    [InlineData("at 200 BPM a flam 50 ms after the beat is one note, the stronger", 0.3, new[] { 2.1, 2.15 }, new[] { 2.1 })]
    public void SnapsOntoTheGridAndDropsWhatTheGridDoesNotHold(string what, double beat, double[] detected, double[] kept)
    {
        var beats = Enumerable.Range(0, 20).Select(i => i * beat).ToArray();
        var onsets = detected.Select(t => new Onset { Time = t, DetectedTime = t, Salience = t == detected[0] ? 5 : 2 }).ToList();

        SongAnalyzer.Snap(onsets, beats);

        Assert.True(kept.Length == onsets.Count && kept.Zip(onsets).All(p => Math.Abs(p.First - p.Second.Time) < 0.001), $"{what}: kept {string.Join(" ", onsets.Select(o => o.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    [Fact]
    public void FindsTheNotesOnTimeAndPutsThemOnTheBeatGrid()
    {
        var (song, analysis) = Song128.Value;
        var found = analysis.Onsets.Select(o => o.Time).ToArray();

        // Every kick, snare, pluck and chord is found; the soft hats under the loud passage may be left out.
        var all = song.Onsets.Concat(song.Hats).Order().ToArray();
        int matched = Matches(found, all, 0.05);
        double precision = (double)matched / found.Length, recall = (double)Matches(found, song.Onsets, 0.05) / song.Onsets.Length;
        var missed = song.Onsets.Where(t => found.All(f => Math.Abs(f - t) > 0.05)).Take(30);
        Assert.True(precision > 0.9 && recall > 0.9, $"precision {precision:0.00}, recall {recall:0.00}; missed {string.Join(" ", missed.Select(t => ((t - SyntheticSong.Start) / song.Beat).ToString("0.00")))}");

        // Snapped onsets sit on a true note time (the grid of the song) within 10 ms.
        var snapped = analysis.Onsets.Where(o => o.OnGrid).Select(o => o.Time).ToArray();
        Assert.True(snapped.Length > found.Length * 0.8, $"{snapped.Length} of {found.Length} on the grid");
        Assert.True(Matches(snapped, all, 0.010) >= snapped.Length * 0.95, $"{Matches(snapped, all, 0.010)} of {snapped.Length} snapped within 10 ms; detected minus true: {string.Join(" ", analysis.Onsets.Take(12).Select(o => ((o.DetectedTime - all.MinBy(t => Math.Abs(t - o.DetectedTime))) * 1000).ToString("0")))}");

        // Beats every 60/128 s, within a frame or two.
        var beats = analysis.Beats.Where(b => b > 2 && b < 40).ToArray();
        Assert.All(beats.Zip(beats.Skip(1)), p => Assert.InRange(p.Second - p.First, song.Beat - 0.012, song.Beat + 0.012));
    }

    [Fact]
    public void FindsTheLongChordsTheQuietPassageAndTheLoudOne()
    {
        var (song, analysis) = Song128.Value;

        // Each organ chord starts a sustained tone of about its two beats; no pluck is held that long.
        foreach (double start in song.Sustains)
        {
            var onset = analysis.Onsets.MinBy(o => Math.Abs(o.Time - start))!;
            Assert.InRange(onset.Time, start - 0.03, start + 0.03);
            Assert.True(onset.Sustain >= song.Beat * 1.4 && onset.Sustain <= song.Beat * 2.1, $"chord at {start:0.00} s held {onset.Sustain:0.00} s; next onsets {string.Join(" ", analysis.Onsets.Where(o => o.Time > start + 0.01).Take(4).Select(o => $"{o.Time - start:0.00}/{o.Mid:0.00}/{o.High:0.00}/{o.Salience:0.0}"))} (own {onset.Salience:0.0})");
        }

        Assert.All(analysis.Onsets.Where(o => song.Sustains.All(s => Math.Abs(o.Time - s) > 0.05)), o => Assert.True(o.Sustain < song.Beat * 1.4, $"{o.Time:0.00} s held {o.Sustain:0.00} s"));

        double Bar(int k) => SyntheticSong.Start + (k * 4 * song.Beat);
        var quiet = analysis.SectionAt((Bar(8) + Bar(12)) / 2)!;
        var loud = analysis.SectionAt((Bar(12) + Bar(20)) / 2)!;
        Assert.Equal(0, quiet.Level);
        Assert.Equal(2, loud.Level);
        Assert.InRange(loud.Start, Bar(12) - 0.05, Bar(12) + 0.05);

        // The crashes over the loud downbeats are strong accents.
        Assert.Contains(analysis.Onsets, o => o.Accent && Math.Abs(o.Time - Bar(13)) < 0.02);
    }

    [Fact]
    public void TheSameSamplesGiveTheSameAnalysis()
    {
        var song = SyntheticSong.Make(128, bars: 12);
        var a = SongAnalyzer.Analyze(song.Audio, null, CancellationToken.None);
        var b = SongAnalyzer.Analyze(song.Audio, null, CancellationToken.None);

        Assert.Equal(a.Beats, b.Beats);
        Assert.Equal(a.Onsets.Select(o => (o.Time, o.Salience, o.Sustain, o.Accent)), b.Onsets.Select(o => (o.Time, o.Salience, o.Sustain, o.Accent)));
    }

    [Fact]
    public void SilenceGivesNoOnsetsAndReportsProgressToTheEnd()
    {
        var progress = new List<double>();
        var analysis = SongAnalyzer.Analyze(new PcmAudio(new float[44100 * 20], 1, 44100), p => { lock (progress) { progress.Add(p); } }, CancellationToken.None);

        Assert.True(analysis.Silent);
        Assert.Empty(analysis.Onsets);
        Assert.Equal(1, progress.Max());
    }

    /// <summary>One-to-one matches within ±<paramref name="window"/> s between two ascending lists.</summary>
    internal static int Matches(double[] found, double[] truth, double window)
    {
        int i = 0, j = 0, m = 0;
        while (i < found.Length && j < truth.Length)
        {
            double d = found[i] - truth[j];
            if (Math.Abs(d) <= window)
            {
                m++;
                i++;
                j++;
            }
            else if (d < 0)
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        return m;
    }
}
