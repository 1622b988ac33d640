namespace Library.AutoChart;

/// <summary>What the analysis found in a song.</summary>
public sealed class SongAnalysis
{
    public required double Seconds { get; init; }

    /// <summary>True when the audio is silent: then there are no onsets, beats or sections.</summary>
    public required bool Silent { get; init; }

    public required IReadOnlyList<Onset> Onsets { get; init; }

    /// <summary>Beat times in seconds, ascending.</summary>
    public required double[] Beats { get; init; }

    /// <summary>Index into <see cref="Beats"/> of the first downbeat (bars are four beats).</summary>
    public required int FirstDownbeat { get; init; }

    /// <summary>The tempo that holds for most of the song, beats per minute.</summary>
    public required double MainBpm { get; init; }

    /// <summary>(start time, beats per minute) at each change of tempo.</summary>
    public required IReadOnlyList<(double Time, double Bpm)> Tempos { get; init; }

    public required IReadOnlyList<Section> Sections { get; init; }

    /// <summary>Loudness per second of the song, dB relative to its mean (for the picture).</summary>
    public required float[] LoudnessPerSecond { get; init; }

    /// <summary>Pitch per second of the song, 0 … 1 (for the picture).</summary>
    public required float[] PitchPerSecond { get; init; }

    /// <summary>The beat length at <paramref name="time"/> in seconds.</summary>
    public double BeatLength(double time)
    {
        if (Beats.Length < 2)
        {
            return 60 / Math.Max(1, MainBpm);
        }

        int i = Array.BinarySearch(Beats, time);
        if (i < 0)
        {
            i = ~i;
        }

        i = Math.Clamp(i, 1, Beats.Length - 1);
        return Beats[i] - Beats[i - 1];
    }

    /// <summary>The section that holds <paramref name="time"/> (the first or the last outside them).</summary>
    public Section? SectionAt(double time)
    {
        Section? found = null;
        foreach (var s in Sections)
        {
            if (s.Start <= time)
            {
                found = s;
            }
        }

        return found ?? (Sections.Count > 0 ? Sections[0] : null);
    }
}
