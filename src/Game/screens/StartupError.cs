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
    public const string Title = "无法开始游戏";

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

    /// <summary>Shows the title and <paramref name="message"/> on a canvas above everything else (units: a 1280 x 720 window).</summary>
    public static void Show(string message)
    {
        var root = new GameObject("Error canvas", new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.sortingOrder = Scenes.PublicScripts.CanvasOrder.StartupError;
        Label(canvas.transform, Title, 40, new Vector2(60, 60), new Color(1f, 0.55f, 0.45f, 1f));
        Label(canvas.transform, message ?? "", 24, new Vector2(60, 130), Color.white);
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

    private static void Label(Transform parent, string content, float size, Vector2 topLeft, Color color)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("Error text", parent).transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rt.sizeDelta = new Vector2(1280 - 2 * topLeft.X, 720 - topLeft.Y);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.supportRichText = false;
        text.raycastTarget = false;
    }
}
