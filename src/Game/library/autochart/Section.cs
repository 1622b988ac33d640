namespace Library.AutoChart;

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
