using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Manager;
using Scenes.Settings.Content;
using UtilityCode.Singleton;
using Scenes.PublicScripts;

namespace Scenes.Settings;

/// <summary>
/// The settings screen's controller: its entrance and exit through "Entrance" and "ComingOut", the desktop keys (Esc
/// closes the open page or goes back, the arrow keys scroll), and keeping what the player changed: the stored
/// settings are written to the archive file when the player leaves the screen, applies a calibration, or closes the
/// game on this screen, whenever they differ from what the file was last given. (Otherwise they would reach the file
/// only with the next stored play, and a player who changed a setting and quit would lose it.)
/// </summary>
public class UIManager : SceneSingleton<UIManager>
{
    public Animator? animator;

    /// <summary>The list, scrolled by the arrow keys.</summary>
    public ScrollRect? list;

    /// <summary>Canvas units an arrow key scrolls.</summary>
    public float keyScrollStep = 124f;

    /// <summary>The back button, pressed by Esc.</summary>
    public Return? back;

    private string? keptSettings;

    /// <summary>Times this screen asked the archive to be written (for tests and logs).</summary>
    public int Saves { get; private set; }

    public void PlayEntrance() => Set(true, false);

    public void PlayComingOut() => Set(false, true);

    public void ResetState() => Set(false, false);

    private void Set(bool entrance, bool comingOut) => ScreenAnimation.Set(animator, entrance, comingOut);

    protected override void Start()
    {
        keptSettings = StoredSettings();
        if (ArchiveManager.Instance is { } archive)
        {
            archive.onLoaded += ShowLoadedSettings;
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

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (SettingsPage.Open is { } page)
            {
                page.Close();
            }
            else
            {
                back?.Press();
            }
        }
        if (SettingsPage.Open is null && list?.content is { } content)
        {
            float step = (Input.GetKeyDown(Key.Down) ? 1f : 0f) - (Input.GetKeyDown(Key.Up) ? 1f : 0f);
            if (step != 0f)
            {
                list.StopMovement();
                var position = content.anchoredPosition;
                float room = Math.Max(0f, content.rect.height - ((RectTransform)list.transform).rect.height);
                position.Y = Math.Clamp(position.Y + (step * keyScrollStep), 0f, room);
                content.anchoredPosition = position;
            }
        }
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
