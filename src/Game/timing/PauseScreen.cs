using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Manager;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The play screen's buttons, on the screen kit: the pause button at the top left of the play area, the pause screen
/// ("暂停画布": the song and its level on a card with resume, retry and exit), the resume countdown, and the curtain the
/// exit fades out under. Added to every "Gameplay" scene once it has been built (see <see cref="Install"/>). In a play
/// the keys are the play's: Back (Esc) and the gamepad's Start pause, and nothing else of the menus acts; on the pause
/// screen Back resumes and the arrows, Confirm and the gamepad move between its buttons. Texts and the exit's length
/// come from Config/Pause.json.
/// </summary>
public static class PauseScreen
{
    public const string CanvasName = "暂停画布";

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
        var texts = new PauseTexts();
        var screen = Kit.Screen("Play Screen Canvas", CanvasOrder.PlayControls, landscapeReference: true);
        var root = screen.root;

        // Under the song name and level that the play screen shows in the top-left corner of the play area.
        var area = PlayAreaFitter.Create(root.transform);
        var pauseRect = Kit.Region(area.transform, "Pause", Place.TopLeft(new Vector2(80f, 80f), new Vector2(40f, 160f)));
        var pause = pauseRect.gameObject.AddComponent<Pause>();
        pause.thisButton = Kit.Button(pauseRect, ButtonRole.Secondary, "II", focusable: false);
        // The play's keys: Back and Start pause (or, during the countdown, pause again); every other action is the play's.
        screen.layer.onAction = action =>
        {
            bool fromPad = FocusNavigator.Current?.Input.FromGamepad == true;
            if (action == MenuAction.Pause || (action == MenuAction.Back && !fromPad))
            {
                pause.PressFromKeys();
            }
            return true;
        };

        // The pause screen is a canvas of its own over the window, laid out for its shape (not on the play area).
        var pauseScreen = Kit.Screen(CanvasName, CanvasOrder.Pause);
        var panel = pauseScreen.root;
        Kit.Panel(pauseScreen.back, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);
        var card = Kit.Panel(pauseScreen.safe, "Card", Place.Center(new Vector2(1100f, 560f)), PanelRole.Page, blocksPointer: true).rectTransform;
        pauseScreen.layout.Arrange(card, Place.Center(new Vector2(1100f, 560f)), Place.Center(new Vector2(900f, 900f)));
        Kit.Label(card, "Title", Place.TopBand(100f, 40f, 60f, 60f), TextRole.Title, texts.title, TextAnchor.MiddleCenter).fontSize = 72f;
        var song = Kit.Label(card, "Song", Place.TopBand(50f, 150f, 60f, 60f), TextRole.Label, null, TextAnchor.MiddleCenter);
        var level = Kit.Label(card, "Level", Place.TopBand(40f, 204f, 60f, 60f), TextRole.Detail, null, TextAnchor.MiddleCenter);
        song.gameObject.AddComponent<PauseSong>().Configure(song, level);

        // Resume in the middle, retry to its left and exit to its right (stacked in a portrait window, resume on top).
        var buttons = Kit.Region(card, "Buttons", Place.BottomBand(110f, 60f, 60f, 60f));
        pauseScreen.layout.Arrange(buttons, Place.BottomBand(110f, 60f, 60f, 60f), Place.BottomBand(420f, 60f, 120f, 120f));
        var resumeRect = Kit.Region(buttons, "Back2Game", Place.Column(1, 3, 30f));
        var retryRect = Kit.Region(buttons, "Retry", Place.Column(0, 3, 30f));
        var exitRect = Kit.Region(buttons, "Exit", Place.Column(2, 3, 30f));
        pauseScreen.layout.Arrange(resumeRect, Place.Column(1, 3, 30f), Place.Row(0, 3, 30f));
        pauseScreen.layout.Arrange(retryRect, Place.Column(0, 3, 30f), Place.Row(1, 3, 30f));
        pauseScreen.layout.Arrange(exitRect, Place.Column(2, 3, 30f), Place.Row(2, 3, 30f));
        var resume = resumeRect.gameObject.AddComponent<Back2Game>();
        resume.thisButton = Kit.Button(resumeRect, ButtonRole.Primary, texts.resume);
        var retry = retryRect.gameObject.AddComponent<Retry>();
        retry.thisButton = Kit.Button(retryRect, ButtonRole.Secondary, texts.retry);
        var exit = exitRect.gameObject.AddComponent<Exit>();
        exit.thisButton = Kit.Button(exitRect, ButtonRole.Secondary, texts.exit);
        pauseScreen.layer.onBack = resume.Resume;
        pauseScreen.layer.first = resume.thisButton.GetComponent<Focusable>();
        panel.SetActive(false);

        // The resume countdown, drawn large in the middle of the play screen.
        var number = Kit.Label(area.transform, "Countdown", Place.Center(new Vector2(400f, 300f)), TextRole.Display, null, TextAnchor.MiddleCenter);
        number.fontSize = 220f;
        var countdown = root.AddComponent<ResumeCountdown>();
        countdown.label = number;

        // The exit fades the play out under this curtain before song selection comes in.
        var curtain = Kit.Region(pauseScreen.Full, "Curtain", Place.Fill()).gameObject.AddComponent<Image>();
        curtain.color = Color.black.WithAlpha(0f);
        curtain.raycastTarget = false;
        exit.curtain = curtain;
        exit.fadeTime = texts.exitFade;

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
}
