using Framebeat.Engine;
using Framebeat.Engine.UI;
using Manager;
using Scenes.Settings.Content;
using UtilityCode.Singleton;

namespace Scenes.Settings;

/// <summary>
/// The settings screen's controller: its entrance and exit through "Entrance" and "ComingOut" (its keys are those of
/// its focus layers, see <see cref="SettingsScene"/>), and keeping what the player changed: the stored settings are
/// written to the archive file when the player leaves the screen, applies a calibration, or closes the game on this
/// screen, whenever they differ from what the file was last given. (Otherwise they would reach the file only with the
/// next stored play, and a player who changed a setting and quit would lose it.)
/// </summary>
public class UIManager : ScreenController<UIManager>
{
    /// <summary>The list of the controls.</summary>
    public ScrollRect? list;

    /// <summary>The back button (Back presses it).</summary>
    public Return? back;

    private string? keptSettings;

    /// <summary>Times this screen asked the archive to be written (for tests and logs).</summary>
    public int Saves { get; private set; }

    protected override void Start()
    {
        keptSettings = StoredSettings();
        if (ArchiveManager.Instance is { } archive)
        {
            archive.onLoaded += ShowLoadedSettings;
        }
        UtilityCode.Language.Instance.Changed += ShowControls;
    }

    /// <summary>The language changed: the controls whose value is a text show it again (the labels set from a key follow by themselves).</summary>
    private void ShowControls()
    {
        var controls = new List<ContentBase>();
        gameObject.GetComponentsInChildren(controls, includeInactive: true);
        foreach (var control in controls)
        {
            control.ShowSetting();
        }
    }

    /// <summary>The archive was read after the screen opened (a run started on this screen): every control shows its value.</summary>
    private void ShowLoadedSettings()
    {
        var controls = new List<ContentBase>();
        gameObject.GetComponentsInChildren(controls, includeInactive: true);
        foreach (var control in controls)
        {
            control.ShowSetting();
        }
        keptSettings = StoredSettings();
    }

    /// <summary>Writes the archive when its stored settings changed since it was last written from here.</summary>
    public void KeepChanges()
    {
        var archive = ArchiveManager.Instance;
        string? now = StoredSettings();
        if (archive is null || now is null || now == keptSettings)
        {
            return;
        }
        keptSettings = now;
        Saves++;
        Debug.Log("settings: the changed settings are saved");
        archive.SaveArchiveAsync();
    }

    /// <summary>The game is closing (or the screen going away): what was changed is not lost.</summary>
    protected override void OnDestroy()
    {
        UtilityCode.Language.Instance.Changed -= ShowControls;
        if (ReferenceEquals(Instance, this))
        {
            if (ArchiveManager.Instance is { } archive)
            {
                archive.onLoaded -= ShowLoadedSettings;
            }
            KeepChanges();
        }
    }

    private static string? StoredSettings() =>
        ArchiveManager.Instance?.archiveData?.settings is { } settings ? ArchiveManager.ToDocument(settings) : null;
}
