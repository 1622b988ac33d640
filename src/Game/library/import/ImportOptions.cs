using System.Globalization;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Library.Import.Formats;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Library.Import;

/// <summary>Where and how an import runs.</summary>
public sealed class ImportOptions
{
    /// <summary>The library the songs go into (&lt;data folder&gt;/Songs, or a tool's output folder).</summary>
    public required string SongsFolder { get; init; }

    /// <summary>A folder on the same disk as the library where songs are staged; it is removed again afterwards.</summary>
    public required string StagingFolder { get; init; }

    /// <summary>Asked before a song already in the library is replaced; null replaces nothing (the song is skipped).</summary>
    public Func<ReplaceQuestion, Task<bool>>? ConfirmReplace { get; init; }

    /// <summary>Makes charts for audio files without one; null skips them with "no chart".</summary>
    public IChartGenerator? ChartGenerator { get; init; } = SongImporter.DefaultChartGenerator;

    /// <summary>The difficulty mix of charts made from the audio (<see cref="AutoChart.AutoChartOptions.Density"/>).</summary>
    public float ChartMix { get; init; } = 1f;

    public ImportConfig Config { get; init; } = ImportConfig.Load();

    /// <summary>Judge lines of the box template; every box of a converted chart gets as many.</summary>
    public int LinesPerBox { get; init; } = Framebeat.Engine.Configuration.Config.Load<Scenes.Gameplay.GameplayConfig>().linesPerBox;

    /// <summary>For a data folder: &lt;data folder&gt;/Songs and its staging folder beside it.</summary>
    public static ImportOptions ForDataFolder(string dataFolder, Func<ReplaceQuestion, Task<bool>>? confirmReplace, float chartMix = 1f) => new()
    {
        ChartMix = chartMix,
        ChartGenerator = SongImporter.GeneratorFor(chartMix),
        SongsFolder = SongLibrary.SongsFolderOf(dataFolder),
        StagingFolder = Path.Combine(dataFolder, SongLibrary.StagingName),
        ConfirmReplace = confirmReplace,
    };
}
