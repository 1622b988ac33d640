namespace Library.Import;

/// <summary>
/// Makes a chart for an audio file that came without one. The import calls it for each such file; null means it made
/// none, and the file is skipped with the reason "no chart".
/// </summary>
public interface IChartGenerator
{
    /// <summary>A song with at least one chart, whose <see cref="SourceSong.Audio"/> names <paramref name="audioPath"/>; or null.</summary>
    SourceSong? Generate(string audioPath, CancellationToken cancel);

    /// <summary>As <see cref="Generate(string, CancellationToken)"/>, telling <paramref name="progress"/> how far it has come (0 … 1, from any thread).</summary>
    SourceSong? Generate(string audioPath, Action<double>? progress, CancellationToken cancel) => Generate(audioPath, cancel);
}
