using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Archive;
using Manager;
using Persistent;
using Scenes.PublicScripts;
using Scenes.Settings;
using UIManager = Scenes.Settings.UIManager;
using SettingsRecord = Data.ArchiveData.Settings;

namespace Framebeat.Game.Tests.SettingsScreen;

/// <summary>
/// The settings screen on a headless host, opened the way a run opens it: the run-wide objects (global data, a save
/// archive in a temporary folder with the test key set, the persistent canvas), the game's scenes registered, then
/// "Settings" loaded and its entrance played. A click scrolls the list to the element first, as a player would.
/// </summary>
internal sealed class SettingsRun : ScreenHarness
{
    /// <param name="configure">Changes the loaded archive before the screen opens (its settings, say).</param>
    /// <param name="folder">The data folder (kept by the caller); a new temporary one when null.</param>
    public SettingsRun(Action<ArchiveManager>? configure = null, TempFolder? folder = null, double frameLength = 1.0 / 60.0, bool open = true)
        : base(frameLength: frameLength, folder: folder)
    {
        var persistent = StartRunWideObjects(configure);
        Global = persistent.Global;
        Archive = persistent.Archive;
        SceneList.RegisterAll();
        if (open)
        {
            Open();
        }
    }

    public GlobalData Global { get; }

    public ArchiveManager Archive { get; }

    /// <summary>The live settings record.</summary>
    public SettingsRecord Settings => Archive.archiveData.settings;

    /// <summary>Loads "Settings" and plays its entrance.</summary>
    public void Open()
    {
        SceneManager.LoadSceneAsync(SettingsScene.SceneName, LoadSceneMode.Single);
        Assert.True(Host.StepUntil(() => UIManager.Instance is not null, maxFrames: 30));
        UIManager.Instance!.PlayEntrance();
        Host.Step(3);
    }

    /// <summary>Scrolls the list so that the row holding <paramref name="element"/> is at the top of the view (as a player would).</summary>
    protected override void Reveal(GameObject element)
    {
        for (var t = element.transform; t.parent is { } parent; t = parent)
        {
            if (parent.gameObject.name == "Content" && parent.parent?.gameObject.name == "Viewport")
            {
                var content = (RectTransform)parent;
                var list = UIManager.Instance!.list!;
                list.StopMovement();
                float room = Math.Max(0f, content.rect.height - ((RectTransform)list.transform).rect.height);
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(-((RectTransform)t).anchoredPosition.Y - 20f, 0f, room));
                Host.Step();
                return;
            }
        }
    }

    /// <summary>The archive file's settings, decoded with the test key set.</summary>
    public SettingsRecord StoredSettings() => Plays.ReadArchive(Folder.Archive).settings;
}
