using System.Globalization;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Library.Import.Formats;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Library.Import;

/// <summary>
/// Imports songs from files and folders: this game's own song folders (and zips of them), osu! beatmaps (.osu, .osz),
/// StepMania simfiles (.sm, .ssc) and Frets on Fire / Clone Hero folders, and audio files without a chart through a
/// <see cref="IChartGenerator"/>. A folder that is none of these is searched for songs (its name becomes their pack).
/// Each song is converted and written into a staging folder, its charts read back through the game's chart reader and
/// validator, and only then moved into the library in one step; anything that fails leaves the library as it was and
/// is named in the summary with its reason. A song already in the library (same title, artist and charter) is
/// replaced in its folder after <see cref="ImportOptions.ConfirmReplace"/> agrees, otherwise skipped.
/// </summary>
public sealed class SongImporter
{
    /// <summary>The chart generator imports use unless told otherwise: charts made from the audio (<see cref="AutoChartGenerator"/>).</summary>
    public static IChartGenerator? DefaultChartGenerator { get; set; } = new AutoChartGenerator();

    private static readonly Hard[] Hards = Enum.GetValues<Hard>();

    /// <summary>The generator for a difficulty mix: <see cref="DefaultChartGenerator"/> at the standard mix (1), else one of that density.</summary>
    public static IChartGenerator? GeneratorFor(float chartMix) =>
        chartMix == 1f || DefaultChartGenerator is not AutoChartGenerator ? DefaultChartGenerator
            : new AutoChartGenerator { Options = new Library.AutoChart.AutoChartOptions { Density = chartMix } };

    /// <summary>
    /// New charts for the library song at <paramref name="songFolder"/> whose charts came from its audio, made with the
    /// difficulty mix <paramref name="chartMix"/> (<see cref="Library.AutoChart.ChartRemaker"/>); the summary names it as
    /// updated, or skipped with the reason (a song with charts made by people keeps them).
    /// </summary>
    public static ImportSummary Rechart(string songFolder, float chartMix, IProgress<ImportProgress>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(songFolder);
        var summary = new ImportSummary();
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(songFolder));
        var at = new ImportProgress(0, 1, name);
        progress?.Report(at);
        try
        {
            var levels = Library.AutoChart.ChartRemaker.Remake(songFolder, new Library.AutoChart.AutoChartOptions { Density = chartMix },
                p => progress?.Report(at with { Part = (float)Math.Clamp(p, 0, 1) }), cancel);
            var record = SongLibrary.ReadRecord(songFolder);
            summary.Updated.Add(new ImportedSong(record?.title ?? name, record?.artist ?? "", record?.format ?? "generated", songFolder, levels.Count,
                [string.Format(CultureInfo.InvariantCulture, "new charts at a difficulty mix of {0:0.##}.", chartMix)]));
            summary.Folders.Add(songFolder);
        }
        catch (ImportException e)
        {
            summary.Skipped.Add(new SkippedItem(name, e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            summary.Skipped.Add(new SkippedItem(name, $"cannot be charted again ({e.Message})."));
        }
        progress?.Report(new ImportProgress(1, 1, ""));
        return summary;
    }

    private readonly ImportOptions options;
    private readonly ChartBuilder builder;
    private readonly ImportSummary summary = new();
    private List<SongEntry> library = [];
    private string run = "";
    private int staged;
    private IProgress<ImportProgress>? reporter;
    private ImportProgress at;

    public SongImporter(ImportOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        builder = new ChartBuilder(options.Config, options.LinesPerBox);
    }

    private enum Kind
    {
        Osu,
        StepMania,
        Frets,
        Native,
        Archive,
        Chartless,
    }

    private sealed record Unit(Kind Kind, string Path, string Pack, string Origin, IReadOnlyList<string>? Files = null);

    /// <summary>Imports every path and returns the summary. Runs on the calling thread; callers run it off the main thread.</summary>
    public async Task<ImportSummary> RunAsync(IEnumerable<string> paths, IProgress<ImportProgress>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(paths);
        bool stagingExisted = Directory.Exists(options.StagingFolder);
        run = Path.Combine(options.StagingFolder, Guid.NewGuid().ToString("N"));
        library = SongLibrary.Scan(options.SongsFolder);
        try
        {
            var units = new List<Unit>();
            foreach (var p in paths)
            {
                Expand(Path.GetFullPath(p), units, null, null);
            }
            reporter = progress;
            for (int i = 0; i < units.Count; i++)
            {
                cancel.ThrowIfCancellationRequested();
                at = new ImportProgress(i, units.Count, Path.GetFileName(units[i].Path));
                progress?.Report(at);
                await ImportUnit(units[i], cancel).ConfigureAwait(false);
            }
            progress?.Report(new ImportProgress(units.Count, units.Count, ""));
        }
        finally
        {
            RemoveQuietly(run);
            if (!stagingExisted && Directory.Exists(options.StagingFolder) && !Directory.EnumerateFileSystemEntries(options.StagingFolder).Any())
            {
                RemoveQuietly(options.StagingFolder);
            }
        }
        return summary;
    }

    /// <summary>Finds the importable units in a path (a file, a song folder, or a folder of songs).</summary>
    private void Expand(string path, List<Unit> units, string? pack, string? origin)
    {
        string shown = origin ?? path;
        if (Directory.Exists(path))
        {
            if (FretsFormat.IsSongFolder(path))
            {
                units.Add(new Unit(Kind.Frets, path, pack ?? "Frets on Fire", shown));
                return;
            }
            var simfiles = Simfiles(path);
            if (simfiles.Count > 0)
            {
                units.AddRange(simfiles.Select(f => new Unit(Kind.StepMania, f, pack ?? "StepMania", origin ?? f)));
                return;
            }
            if (Directory.EnumerateFiles(path, "*.osu").Any())
            {
                units.Add(new Unit(Kind.Osu, path, pack ?? "osu!", shown));
                return;
            }
            if (Directory.Exists(Path.Combine(path, "ChartFile")))
            {
                units.Add(new Unit(Kind.Native, path, pack ?? "Framebeat", shown));
                return;
            }
            int before = units.Count;
            string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
            foreach (var sub in Directory.EnumerateDirectories(path).Order(StringComparer.Ordinal))
            {
                if (!Path.GetFileName(sub).StartsWith('.'))
                {
                    Expand(sub, units, pack ?? SafeArchive.SafeName(name), origin is null ? null : origin + "/" + Path.GetFileName(sub));
                }
            }
            foreach (var file in Directory.EnumerateFiles(path).Order(StringComparer.Ordinal))
            {
                string ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is ".osz" or ".zip" or ".ogg" or ".mp3" or ".wav")
                {
                    Expand(file, units, pack, origin is null ? null : origin + "/" + Path.GetFileName(file));
                }
            }
            if (units.Count == before)
            {
                summary.Skipped.Add(new SkippedItem(shown, "no songs found in the folder (no .osu, .sm, .ssc, song.ini or chart folder)."));
            }
            return;
        }
        if (!File.Exists(path))
        {
            summary.Skipped.Add(new SkippedItem(shown, "not found."));
            return;
        }
        string fileName = Path.GetFileName(path);
        string folder = Path.GetDirectoryName(path)!;
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".osz" or ".zip":
                units.Add(new Unit(Kind.Archive, path, pack ?? "", shown));
                break;
            case ".osu":
                units.Add(new Unit(Kind.Osu, folder, pack ?? "osu!", shown, [path]));
                break;
            case ".sm" or ".ssc":
                units.Add(new Unit(Kind.StepMania, path, pack ?? "StepMania", shown));
                break;
            case ".ini" or ".mid" or ".chart" when FretsFormat.IsSongFolder(folder):
                units.Add(new Unit(Kind.Frets, folder, pack ?? "Frets on Fire", shown));
                break;
            case ".ogg" or ".mp3" or ".wav":
                units.Add(new Unit(Kind.Chartless, path, pack ?? "Generated", shown));
                break;
            case Data.ArchiveData.Replay.Extension:
                summary.Skipped.Add(new SkippedItem(shown, "a replay, which the game imports: drop it onto the window or put it into the Import folder of the data folder."));
                break;
            default:
                summary.Skipped.Add(new SkippedItem(shown, $"unknown format ({(Path.GetExtension(fileName).Length > 0 ? Path.GetExtension(fileName) : "no extension")}); songs come as .osz, .osu, .sm, .ssc, song folders or zips of them."));
                break;
        }
    }

    /// <summary>The simfiles of a folder: an .ssc where there is one, else the .sm of the same name.</summary>
    private static List<string> Simfiles(string folder)
    {
        var files = Directory.EnumerateFiles(folder).Where(f => Path.GetExtension(f).ToLowerInvariant() is ".sm" or ".ssc").Order(StringComparer.Ordinal).ToList();
        return [.. files.Where(f => !Path.GetExtension(f).Equals(".sm", StringComparison.OrdinalIgnoreCase)
            || !files.Any(o => Path.GetExtension(o).Equals(".ssc", StringComparison.OrdinalIgnoreCase) && Path.GetFileNameWithoutExtension(o).Equals(Path.GetFileNameWithoutExtension(f), StringComparison.OrdinalIgnoreCase)))];
    }

    private async Task ImportUnit(Unit unit, CancellationToken cancel)
    {
        List<SourceSong> songs;
        try
        {
            switch (unit.Kind)
            {
                case Kind.Archive:
                    string into = Path.Combine(run, "unpacked-" + (staged++).ToString(CultureInfo.InvariantCulture));
                    SafeArchive.Extract(unit.Path, into, options.Config, cancel);
                    var inner = new List<Unit>();
                    Expand(into, inner, null, Path.GetFileName(unit.Path));
                    if (inner.Count == 0)
                    {
                        return;
                    }
                    foreach (var u in inner)
                    {
                        // Songs of an archive are named by the archive and filed under their format's pack.
                        await ImportUnit(u with { Pack = u.Pack == SafeArchive.SafeName(Path.GetFileName(into)) ? DefaultPack(u.Kind) : u.Pack }, cancel).ConfigureAwait(false);
                    }
                    return;
                case Kind.Native:
                    await ImportNative(unit).ConfigureAwait(false);
                    return;
                case Kind.Osu:
                    songs = OsuFormat.ReadFolder(unit.Path, unit.Files);
                    break;
                case Kind.StepMania:
                    songs = [StepManiaFormat.Read(unit.Path)];
                    break;
                case Kind.Frets:
                    songs = [FretsFormat.Read(unit.Path)];
                    break;
                default:
                    var generated = options.ChartGenerator?.Generate(unit.Path, Part, cancel);
                    if (generated is null)
                    {
                        summary.Skipped.Add(new SkippedItem(unit.Origin, "no chart."));
                        return;
                    }
                    songs = [generated];
                    break;
            }
        }
        catch (ImportException e)
        {
            summary.Skipped.Add(new SkippedItem(unit.Origin, e.Message));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            summary.Skipped.Add(new SkippedItem(unit.Origin, $"cannot be read ({e.Message})."));
            return;
        }
        foreach (var song in songs)
        {
            try
            {
                await ImportSong(song, unit, cancel).ConfigureAwait(false);
            }
            finally
            {
                if (song.PictureIsTemporary && song.Picture is { } picture)
                {
                    File.Delete(picture);
                }
            }
        }
    }

    /// <summary>Reports how far the input being imported has come (never backwards).</summary>
    private void Part(double part)
    {
        lock (summary)
        {
            if (part > at.Part)
            {
                at = at with { Part = (float)Math.Min(1, part) };
                reporter?.Report(at);
            }
        }
    }

    private static string DefaultPack(Kind kind) => kind switch
    {
        Kind.Osu => "osu!",
        Kind.StepMania => "StepMania",
        Kind.Frets => "Frets on Fire",
        Kind.Chartless => "Generated",
        _ => "Framebeat",
    };

    /// <summary>Converts one source song into one library entry per five difficulties, staged, checked and moved in.</summary>
    private async Task ImportSong(SourceSong song, Unit unit, CancellationToken cancel)
    {
        string origin = unit.Origin;
        var notes = new List<string>(song.Notes);
        if (song.TextEncoding is { } encoding)
        {
            notes.Add($"the text was not UTF-8 and was read as {encoding}.");
        }
        string shared = Path.Combine(run, "music-" + (staged++).ToString(CultureInfo.InvariantCulture));
        double length;
        try
        {
            length = MusicImport.Store(song.Audio, shared, notes, cancel);
        }
        catch (ImportException e)
        {
            summary.Skipped.Add(new SkippedItem(origin, $"{song.Title}: {e.Message}"));
            return;
        }
        var built = new List<BuiltChart>(song.Built);
        foreach (var chart in song.Charts)
        {
            var b = builder.Build(song, chart, length);
            if (b is null)
            {
                notes.Add($"{Named(chart.Name)} has no notes and is left out.");
                continue;
            }
            if (b.Dropped > 0)
            {
                notes.Add($"{Named(chart.Name)}: {b.Dropped} note(s) without a valid time or place were left out.");
            }
            built.Add(b);
        }
        if (built.Count == 0 && song.Explanation is { } why)
        {
            notes.Add(why);
            await StoreEntry(song, unit, [], 1, shared, notes, cancel).ConfigureAwait(false);
            return;
        }
        if (built.Count == 0)
        {
            summary.Skipped.Add(new SkippedItem(origin, $"{song.Title}: no notes (no difficulty has a note to play)."));
            return;
        }
        var ordered = built.Select((b, i) => (b, i)).OrderBy(x => x.b.Level).ThenBy(x => x.i).Select(x => x.b).ToList();
        int entries = (ordered.Count + Hards.Length - 1) / Hards.Length;
        for (int e = 0; e < entries; e++)
        {
            var group = ordered.Skip(e * Hards.Length).Take(Hards.Length).ToList();
            await StoreEntry(song, unit, group, e + 1, shared, e == 0 ? notes : [], cancel).ConfigureAwait(false);
        }
    }

    private static string Named(string name) => name.Length > 0 ? name : "a difficulty";

    private async Task StoreEntry(SourceSong song, Unit unit, List<BuiltChart> charts, int entry, string music, List<string> notes, CancellationToken cancel)
    {
        string origin = unit.Origin;
        string stage = Path.Combine(run, "song-" + (staged++).ToString(CultureInfo.InvariantCulture));
        string title = entry == 1 ? song.Title : $"{song.Title} ({entry})";
        var entryNotes = new List<string>(notes);
        try
        {
            CopyFolder(music, Path.Combine(stage, "Music"));
            if (PictureImport.Store(song.Picture, Path.Combine(stage, "Background")) is { } pictureNote)
            {
                entryNotes.Add(pictureNote);
            }
            var levels = Enumerable.Repeat(-1f, Hards.Length).ToArray();
            var names = Enumerable.Repeat("", Hards.Length).ToArray();
            for (int i = 0; i < charts.Count; i++)
            {
                var hard = Hards[i];
                var c = charts[i];
                c.Meta.hard = hard;
                c.Meta.musicName = title;
                string folder = Path.Combine(stage, "ChartFile", hard.ToString());
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "Chart.json"), ChartJsonWriter.Write(c.Chart), Utf8);
                var meta = JObject.Parse(ChartJsonWriter.Write(c.Meta));
                if (song.PreviewTime is { } preview && preview >= 0)
                {
                    meta["previewTime"] = (float)preview;
                }
                File.WriteAllText(Path.Combine(folder, "MetaData.json"), meta.ToString(Formatting.None), Utf8);
                levels[i] = (float)c.Level;
                names[i] = c.SourceName;
            }
            string now = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            var record = new LibraryRecord
            {
                title = song.Title,
                artist = song.Artist,
                charter = song.Charter,
                format = song.Format,
                source = Path.GetFileName(unit.Origin),
                entry = entry,
                added = now,
                updated = now,
                bpmMin = song.BpmMin,
                bpmMax = song.BpmMax,
                previewTime = song.PreviewTime is { } p ? (float)p : -1f,
                levels = levels,
                sourceNames = names,
                explanation = song.Explanation ?? "",
            };
            Check(stage, chartless: song.Explanation is not null);
            string pack = SafeArchive.SafeName(unit.Pack.Length > 0 ? unit.Pack : DefaultPack(unit.Kind));
            await Commit(stage, record, unit.Origin, title, song.Format, pack, FolderName(song, entry), charts.Count, entryNotes).ConfigureAwait(false);
        }
        catch (ImportException e)
        {
            summary.Skipped.Add(new SkippedItem(origin, $"{title}: {e.Message}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            summary.Skipped.Add(new SkippedItem(origin, $"{title}: cannot be written into the library ({e.Message})."));
        }
        finally
        {
            RemoveQuietly(stage);
        }
    }

    private async Task ImportNative(Unit unit)
    {
        string stage = Path.Combine(run, "song-" + (staged++).ToString(CultureInfo.InvariantCulture));
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(unit.Path));
        try
        {
            var intuition = Hards.Select(h => Path.Combine(unit.Path, "ChartFile", h.ToString(), "MetaData.json")).FirstOrDefault(File.Exists)
                ?? throw new ImportException("the song folder has no chart with its MetaData.json under ChartFile/.");
            MetaData meta;
            try
            {
                meta = MetaDataReader.Read(File.ReadAllText(intuition));
            }
            catch (JsonException e)
            {
                throw new ImportException($"{Path.GetFileName(intuition)} is not a metadata document ({e.Message}).", e);
            }
            var music = new[] { ".ogg", ".mp3", ".wav" }.Select(x => Path.Combine(unit.Path, "Music", "Music" + x)).FirstOrDefault(File.Exists)
                ?? throw new ImportException("missing audio: the song folder has no Music/Music.ogg, .mp3 or .wav.");
            MusicImport.Measure(music);
            foreach (var sub in new[] { "Music", "Background", "ChartFile" })
            {
                if (Directory.Exists(Path.Combine(unit.Path, sub)))
                {
                    CopyFolder(Path.Combine(unit.Path, sub), Path.Combine(stage, sub));
                }
            }
            var levels = Enumerable.Repeat(-1f, Hards.Length).ToArray();
            for (int i = 0; i < Hards.Length; i++)
            {
                string m = Path.Combine(stage, "ChartFile", Hards[i].ToString(), "MetaData.json");
                if (File.Exists(m))
                {
                    var md = MetaDataReader.Read(File.ReadAllText(m));
                    levels[i] = float.TryParse(md.chartLevel, NumberStyles.Float, CultureInfo.InvariantCulture, out var lv) ? lv : 0f;
                }
            }
            Check(stage);
            string now = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            var song = new SourceSong { Format = "Framebeat", Title = meta.musicName.Length > 0 ? meta.musicName : name, Artist = meta.musicWriter, Charter = meta.chartWriter };
            var record = new LibraryRecord
            {
                title = song.Title,
                artist = song.Artist,
                charter = song.Charter,
                format = song.Format,
                source = Path.GetFileName(unit.Origin),
                added = now,
                updated = now,
                levels = levels,
                sourceNames = Enumerable.Repeat("", Hards.Length).ToArray(),
                previewTime = JObject.Parse(File.ReadAllText(intuition)).Value<float?>("previewTime") ?? -1f,
            };
            await Commit(stage, record, unit.Origin, song.Title, song.Format, SafeArchive.SafeName(unit.Pack), SafeArchive.SafeName(name), levels.Count(l => l >= 0), []).ConfigureAwait(false);
        }
        catch (ImportException e)
        {
            summary.Skipped.Add(new SkippedItem(unit.Origin, e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            summary.Skipped.Add(new SkippedItem(unit.Origin, $"cannot be read or written ({e.Message})."));
        }
        finally
        {
            RemoveQuietly(stage);
        }
    }

    /// <summary>
    /// Moves a checked song from the staging folder into the library: in place of the same song (title, artist, charter
    /// and entry) after <see cref="ImportOptions.ConfirmReplace"/> agrees, keeping when it was first added; otherwise as a
    /// new folder &lt;pack&gt;/&lt;folder&gt; (with " [2]"… when the name is taken). The summary says which, or why it was skipped.
    /// </summary>
    private async Task Commit(string stage, LibraryRecord record, string origin, string title, string format, string pack, string folder, int difficulties, List<string> notes)
    {
        var existing = library.FirstOrDefault(s => s.Record!.SameSong(record.title, record.artist, record.charter, record.entry));
        if (existing is not null)
        {
            bool replace = options.ConfirmReplace is not null
                && await options.ConfirmReplace(new ReplaceQuestion(title, record.artist, record.charter, origin)).ConfigureAwait(false);
            if (!replace)
            {
                summary.Skipped.Add(new SkippedItem(origin, $"{title}: already in the library (same title, artist and charter); not replaced."));
                return;
            }
            if (existing.Record!.added.Length > 0)
            {
                record.added = existing.Record.added;
            }
            WriteRecord(stage, record);
            Replace(existing.FolderPath!, stage);
            library[library.IndexOf(existing)] = SongEntry.Imported(options.SongsFolder, existing.Pack, existing.Folder, record);
            summary.Updated.Add(new ImportedSong(title, record.artist, format, existing.FolderPath!, difficulties, notes));
            summary.Folders.Add(existing.FolderPath!);
            return;
        }
        WriteRecord(stage, record);
        string target = FreeFolder(Path.Combine(options.SongsFolder, pack), folder);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        Directory.Move(stage, target);
        library.Add(SongEntry.Imported(options.SongsFolder, pack, Path.GetFileName(target), record));
        summary.Added.Add(new ImportedSong(title, record.artist, format, target, difficulties, notes));
        summary.Folders.Add(target);
    }

    /// <summary>
    /// Reads every staged chart back through the game's reader and validator; the first song with an error is refused
    /// whole. A song without any chart is refused too, unless it is <paramref name="chartless"/> by its source's word.
    /// </summary>
    private static void Check(string stage, bool chartless = false)
    {
        string charts = Path.Combine(stage, "ChartFile");
        int found = 0;
        foreach (var hard in Hards)
        {
            string chart = Path.Combine(charts, hard.ToString(), "Chart.json");
            if (!File.Exists(chart))
            {
                continue;
            }
            found++;
            var read = ChartReader.ReadAll(File.ReadAllBytes(chart));
            if (!read.IsValid)
            {
                throw new ImportException($"the {hard} chart does not pass the chart check: " + string.Join("; ", read.Errors.Take(3)));
            }
            int notes = read.Chart!.boxes.Sum(b => b.lines.Sum(l => l.onlineNotes.Length + l.offlineNotes.Length));
            if (notes == 0)
            {
                throw new ImportException($"the {hard} chart has no notes.");
            }
            string metaFile = Path.Combine(charts, hard.ToString(), "MetaData.json");
            if (!File.Exists(metaFile))
            {
                throw new ImportException($"the {hard} chart has no MetaData.json.");
            }
            try
            {
                MetaDataReader.Read(File.ReadAllText(metaFile));
            }
            catch (JsonException e)
            {
                throw new ImportException($"the {hard} metadata cannot be read ({e.Message}).", e);
            }
        }
        if (found == 0 && !chartless)
        {
            throw new ImportException("no chart (no ChartFile/<difficulty>/Chart.json).");
        }
    }

    /// <summary>Swaps the staged song in for the library's folder: the old one is moved aside first and removed once the new one is in.</summary>
    private void Replace(string existing, string stage)
    {
        string aside = Path.Combine(run, "replaced-" + (staged++).ToString(CultureInfo.InvariantCulture));
        Directory.Move(existing, aside);
        try
        {
            Directory.Move(stage, existing);
        }
        catch
        {
            Directory.Move(aside, existing);
            throw;
        }
        RemoveQuietly(aside);
    }

    private static readonly System.Text.UTF8Encoding Utf8 = new(false);

    private static void WriteRecord(string stage, LibraryRecord record) =>
        File.WriteAllText(Path.Combine(stage, LibraryRecord.FileName), JsonConvert.SerializeObject(record, Formatting.Indented), Utf8);

    /// <summary>"Artist - Title" (safe for every file system, at most 80 characters), with " (2)" for a second entry.</summary>
    private static string FolderName(SourceSong song, int entry)
    {
        string name = song.Artist.Length > 0 ? song.Artist + " - " + song.Title : song.Title;
        name = SafeArchive.SafeName(name);
        if (name.Length > 80)
        {
            name = name[..80].TrimEnd(' ', '.');
        }
        return entry == 1 ? name : $"{name} ({entry})";
    }

    /// <summary>&lt;parent&gt;/&lt;name&gt;, or with " [2]", " [3]"… when a folder of that name is there already.</summary>
    private static string FreeFolder(string parent, string name)
    {
        string path = Path.Combine(parent, name);
        for (int i = 2; Directory.Exists(path) || File.Exists(path); i++)
        {
            path = Path.Combine(parent, $"{name} [{i}]");
        }
        return path;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private static void RemoveQuietly(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"import: the staging folder {path} could not be removed: {e.Message}");
        }
    }
}
