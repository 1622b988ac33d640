using System.Globalization;
using Data.ChartData;
using Data.Enumerate;
using Library.Import;
using Newtonsoft.Json;

namespace Library.AutoChart;

/// <summary>
/// New charts for a song of the library whose charts were made from its audio (after the player changed the
/// difficulty mix, or after a better analysis): its music is analysed again and its four charts are written anew.
/// A song with any chart made by people (or imported from another game) keeps its charts and is refused. The new
/// charts are written beside the old ones, checked by the chart reader, and only then swapped in; a failure leaves the
/// song as it was. The title, artist, music and picture stay, so the song keeps its best results.
/// </summary>
public static class ChartRemaker
{
    private const string Fresh = ".ChartFile-new", Stale = ".ChartFile-old";

    /// <summary>Remakes the charts of the song folder <paramref name="songFolder"/>; returns its new charts' levels in difficulty order.</summary>
    /// <exception cref="ImportException">The song cannot be charted again; the message says why.</exception>
    public static IReadOnlyList<string> Remake(string songFolder, AutoChartOptions? options = null, Action<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(songFolder);
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(songFolder));
        var record = SongLibrary.ReadRecord(songFolder)
            ?? throw new ImportException($"{name} is not a song of the library (it has no readable {LibraryRecord.FileName}).");
        string charts = Path.Combine(songFolder, "ChartFile");
        foreach (var hard in Enum.GetValues<Hard>())
        {
            string metaFile = Path.Combine(charts, hard.ToString(), "MetaData.json");
            if (File.Exists(metaFile) && !AutoChart.IsGenerated(Read(metaFile)))
            {
                throw new ImportException($"{record.title}: its {hard} chart was made by people, not from the audio; its charts are kept as they are.");
            }
        }

        if (record.charter != AutoChart.ChartWriter)
        {
            throw new ImportException($"{record.title}: its charts come from {(record.format.Length > 0 ? record.format : "elsewhere")}, not from the audio; they are kept as they are.");
        }

        string music = new[] { ".ogg", ".mp3", ".wav" }.Select(x => Path.Combine(songFolder, "Music", "Music" + x)).FirstOrDefault(File.Exists)
            ?? throw new ImportException($"{record.title}: the song folder has no Music/Music.ogg, .mp3 or .wav.");
        var audio = SongAudio.Decode(music, p => progress?.Invoke(p * 0.25), cancel);
        AutoChartResult result;
        try
        {
            result = AutoChart.Generate(audio, new SongTags(record.title, record.artist), options, p => progress?.Invoke(0.25 + (p * 0.75)), cancel);
        }
        catch (AutoChartException e)
        {
            throw new ImportException(e.Message, e);
        }

        string fresh = Path.Combine(songFolder, Fresh), stale = Path.Combine(songFolder, Stale);
        Remove(fresh);
        Remove(stale);
        try
        {
            foreach (var c in result.Charts)
            {
                string folder = Path.Combine(fresh, c.Hard.ToString());
                Directory.CreateDirectory(folder);
                string text = ChartJsonWriter.Write(c.Chart);
                var read = ChartReader.ReadAll(text);
                if (!read.IsValid)
                {
                    throw new ImportException($"{record.title}: the new {c.Hard} chart does not pass the chart check: {string.Join("; ", read.Errors.Take(3))}");
                }

                File.WriteAllText(Path.Combine(folder, "Chart.json"), text);
                File.WriteAllText(Path.Combine(folder, "MetaData.json"), ChartJsonWriter.Write(c.Meta));
            }

            cancel.ThrowIfCancellationRequested();
            if (Directory.Exists(charts))
            {
                Directory.Move(charts, stale);
            }

            if (Directory.Exists(fresh))
            {
                Directory.Move(fresh, charts);
            }
        }
        catch
        {
            if (!Directory.Exists(charts) && Directory.Exists(stale))
            {
                Directory.Move(stale, charts);
            }

            Remove(fresh);
            throw;
        }

        Remove(stale);
        var hards = Enum.GetValues<Hard>();
        record.levels = [.. hards.Select(h => result.Charts.FirstOrDefault(c => c.Hard == h) is { } c ? float.Parse(c.Meta.chartLevel, CultureInfo.InvariantCulture) : -1f)];
        record.sourceNames = [.. hards.Select(h => result.Charts.Any(c => c.Hard == h) ? h.ToString() : "")];
        record.explanation = result.Charts.Count == 0 ? result.Explanation ?? "" : "";
        record.updated = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(songFolder, LibraryRecord.FileName), JsonConvert.SerializeObject(record, Formatting.Indented));
        return [.. result.Charts.Select(c => c.Meta.chartLevel)];
    }

    private static MetaData Read(string metaFile)
    {
        try
        {
            return MetaDataReader.Read(File.ReadAllText(metaFile));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{metaFile} cannot be read ({e.Message}); the song's charts are kept as they are.", e);
        }
    }

    private static void Remove(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
