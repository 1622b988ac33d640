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
    [InlineData(84)]
    [InlineData(128)]
    [InlineData(150)]
    public void FindsTheTempoNeitherDoubledNorHalved(double bpm)
    {
        var analysis = bpm == 128 ? Song128.Value.Analysis : SongAnalyzer.Analyze(SyntheticSong.Make(bpm, bars: 16).Audio, null, CancellationToken.None);

        Assert.InRange(analysis.MainBpm, bpm * 0.98, bpm * 1.02);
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
