using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Manager;

using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The play screen's buttons: the pause button at the top left, the pause screen ("暂停画布") with resume, retry
/// and exit, and the resume countdown. Added to every "Gameplay" scene once it has been built (see <see cref="Install"/>).
/// </summary>
public static class PauseScreen
{
    public const string CanvasName = "暂停画布";

    private static readonly Color Panel = new(0f, 0f, 0f, 0.75f);
    private static readonly Color Face = new(1f, 1f, 1f, 0.16f);

    /// <summary>Builds the pause screen into every gameplay scene this engine loads from now on.</summary>
    public static void Install()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == GameplayScene.SceneName)
        {
            Build();
        }
    }

    /// <summary>Builds the buttons into the active scene and hands the pause screen to the play screen's holder.</summary>
    public static GameObject Build()
    {
        var root = GameObject.Create<RectTransform>("Play Screen Canvas");
        var canvas = root.AddComponent<Framebeat.Engine.UI.Canvas>();
        canvas.sortingOrder = 20;

        // Under the song name and level that the play screen shows in the top-left corner of the play area.
        var area = PlayAreaFitter.Create(root.transform);
        var pauseRect = Place(area.transform, "Pause", new Vector2(0f, 1f), new Vector2(80f, -200f), new Vector2(80f, 80f));
        var pauseButton = MakeButton(pauseRect, "II");
        var pause = pauseRect.gameObject.AddComponent<Pause>();
        pause.thisButton = pauseButton;

        var panel = GameObject.Create<RectTransform>(CanvasName, root.transform);
        var panelRect = (RectTransform)panel.transform;
        panelRect.anchorMin = Vector2.Zero;
        panelRect.anchorMax = Vector2.One;
        panelRect.sizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().color = Panel;
        var title = Place(panel.transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(600f, 120f)).gameObject.AddComponent<Text>();
        title.text = "暂停";
        title.fontSize = 72f;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.white;

        // Resume in the middle, retry to its left and exit to its right, below the middle of the screen where the notes are.
        var resumeRect = Place(panel.transform, "Back2Game", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(280f, 110f));
        var resume = resumeRect.gameObject.AddComponent<Back2Game>();
        resume.thisButton = MakeButton(resumeRect, "继续");
        var retryRect = Place(panel.transform, "Retry", new Vector2(0.5f, 0.5f), new Vector2(-330f, -110f), new Vector2(280f, 110f));
        var retry = retryRect.gameObject.AddComponent<Retry>();
        retry.thisButton = MakeButton(retryRect, "重试");
        var exitRect = Place(panel.transform, "Exit", new Vector2(0.5f, 0.5f), new Vector2(330f, -110f), new Vector2(280f, 110f));
        var exit = exitRect.gameObject.AddComponent<Exit>();
        exit.thisButton = MakeButton(exitRect, "退出");
        panel.SetActive(false);

        // The resume countdown, drawn large in the middle of the play screen.
        var countdownRect = Place(root.transform, "Countdown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var number = countdownRect.gameObject.AddComponent<Text>();
        number.fontSize = 220f;
        number.alignment = TextAnchor.MiddleCenter;
        number.color = Color.white;
        number.raycastTarget = false;
        var countdown = root.AddComponent<ResumeCountdown>();
        countdown.label = number;

        if (UIManager.Instance is { } holder)
        {
            holder.pauseCanvas = panel;
        }
        else
        {
            Debug.LogError("PauseScreen: the play screen has no interface holder; the pause screen cannot be shown.");
        }
        return root;
    }

    private static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        ScreenWidgets.Rect(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    private static Button MakeButton(RectTransform rect, string label)
    {
        var face = rect.gameObject.AddComponent<Image>();
        face.color = Face;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        ScreenWidgets.Label(Place(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, rect.sizeDelta), label, 44f, Color.white, TextAnchor.MiddleCenter);
        return button;
    }
}
