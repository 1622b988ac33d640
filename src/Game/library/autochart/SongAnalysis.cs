namespace Library.AutoChart;

/// <summary>One onset of the music.</summary>
public sealed class Onset
{
    /// <summary>Seconds from the start of the audio: the detected time, or the beat grid's when it lay near.</summary>
    public double Time { get; set; }

    /// <summary>The time the detector found.</summary>
    public double DetectedTime { get; init; }

    /// <summary>How far it stands above the strength around it (about 1 … 20).</summary>
    public float Salience { get; init; }

    /// <summary>Salience relative to the song: the fraction of onsets that are weaker, 0 … 1.</summary>
    public float Rank { get; set; }

    /// <summary>How much of the rise is low (kick, bass), mid and high (cymbals): fractions that sum to 1.</summary>
    public float Low { get; init; }

    public float Mid { get; init; }

    public float High { get; init; }

    /// <summary>Where the sound sits in pitch, 0 (low) … 1 (high).</summary>
    public float Pitch { get; init; }

    /// <summary>Seconds the tone after it is held (0: not a sustained tone).</summary>
    public double Sustain { get; set; }

    /// <summary>A strong accent: loud, broadband and well above its neighbours.</summary>
    public bool Accent { get; set; }

    /// <summary>Whether <see cref="Time"/> was moved onto the beat grid.</summary>
    public bool OnGrid { get; set; }

    /// <summary>Position in the beat grid: beats from the first beat (fractional between beats).</summary>
    public double Beat { get; set; }
}

/// <summary>A stretch of the song of one loudness.</summary>
public sealed class Section
{
    public double Start { get; init; }

    public double End { get; init; }

    /// <summary>0 quiet, 1 normal, 2 loud (a chorus).</summary>
    public int Level { get; init; }

    /// <summary>Mean loudness in dB relative to the song.</summary>
    public float Loudness { get; init; }

    /// <summary>Index of the beat that starts it.</summary>
    public int FirstBeat { get; init; }
}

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
