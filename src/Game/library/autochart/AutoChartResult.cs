namespace Library.AutoChart;

/// <summary>What <see cref="AutoChart.Generate"/> made of a song.</summary>
public sealed class AutoChartResult
{
    public required SongAnalysis Analysis { get; init; }

    public required string Title { get; init; }

    public required string Artist { get; init; }

    /// <summary>Intuition, Anatomy, Reason and Schizoid; empty when the song gave no charts (see <see cref="Explanation"/>).</summary>
    public required IReadOnlyList<GeneratedChart> Charts { get; init; }

    /// <summary>Why there are no charts (a silent file); null when there are.</summary>
    public string? Explanation { get; init; }

    /// <summary>The song's picture as a PNG file (<see cref="SongPicture.Width"/> × <see cref="SongPicture.Height"/>).</summary>
    public required byte[] PicturePng { get; init; }
}
