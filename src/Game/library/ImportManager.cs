using Framebeat.Engine;
using Framebeat.Engine.UI;
using Library.Import;
using Persistent;
using UtilityCode.Singleton;

namespace Library;

/// <summary>
/// Runs the imports of a run: files and folders dropped onto the window, paths handed to <see cref="Import"/>, and what
/// lies in &lt;data folder&gt;/Import/ when the run starts. One import runs at a time on the worker-thread pool (the
/// game keeps its frames); its progress can be read every frame, and when it ends its songs join the song list and
/// its summary is kept for song selection to show. A song already in the library is replaced only after the player
/// agrees in a dialog. What the Import/ folder held is removed once it was imported without anything skipped, so it
/// is not imported again at the next start; what failed stays there and is named in the summary.
/// </summary>
public class ImportManager : SceneSingleton<ImportManager>
{
    /// <summary>The folder in the data folder scanned at start.</summary>
    public const string ImportFolderName = "Import";

    private readonly Queue<(string[] Paths, bool FromImportFolder, bool Rechart)> pending = new();
    private readonly Lock gate = new();
    private ImportProgress progress;
    private ImportTexts texts = new();

    /// <summary>True while an import runs.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The progress of the running import (safe to read every frame).</summary>
    public ImportProgress Progress
    {
        get
        {
            lock (gate)
            {
                return progress;
            }
        }
    }

    /// <summary>The summary of the last import that ended, until it is taken with <see cref="TakeSummary"/>.</summary>
    public ImportSummary? LastSummary { get; private set; }

    /// <summary>Raised on the main thread when an import ends, after its songs have joined the list.</summary>
    public event Action<ImportSummary> completed = static _ => { };

    /// <summary>Where the import writes: the run's data folder unless set (tests).</summary>
    public string? DataFolder { get; set; }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        DontDestroyOnLoad(gameObject);
        texts = new ImportTexts();
        Application.filesDropped += OnFilesDropped;
    }

    private bool scanned;

    /// <summary>
    /// Nothing is written to the data folder before the player has agreed to the privacy policy (the archive manager is
    /// enabled then): the Import/ folder is read, and dropped songs are imported, from that moment on.
    /// </summary>
    private static bool Agreed => Manager.ArchiveManager.Instance is not { } archive || archive.enabled;

    protected override void Update()
    {
        if (!Agreed)
        {
            return;
        }
        if (!scanned)
        {
            scanned = true;
            ScanImportFolder();
        }
        if (!IsRunning && pending.Count > 0)
        {
            RunNext();
        }
    }

    protected override void OnDestroy() => Application.filesDropped -= OnFilesDropped;

    /// <summary>Hands over the summary shown to the player (null when there is none); it is not given again.</summary>
    public ImportSummary? TakeSummary()
    {
        var s = LastSummary;
        LastSummary = null;
        return s;
    }

    /// <summary>Imports <paramref name="paths"/> after any import already running.</summary>
    public void Import(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Length == 0)
        {
            return;
        }
        Debug.Log("import: " + string.Join(", ", paths));
        // Started from the next frame's update, on the main thread with the engine's context (a drop arrives while the
        // window polls its events, before the frame).
        pending.Enqueue((paths, false, false));
    }

    /// <summary>
    /// Makes new charts, with the settings' difficulty mix, for the library song at <paramref name="songFolder"/> whose
    /// charts came from its audio (after any import already running, with its progress and summary); a song with charts
    /// made by people keeps them and the summary says so.
    /// </summary>
    public void Rechart(string songFolder)
    {
        ArgumentNullException.ThrowIfNull(songFolder);
        Debug.Log("import: new charts for " + songFolder);
        pending.Enqueue(([songFolder], false, true));
    }

    /// <summary>Imports what lies in &lt;data folder&gt;/Import/, each entry on its own.</summary>
    public void ScanImportFolder()
    {
        string folder = Path.Combine(DataFolder ?? Application.persistentDataPathIfExists, ImportFolderName);
        if (!Directory.Exists(folder))
        {
            return;
        }
        var entries = Directory.EnumerateFileSystemEntries(folder).Where(e => !Path.GetFileName(e).StartsWith('.')).Order(StringComparer.Ordinal).ToArray();
        if (entries.Length == 0)
        {
            return;
        }
        Debug.Log($"import: {entries.Length} item(s) in {folder}");
        foreach (var e in entries)
        {
            pending.Enqueue(([e], true, false));
        }
    }

    private void OnFilesDropped(string[] paths) => Import(paths);

    private async void RunNext()
    {
        if (IsRunning || pending.Count == 0 || !Agreed)
        {
            return;
        }
        IsRunning = true;
        var total = new ImportSummary();
        string data = DataFolder ?? Application.persistentDataPath;
        var context = EngineRuntime.Current.Context;
        float mix = Manager.ArchiveManager.Instance?.archiveData?.settings?.chartMix ?? 1f;
        var options = ImportOptions.ForDataFolder(data, q => Ask(q, context), mix);
        var reporter = new ProgressSink(this);
        try
        {
            while (pending.Count > 0)
            {
                var (paths, fromImportFolder, rechart) = pending.Dequeue();
                var summary = new ImportSummary();
                // Replays are matched with the songs here, on the main thread (the song list's resources are read here).
                var songPaths = rechart ? paths : paths.Where(p => !ReplayImport.IsReplay(p)).ToArray();
                if (!rechart)
                {
                    foreach (var path in paths.Where(ReplayImport.IsReplay))
                    {
                        ImportReplay(path, summary, data);
                    }
                }
                try
                {
                    if (songPaths.Length > 0)
                    {
                        // The import runs on the worker-thread pool; the continuation comes back to the main thread's context.
                        var songs = rechart
                            ? await Task.Run(() => SongImporter.Rechart(songPaths[0], options.ChartMix, reporter))
                            : await Task.Run(() => new SongImporter(options).RunAsync(songPaths, reporter));
                        Merge(summary, songs);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Debug.LogError($"import: {string.Join(", ", paths)} stopped: {e}");
                    summary.Skipped.Add(new SkippedItem(string.Join(", ", songPaths), "the import stopped: " + e.Message));
                }
                if (fromImportFolder && summary.AllImported)
                {
                    RemoveImported(paths[0]);
                }
                Merge(total, summary);
                if (!Object.Alive(this))
                {
                    return;
                }
                if (MusicPackData.Instance is { } selection)
                {
                    foreach (var folder in summary.Folders)
                    {
                        selection.Library.AddImported(folder);
                    }
                    Debug.Log($"import: the song list holds {selection.Songs.Count} songs");
                }
            }
        }
        finally
        {
            IsRunning = false;
        }
        foreach (var line in total.Lines())
        {
            Debug.Log("import: " + line);
        }
        LastSummary = total;
        completed(total);
        if (imported is { } watch && Manager.PlayLoop.Instance is null && WatchImported is { } open)
        {
            // A replay handed to the game is watched at once (unless a play is running).
            imported = null;
            open(watch.Replay, watch.Song);
        }
        imported = null;
    }

    /// <summary>Opens a replay that was imported, on the song of its chart (set by the play screen's code).</summary>
    public static Action<Data.ArchiveData.Replay, SongEntry>? WatchImported { get; set; }

    private (Data.ArchiveData.Replay Replay, SongEntry Song)? imported;

    // A replay file: matched with its chart among the songs, kept beside the archive, and watched once the import ends.
    private void ImportReplay(string path, ImportSummary summary, string dataFolder)
    {
        string shown = Path.GetFileName(path);
        var songs = MusicPackData.Instance?.Songs ?? [];
        if (ReplayImport.Read(path, songs, static p => Resources.Load<TextAsset>(p)?.bytes, out string refusal) is not var (replay, found))
        {
            Debug.LogWarning($"import: the replay {shown} is refused: {refusal}");
            summary.Skipped.Add(new SkippedItem(shown, refusal));
            return;
        }
        summary.Replays.Add($"{replay.musicName} ({replay.hard}){(replay.playedAt.Length > 0 ? ", " + replay.playedAt : "")}");
        imported = (replay, found.Song);
        if (Manager.ArchiveManager.Instance is { } archive)
        {
            _ = archive.KeepReplay(replay);
        }
        else
        {
            Debug.LogWarning($"import: the replay {shown} is shown but not kept: there is no archive manager (data folder {dataFolder}).");
        }
    }

    private static void Merge(ImportSummary into, ImportSummary from)
    {
        into.Added.AddRange(from.Added);
        into.Updated.AddRange(from.Updated);
        into.Skipped.AddRange(from.Skipped);
        into.Replays.AddRange(from.Replays);
        into.Folders.AddRange(from.Folders);
    }

    private static void RemoveImported(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
            else if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"import: {path} was imported but cannot be removed from the Import folder: {e.Message}");
        }
    }

    /// <summary>Asks the player, on the main thread, whether the import may replace a song of the library.</summary>
    private Task<bool> Ask(ReplaceQuestion question, SynchronizationContext context)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Show()
        {
            NativeDialog.SetLabels(texts.replaceConfirm, texts.replaceCancel, texts.replaceCancel);
            NativeDialog.ShowChoice(texts.replaceTitle, UtilityCode.Language.Instance.Format(texts.replaceMessage,
                question.Title, question.Artist, question.Charter), ok => answer.TrySetResult(ok));
        }
        context.Post(_ => Show(), null);
        return answer.Task;
    }

    private sealed class ProgressSink(ImportManager owner) : IProgress<ImportProgress>
    {
        public void Report(ImportProgress value)
        {
            lock (owner.gate)
            {
                owner.progress = value;
            }
        }
    }
}
