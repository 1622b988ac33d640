using Framebeat.Engine;
using Manager;
using Persistent.Canvas;
using Scenes.Gameplay;
using Scenes.PublicScripts;

namespace Persistent;

/// <summary>
/// The run-wide objects: the global data, the data-folder choice, the save archive, the TapTap object, the current
/// selection, the import of songs and the persistent canvas, all kept across scene loads, and the game's scenes registered. The title scene
/// makes them with the archive held until the player agrees to the privacy policy; a run that starts straight at a
/// screen or in a play (the desktop's --scene and --play) makes them as agreed.
/// </summary>
public static class RunObjects
{
    /// <summary>The objects a caller wires up before they wake (the title's privacy step enables the archive manager).</summary>
    public sealed record Made(ArchiveManager archive, Background background, Account account);

    /// <summary>Makes whatever of the run-wide objects is missing; objects that exist are kept as they are.</summary>
    /// <param name="agreed">
    /// True when the privacy step counts as taken: the archive manager starts at once (it reads the archive and writes
    /// the device-info file). False leaves it disabled, so nothing is written to the data folder until agreement.
    /// </param>
    public static Made Create(bool agreed = true)
    {
        var runtime = EngineRuntime.Current;
        runtime.BeginBuild();
        try
        {
            if (GlobalData.Instance is null)
            {
                new GameObject("GlobalData").AddComponent<GlobalData>();
            }
            var archive = ArchiveManager.Instance;
            if (archive is null)
            {
                var go = new GameObject("Persistent");
                if (PlatformManager.Instance is null)
                {
                    go.AddComponent<PlatformManager>();
                }
                if (TapTap.Instance is null)
                {
                    go.AddComponent<TapTap>();
                }
                archive = go.AddComponent<ArchiveManager>();
                archive.enabled = agreed;
                // Nothing is kept in the data folder before the player agrees (the window's state neither).
                Application.mayKeepFiles = agreed;
            }
            GameplayLauncher.EnsureSelection();
            if (Library.ImportManager.Instance is null)
            {
                new GameObject("Import").AddComponent<Library.ImportManager>();
            }
            SceneList.RegisterAll();
            var (background, account) = PersistentCanvas.Create();
            return new Made(archive, background, account);
        }
        finally
        {
            runtime.EndBuild();
        }
    }

    /// <summary>The objects around a play started directly (--play): made as agreed, both layers put away until the play ends.</summary>
    /// <param name="autoplay">Play by itself for this run (the setting is never stored, so a loaded archive does not keep it).</param>
    public static void ForPlay(bool autoplay = false)
    {
        if (autoplay)
        {
            PlayByItself();
        }
        var (_, background, account) = Create();
        // A play starts with both layers put away; the end of the play brings them back.
        background.SetActivate2False();
        account.SetActivate2False();
    }

    /// <summary>Every play of this run plays by itself (the setting is never stored, so a loaded archive does not keep it).</summary>
    public static void PlayByItself()
    {
        PlaySettings.Fallback.autoPlay = true;
        PlaySettings.Source = static () =>
        {
            var settings = ArchiveManager.Instance?.archiveData?.settings ?? PlaySettings.Fallback;
            settings.autoPlay = true;
            return settings;
        };
    }
}
