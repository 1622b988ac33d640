using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// A run that cannot start: the reason is written to the error log and shown on a screen of its own, and the
/// window stays open on it until the player closes it.
/// </summary>
public static class StartupError
{
    public const string Title = "startup.title";

    /// <summary>
    /// Runs <paramref name="build"/>, the start of a run. Whatever it throws is logged and shown instead of
    /// ending the program; the objects it made are removed first. False when it failed.
    /// </summary>
    public static bool Guard(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        try
        {
            build();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"start-up failed: {e}");
            ClearScenes();
            Show($"{e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Shows the title and <paramref name="message"/> on a canvas above everything else.</summary>
    public static void Show(string message)
    {
        var screen = Kit.Screen("Error canvas", CanvasOrder.StartupError);
        var title = Kit.Label(screen.safe, "Error text", Place.TopBand(90f, 60f, 60f, 60f), TextRole.Title, Title, TextAnchor.UpperLeft);
        title.color = Kit.Style.palette.warning;
        var detail = Kit.Label(screen.safe, "Error text", Place.Margins(60f, 180f, 60f, 60f), TextRole.Body, null, TextAnchor.UpperLeft);
        detail.text = message ?? "";
    }

    private static void ClearScenes()
    {
        try
        {
            foreach (var scene in EngineRuntime.Current.Scenes.AllScenes())
            {
                foreach (var root in scene.GetRootGameObjects().ToArray())
                {
                    Framebeat.Engine.Object.Destroy(root);
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"start-up: the objects of the failed start could not all be removed: {e.Message}");
        }
    }
}
