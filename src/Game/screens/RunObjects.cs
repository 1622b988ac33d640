using Framebeat.Engine;
using Manager;
using Persistent.Canvas;
using Scenes.End;

namespace Persistent;

/// <summary>
/// The run-wide objects a run needs around a play: the global data, the data-folder choice, the save archive (enabled
/// at once, as after the privacy step), the persistent canvas, the results scene and the pause screen. The title
/// scene makes them in a full run; a run that starts straight in a play (the desktop's --play) makes them here.
/// </summary>
public static class RunObjects
{
    /// <param name="autoplay">Play by itself for this run (the setting is never stored, so a loaded archive does not keep it).</param>
    public static void Create(bool autoplay = false)
    {
        if (autoplay)
        {
            PlaySettings.Source = static () =>
            {
                var settings = ArchiveManager.Instance?.archiveData?.settings ?? PlaySettings.Fallback;
                settings.autoPlay = true;
                return settings;
            };
        }
        if (GlobalData.Instance is null)
        {
            new GameObject("GlobalData").AddComponent<GlobalData>();
        }
        if (ArchiveManager.Instance is null)
        {
            var go = new GameObject("Persistent");
            if (PlatformManager.Instance is null)
            {
                go.AddComponent<PlatformManager>();
            }
            go.AddComponent<ArchiveManager>();
        }
        var (background, account) = PersistentCanvas.Create();
        // A play starts with both layers put away; the end of the play brings them back.
        background.SetActivate2False();
        account.SetActivate2False();
        EndScene.Register();
    }
}
