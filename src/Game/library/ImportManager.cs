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

    private readonly Queue<(string[] Paths, bool FromImportFolder)> pending = new();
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
        pending.Enqueue((paths, false));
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
            pending.Enqueue(([e], true));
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
        var options = ImportOptions.ForDataFolder(data, q => Ask(q, context));
        var reporter = new ProgressSink(this);
        try
        {
            while (pending.Count > 0)
            {
                var (paths, fromImportFolder) = pending.Dequeue();
                ImportSummary summary;
                try
                {
                    // The import runs on the worker-thread pool; the continuation comes back to the main thread's context.
                    summary = await Task.Run(() => new SongImporter(options).RunAsync(paths, reporter));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Debug.LogError($"import: {string.Join(", ", paths)} stopped: {e}");
                    summary = new ImportSummary();
                    summary.Skipped.Add(new SkippedItem(string.Join(", ", paths), "the import stopped: " + e.Message));
                }
                if (fromImportFolder && summary.Skipped.Count == 0 && summary.Added.Count + summary.Updated.Count > 0)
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
    }

    private static void Merge(ImportSummary into, ImportSummary from)
    {
        into.Added.AddRange(from.Added);
        into.Updated.AddRange(from.Updated);
        into.Skipped.AddRange(from.Skipped);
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
