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
