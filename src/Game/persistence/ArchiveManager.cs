using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Newtonsoft.Json;
using Persistent;
using UtilityCode;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The single owner of the live save archive (<see cref="archiveData"/>) and of the settings inside it.
/// Lives on a kept object; the title screen's privacy step enables it, and its first activation reads the
/// archive file, writes the device-info file when it is missing and decides the developer flag.
/// </summary>
/// <remarks>
/// <para>The results screen stores a finished play with <see cref="Save"/>; every other reader fetches
/// <c>ArchiveManager.Instance.archiveData</c> (and its <c>settings</c>) at each use, since a load replaces
/// the whole record. All members run on the main thread; encoding, decoding and the file work run on the
/// worker-thread pool and resume on the main thread.</para>
/// <para>The file is never left half-written: every save replaces it atomically. Saves and the load run one
/// after another in the order they were started, so the last snapshot is the one left on disk. A file that
/// could not be read is copied aside (<c>archive.sav.unreadable-&lt;UTC time&gt;</c>) before the next save
/// replaces it, and the log says where it went.</para>
/// </remarks>
[NoWarmUp]
public class ArchiveManager : SceneSingleton<ArchiveManager>
{

    /// <summary>The live archive: the initial archive until a load succeeds, then the record read from the file.</summary>
    public ArchiveData archiveData = null!;

    /// <summary>True once the archive file was read and decoded in this run.</summary>
    public bool isLoaded;

    /// <summary>The codec's key set and the developer marker; read from the archive configuration when left null.</summary>
    internal ArchiveConfig? archiveConfig;

    /// <summary>The codec; the shared one (<see cref="Sorvane.GetSorvane"/>) when left null.</summary>
    internal Sorvane? codec;

    /// <summary>The clock that names backups of unreadable files.</summary>
    internal Func<DateTime> utcNow = static () => DateTime.UtcNow;

    private string initialSettings = "{}";
    private bool developerDecided;
    private bool developer;
    private Task fileWork = Task.CompletedTask;
    private int loadedGeneration;
    private string? unreadableFile;
    private int loadsRunning;
    private readonly List<(Grade Grade, MetaData MetaData)> playsDuringLoad = new();
    private int saveSequence;
    private int writtenSequence;
    private Snapshot? unwritten;
    private (Task Task, int Sequence) writing = (Task.CompletedTask, 0);

    // The archive file as this run last read or wrote it: a save that finds it otherwise takes in what it holds.
    private ArchiveMerge.Stamp? known;

    /// <summary>A document taken by <see cref="SaveArchiveAsync"/> that has not reached the file yet.</summary>
    private sealed record Snapshot(string Document, Sorvane? Encoder, int Generation, int Sequence);

    /// <summary>
    /// Raised on the main thread when a finished play handed to <see cref="Save"/> does not reach the archive
    /// file through a fault (the results screen tells the player); a play that is simply not the best raises nothing.
    /// </summary>
    public event Action<SaveFailure> onSaveFailed = static _ => { };

    /// <summary>Raised on the main thread once a read archive file has replaced the archive (and with it the settings record).</summary>
    public event Action onLoaded = static () => { };

    /// <summary>The most recent load; completes (never faults) when it has ended.</summary>
    internal Task LastLoad { get; private set; } = Task.CompletedTask;

    /// <summary>The most recent save; completes (never faults) when it has ended.</summary>
    internal Task LastSave { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// True on a developer device (the archive file then holds plain JSON); decided once at start-up and
    /// copied to <c>GlobalData.isDeveloper</c>.
    /// </summary>
    internal bool IsDeveloper => developer;

    private static PlatformManager Platform =>
        PlatformManager.Instance ?? throw new InvalidOperationException("The PlatformManager is missing: the save folder is unknown.");

    private static string ArchivePath => Platform.currentPlatformDataPath + Platform.archive;

    private static string DeviceInfoPath => Platform.currentPlatformDataPath + Platform.deviceInfo;

    private static string UserInfoPath => Platform.currentPlatformDataPath + Platform.userInfo;

    /// <summary>Writes records as the archive documents are written: the serializer's defaults, compact.</summary>
    internal static string ToDocument(object record)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        JsonSerializer.Create().Serialize(text, record);
        return text.ToString();
    }

    /// <summary>Reads an archive document; fails on anything that is not one whole JSON value.</summary>
    internal static ArchiveData? FromDocument(string document)
    {
        using var text = new StringReader(document);
        using var reader = new JsonTextReader(text);
        var serializer = JsonSerializer.Create();
        serializer.CheckAdditionalContent = true;
        return serializer.Deserialize<ArchiveData>(reader);
    }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        DontDestroyOnLoad(gameObject);
        if (archiveConfig is null)
        {
            try
            {
                archiveConfig = ArchiveConfig.Load();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Debug.LogError($"The archive configuration cannot be read: {e.Message} The archive can be neither read nor saved in this run.");
            }
        }

        // The initial archive: one set before the object woke (a scene builder's), else the configured one.
        var initial = archiveData ?? Config.Load<ArchiveManagerConfig>().initialArchive ?? new ArchiveData();
        initial.settings ??= new Settings();
        initialSettings = ToDocument(initial.settings);
        Repair(initial, "the initial archive");
        archiveData = initial;
    }

    /// <summary>Start-up: read the archive, write the device-info file, decide the developer flag.</summary>
    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        isLoaded = false;
        RemoveLeftoverTemporaryFile();
        LoadArchiveAsync();
        try
        {
            SaveDeviceInfo();
        }
        catch (Exception e)
        {
            Debug.LogError($"The device-info file could not be written: {(e is IOException or UnauthorizedAccessException ? PathFault.Of(DeviceInfoPath, folder: false) : null) ?? e.Message}. The agreement to the policy is not kept, so it is asked for again next time.");
        }

        DecideDeveloper();
    }

    /// <summary>
    /// Stores a finished play when it is the chart's best at its difficulty, then saves the archive.
    /// Copies of both records are kept. A tie goes to the new play; a play whose score is not a finite
    /// number is never stored, and a stored score that is not one is replaced by any new finite score.
    /// A play that is not stored writes nothing at all. True when the play is kept as the best (its write may still
    /// fail, which <see cref="onSaveFailed"/> reports); a play finished while the file is still being read is kept
    /// for then and counts as kept.
    /// </summary>
    public bool Save(Grade grade, MetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(grade);
        ArgumentNullException.ThrowIfNull(metaData);
        var gradeCopy = new Grade(grade);
        var metaCopy = new MetaData(metaData);
        var chartID = ChartID(metaCopy);
        var hard = (int)metaCopy.hard;
        if (hard < 0 || hard >= ArchiveData.SlotCount)
        {
            Debug.LogError($"The play of \"{chartID}\" was not stored: its difficulty {hard} is not one of 0 to {ArchiveData.SlotCount - 1}.");
            onSaveFailed(SaveFailure.InvalidResult);
            return false;
        }

        var newScore = gradeCopy.Score;
        if (!float.IsFinite(newScore))
        {
            Debug.LogWarning($"The play of \"{chartID}\" was not stored: its score is {newScore}.");
            return false;
        }

        if (newScore > Grade.MaxScore)
        {
            // No play reaches past the full score: the record's note totals do not fit its judgements. Stored,
            // it would stand above every true play of the chart for good.
            Debug.LogError($"The play of \"{chartID}\" was not stored: its score {newScore:R} is above the full score of {Grade.MaxScore:R} " +
                $"({gradeCopy.Perfect} Perfect of {gradeCopy.NoteCount} notes), so its note totals are wrong.");
            onSaveFailed(SaveFailure.InvalidResult);
            return false;
        }

        if (loadsRunning > 0)
        {
            // Stored into the archive that the load is about to bring, not into the initial one it replaces.
            playsDuringLoad.Add((gradeCopy, metaCopy));
            return true;
        }

        if (!Store(gradeCopy, metaCopy))
        {
            return false;
        }
        SaveArchiveAsync();
        return true;
    }

    /// <summary>
    /// Starts writing the whole archive. The document is written now, before anything waits: later changes
    /// belong to the next save. Encoding and the file write run on; a failure is logged and leaves the file as it was.
    /// </summary>
    public void SaveArchiveAsync()
    {
        string document;
        Sorvane? encoder = null;
        try
        {
            document = ToDocument(archiveData);
            if (!IsDeveloper)
            {
                encoder = Codec();
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"The archive was not saved: {e.Message}");
            onSaveFailed(SaveFailure.WriteFailed);
            return;
        }

        var generation = loadedGeneration;
        var sequence = ++saveSequence;
        unwritten = new Snapshot(document, encoder, generation, sequence);
        LastSave = Chain(previous => SaveCoreAsync(document, encoder, generation, sequence, previous));
    }

    /// <summary>Starts reading the archive file; runs on after it returns. A missing file is not an error.</summary>
    public void LoadArchiveAsync()
    {
        loadsRunning++;
        LastLoad = Chain(LoadCoreAsync);
    }

    /// <summary>Writes the device-info file, blocking, unless it exists; an existing file is never rewritten.</summary>
    public void SaveDeviceInfo()
    {
        var path = DeviceInfoPath;
        if (File.Exists(path))
        {
            return;
        }

        ArchiveFile.WriteAllTextAtomic(path, ToDocument(new DeviceInfo()));
    }

    /// <summary>True when the user-info file holds exactly the developer marker (ordinal, whole content, no trimming).</summary>
    public bool UserIsDeveloper()
    {
        var path = UserInfoPath;
        if (!File.Exists(path))
        {
            return false;
        }

        var marker = archiveConfig?.developerMarker;
        if (string.IsNullOrEmpty(marker))
        {
            return false;
        }

        return string.Equals(ArchiveFile.ReadAllText(path), marker, StringComparison.Ordinal);
    }

    /// <summary>The score of the best play stored for the chart of <paramref name="metaData"/> at its difficulty; null when none is.</summary>
    public float? StoredBest(MetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        int hard = (int)metaData.hard;
        if (hard < 0 || !archiveData.TryFindMusicArchiveDataByChartID(ChartID(metaData), out var pack)
            || pack.musicInfos is not { } slots || hard >= slots.Length)
        {
            return null;
        }
        return slots[hard]?.grade?.Score;
    }

    /// <summary>Puts a checked play into its slot when it is the best there; false when nothing changed.</summary>
    private bool Store(Grade grade, MetaData metaData)
    {
        var chartID = ChartID(metaData);
        var hard = (int)metaData.hard;
        if (archiveData.TryFindMusicArchiveDataByChartID(chartID, out var pack))
        {
            var slot = pack.musicInfos[hard];
            if (slot.grade != null)
            {
                var oldScore = slot.grade.Score;
                if (float.IsFinite(oldScore) && oldScore <= Grade.MaxScore && grade.Score < oldScore)
                {
                    return false;
                }

                if (oldScore > Grade.MaxScore)
                {
                    Debug.LogWarning($"The stored best of \"{chartID}\" ({metaData.hard}) scored {oldScore:R}, above the full score, which no play reaches; the new play replaces it.");
                }
            }

            slot.metaData = metaData;
            slot.grade = grade;
            return true;
        }

        pack = new MusicPack { chartID = chartID, musicInfos = NewSlots() };
        pack.musicInfos[hard].metaData = metaData;
        pack.musicInfos[hard].grade = grade;
        archiveData.musicPack.Add(pack);
        return true;
    }

    /// <summary>The chart's identity in the archive: "musicName" + "-" + "musicWriter" (a null counts as empty).</summary>
    private static string ChartID(MetaData metaData) => (metaData.musicName ?? string.Empty) + "-" + (metaData.musicWriter ?? string.Empty);

    private static MusicInfo[] NewSlots()
    {
        var slots = new MusicInfo[ArchiveData.SlotCount];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new MusicInfo();
        }

        return slots;
    }

    private Sorvane Codec() => codec ??= Sorvane.GetSorvane();

    /// <summary>Starts a file operation after every one started before it; later ones wait for it in turn.</summary>
    private Task Chain(Func<Task, Task> operation)
    {
        var previous = fileWork;
        var task = operation(previous);

        // An operation that ended at once may have started another on the way (a load storing the plays
        // that waited for it): keep waiting for both.
        fileWork = ReferenceEquals(fileWork, previous) ? task : Task.WhenAll(fileWork, task);
        return task;
    }

    /// <summary>
    /// Removes the temporary file of a save that a run ended inside of (killed, or the power gone) before its
    /// rename: the archive file itself still holds the last save that completed. Only at start-up, when no
    /// save of this run can be writing it.
    /// </summary>
    private static void RemoveLeftoverTemporaryFile()
    {
        string temporary = string.Empty;
        try
        {
            temporary = ArchiveFile.TemporaryPathFor(Path.GetFullPath(ArchivePath));
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
                Debug.LogWarning($"The unfinished save {temporary} left by an earlier run was removed; the archive keeps its last complete save.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"The unfinished save {temporary} left by an earlier run could not be removed: {e.Message}");
        }
    }

    /// <summary>Decides the developer flag once; every later call keeps it.</summary>
    private void DecideDeveloper()
    {
        if (developerDecided)
        {
            return;
        }

        var decided = false;
        try
        {
            decided = UserIsDeveloper();
        }
        catch (Exception e)
        {
            Debug.LogError($"The user-info file could not be read: {e.Message}. This is not treated as a developer device.");
        }

        developerDecided = true;
        developer = decided;
        if (GlobalData.Instance is { } global)
        {
            global.isDeveloper = decided;
        }
        else
        {
            Debug.LogWarning("GlobalData is missing: the developer flag is kept by the archive manager only.");
        }
    }

    private async Task LoadCoreAsync(Task previous)
    {
        await previous;
        string path = string.Empty;
        try
        {
            path = ArchivePath;
            if (!File.Exists(path))
            {
                known = null;
                return;
            }

            var stamp = ArchiveMerge.Stamp.Of(path);
            var text = await ArchiveFile.ReadAllTextAsync(path);
            known = stamp;

            // At start-up the flag is already decided here; a load started elsewhere decides it now,
            // so the text is never interpreted before it is known whether it is plain JSON.
            DecideDeveloper();
            var document = IsDeveloper ? text : await Codec().DecodeAsync(text);
            var loaded = FromDocument(document) ?? throw new InvalidDataException("the archive document is empty");
            Repair(loaded, path);
            archiveData = loaded;
            isLoaded = true;
            loadedGeneration++;
            unreadableFile = null;
            onLoaded();
        }
        catch (Exception e)
        {
            unreadableFile = path;
            Debug.LogError($"The archive {path} could not be read ({e.GetType().Name}: {e.Message}). The initial archive is used; the file is copied aside before the next save replaces it.");
        }
        finally
        {
            FinishLoad();
        }
    }

    /// <summary>Stores the plays that finished while the load was running, then saves them in one write.</summary>
    private void FinishLoad()
    {
        // With a later load queued behind this one, that one stores them.
        if (--loadsRunning > 0)
        {
            return;
        }

        // The stored language and one chosen before the archive was read (on the privacy panel, with --lang) meet here.
        var stored = UtilityCode.Language.Instance.TakeStored(archiveData.settings);
        if (playsDuringLoad.Count == 0)
        {
            if (stored)
            {
                SaveArchiveAsync();
            }
            return;
        }

        foreach (var (grade, metaData) in playsDuringLoad)
        {
            stored |= Store(grade, metaData);
        }

        playsDuringLoad.Clear();
        if (stored)
        {
            SaveArchiveAsync();
        }
    }

    private async Task SaveCoreAsync(string document, Sorvane? encoder, int generation, int sequence, Task previous)
    {
        string path = string.Empty;
        try
        {
            var text = encoder is null ? document : await encoder.EncodeAsync(document);
            await previous;
            if (sequence <= writtenSequence)
            {
                // A later snapshot is on the disk already (written while the game was closing).
                return;
            }

            if (generation != loadedGeneration)
            {
                Debug.LogError("A save taken before the archive file had loaded was dropped, so that it does not overwrite the loaded archive.");
                onSaveFailed(SaveFailure.WriteFailed);
                return;
            }

            path = ArchivePath;
            if (await MergeChangedFileAsync(path, document, encoder, blocking: false) is { } merged)
            {
                text = merged;
            }

            if (unreadableFile == path && File.Exists(path))
            {
                var backup = ArchiveFile.BackUp(path, utcNow());
                unreadableFile = null;
                Debug.LogWarning($"The unreadable archive {path} was kept as {backup} before being replaced.");
            }

            var write = ArchiveFile.WriteAllTextAtomicAsync(path, text);
            writing = (write, sequence);
            await write;
            known = ArchiveMerge.Stamp.Of(path);
            Written(sequence);
        }
        catch (Exception e)
        {
            Debug.LogError($"The archive could not be saved to {path} ({e.GetType().Name}: {e.Message}); the file keeps its previous content.");
            onSaveFailed(SaveFailure.WriteFailed);
        }
    }

    private void Written(int sequence)
    {
        writtenSequence = Math.Max(writtenSequence, sequence);
        if (unwritten is { } pending && pending.Sequence <= writtenSequence)
        {
            unwritten = null;
        }
    }

    /// <summary>
    /// When the game closes, the frames that would finish a save no longer run: the last snapshot that has not
    /// reached the file yet is written here, blocking, after any write already running on a worker.
    /// </summary>
    protected override void OnDestroy() => FlushUnwrittenSave();

    internal void FlushUnwrittenSave()
    {
        if (unwritten is not { } pending)
        {
            return;
        }

        string path = string.Empty;
        try
        {
            // A write already running on a worker ends first, so that the two never meet on the temporary file.
            var (running, runningSequence) = writing;
            if (!Task.WhenAny(running).Wait(TimeSpan.FromSeconds(3)))
            {
                Debug.LogError("The archive save still running at shutdown did not end in time; the last play may not be stored.");
                return;
            }

            if (running.IsCompletedSuccessfully)
            {
                Written(runningSequence);
            }

            if (unwritten is null || pending.Generation != loadedGeneration)
            {
                return;
            }

            var text = pending.Encoder is null ? pending.Document : pending.Encoder.Encode(pending.Document);
            path = ArchivePath;
            if (MergeChangedFileAsync(path, pending.Document, pending.Encoder, blocking: true).GetAwaiter().GetResult() is { } merged)
            {
                text = merged;
            }

            if (unreadableFile == path && File.Exists(path))
            {
                var backup = ArchiveFile.BackUp(path, utcNow());
                unreadableFile = null;
                Debug.LogWarning($"The unreadable archive {path} was kept as {backup} before being replaced.");
            }

            ArchiveFile.WriteAllTextAtomic(path, text);
            known = ArchiveMerge.Stamp.Of(path);
            Written(pending.Sequence);
            Debug.Log("The last archive save was finished as the game closed.");
        }
        catch (Exception e)
        {
            Debug.LogError($"The archive could not be saved to {path} at shutdown ({e.GetType().Name}: {e.Message}); the file keeps its previous content.");
        }
    }

    /// <summary>
    /// Before a save replaces the archive file: when the file is not as this run last read or wrote it (another copy of
    /// the game, or another program, wrote it since), its stored plays are taken into the live archive and into the
    /// document about to be written, the better play of each chart and difficulty kept (<see cref="ArchiveMerge"/>),
    /// the settings staying this run's. Returns the text to write instead, or null when the file is unchanged (or gone,
    /// or unreadable: then it is copied aside before it is replaced, as at start-up). <paramref name="blocking"/> reads,
    /// decodes and encodes on this thread (when the game closes) instead of on a worker.
    /// </summary>
    private async Task<string?> MergeChangedFileAsync(string path, string document, Sorvane? encoder, bool blocking)
    {
        var now = ArchiveMerge.Stamp.Of(path);
        if (now is null || now == known)
        {
            return null;
        }

        ArchiveData disk;
        try
        {
            disk = blocking ? ReadArchiveFile(path, encoder) : await Task.Run(() => ReadArchiveFile(path, encoder));
            known = now;
        }
        catch (Exception e)
        {
            known = now;
            unreadableFile = path;
            Debug.LogError($"The archive {path} was changed by another program and cannot be read ({e.GetType().Name}: {e.Message}); it is copied aside before this save replaces it.");
            return null;
        }

        Repair(disk, path);
        var taken = ArchiveMerge.Merge(archiveData, disk);
        var snapshot = FromDocument(document)!;
        ArchiveMerge.Merge(snapshot, disk);
        Debug.LogWarning($"The archive {path} was written by another program since this run read or wrote it: its stored plays are kept " +
            $"({taken} better than or missing from this run's), with this run's settings.");
        var merged = ToDocument(snapshot);
        return encoder is null ? merged : blocking ? encoder.Encode(merged) : await encoder.EncodeAsync(merged);
    }

    /// <summary>Reads and decodes an archive file (plain JSON when <paramref name="codec"/> is null); throws when it is not one.</summary>
    private static ArchiveData ReadArchiveFile(string path, Sorvane? codec)
    {
        var text = ArchiveFile.ReadAllText(path);
        return FromDocument(codec is null ? text : codec.Decode(text)) ?? throw new InvalidDataException("the archive document is empty");
    }

    /// <summary>Fills what a document left null, keeping everything it has.</summary>
    private void Repair(ArchiveData data, string source)
    {
        if (data.settings is null)
        {
            data.settings = JsonConvert.DeserializeObject<Settings>(initialSettings) ?? new Settings();
            Debug.LogWarning($"{source} had no settings; the initial settings are used.");
        }

        // A setting no screen could have made (an infinite offset, a volume that is not a number) is not kept.
        foreach (var (member, problem) in ConfigCheck.Faults(data.settings))
        {
            var field = typeof(Settings).GetField(member)!;
            var initial = field.GetValue(JsonConvert.DeserializeObject<Settings>(initialSettings) ?? new Settings());
            field.SetValue(data.settings, initial);
            Debug.LogWarning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{source}: the setting \"{member}\" {problem}; the initial {initial} is used."));
        }

        if (data.musicPack is null)
        {
            data.musicPack = new List<MusicPack>();
            Debug.LogWarning($"{source} had no list of charts; it starts empty.");
        }

        data.musicPack.RemoveAll(static p => p is null);
        foreach (var pack in data.musicPack)
        {
            var slots = pack.musicInfos;
            if (slots is null || slots.Length < ArchiveData.SlotCount)
            {
                var full = NewSlots();
                slots?.CopyTo(full, 0);
                pack.musicInfos = slots = full;
            }

            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] ??= new MusicInfo();
            }
        }
    }
}
