using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Persistent;
using Scenes.Gameplay;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.End;

/// <summary>
/// The replay of the play the results show: a key watches it (the same chart, the recorded input, the play's rate and
/// section), a key exports it as one file into the data folder's "Exports" folder, to be shared and imported elsewhere.
/// A line names the keys, and after an export the file written or why it was not. Off when the play has no replay (an
/// autoplay).
/// </summary>
public class ReplayActions : Behaviour
{
    /// <summary>The folder exports go into, inside the data folder.</summary>
    public const string ExportFolderName = "Exports";

    public ReplayConfig config = new();
    public Text? line;
    public Retry? retry;

    /// <summary>The buttons that watch and export the replay (shown only when there is one).</summary>
    public Framebeat.Engine.UI.Button? watch;
    public Framebeat.Engine.UI.Button? export;

    /// <summary>Where the exports go: the run's data folder unless set (tests).</summary>
    public string? dataFolder;

    /// <summary>The file the last export wrote, once it is written (tests and logs).</summary>
    public string? LastExport { get; private set; }

    private bool exporting;

    private static Replay? Current => MusicPackData.Instance?.replay;

    protected override void Start()
    {
        if (Current is null)
        {
            Show("");
            watch?.gameObject.SetActive(false);
            export?.gameObject.SetActive(false);
            enabled = false;
            return;
        }
        Show(ScreenText.Get(config.resultsHint));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(config.watchKey))
        {
            Watch();
        }
        else if (Input.GetKeyDown(config.exportKey))
        {
            Export();
        }
    }

    /// <summary>Watches the replay: the results leave as for a retry, and the play that opens replays the record.</summary>
    public void Watch()
    {
        var selection = MusicPackData.Instance;
        if (selection?.replay is not { } replay || retry is null)
        {
            return;
        }
        selection.plan = replay.Plan();
        Debug.Log($"results: watching the replay of {replay.musicName} {replay.hard}");
        retry.Press();
        enabled = false;
    }

    /// <summary>Writes the replay's file into the exports folder (atomically, on a worker thread) and says where.</summary>
    public async void Export()
    {
        if (Current is not { } replay || exporting)
        {
            return;
        }
        exporting = true;
        string path = Path.Combine(dataFolder ?? Application.persistentDataPath, ExportFolderName, replay.FileName());
        try
        {
            byte[] bytes = replay.ToBytes();
            await Task.Run(() => Manager.ArchiveFile.WriteAllBytesAtomic(path, bytes));
            LastExport = path;
            Debug.Log($"results: the replay was exported to {path}");
            Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenText.Get(config.exported), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"results: the replay could not be exported to {path}: {e.Message}");
            Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenText.Get(config.exportFailed), e.Message));
        }
        finally
        {
            exporting = false;
        }
    }

    private void Show(string text)
    {
        if (line is not null && Object.Alive(line))
        {
            line.text = text;
        }
    }
}
