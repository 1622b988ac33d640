using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.End;

/// <summary>Builds the "End" scene, the results screen, in code; its two wait times come from Config/Continue.json and Config/Retry.json.</summary>
public static class EndScene
{
    public const string SceneName = "End";

    /// <summary>Length of the screen's entrance and exit fades in seconds.</summary>
    public const float FadeLength = 0.5f;

    private static readonly Color Ink = Color.white;
    private static readonly Color Dim = new(1f, 1f, 1f, 0.7f);
    private static readonly Color Face = new(1f, 1f, 1f, 0.16f);

    /// <summary>Registers the results scene and the play screen's pause buttons with the engine of this thread.</summary>
    public static void Register()
    {
        SceneManager.Register(SceneName, Build);
        Gameplay.PauseScreen.Install();
        Controller.GameController.ShowSharedBackground ??= static () => Persistent.Canvas.Background.Instance?.SetActivate2True();
    }

    public static void Build(Scene scene)
    {
        var root = GameObject.Create<RectTransform>("End Canvas");
        var canvas = root.AddComponent<Framebeat.Engine.UI.Canvas>();
        canvas.sortingOrder = 5;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ScreenAnimation.Fade("End", FadeLength, FadeLength);
        root.AddComponent<AnimCallEvents>();

        Stretch(root.transform, "Shade").AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.55f);

        // Left: the illustration in its difficulty frame, the song and the chart.
        var hardEdge = Place(root.transform, "HardEdge", new Vector2(0.27f, 0.56f), new Vector2(780f, 452f)).AddComponent<Image>();
        var illustration = Place(root.transform, "Illustration", new Vector2(0.27f, 0.56f), new Vector2(760f, 432f)).AddComponent<Image>();
        illustration.preserveAspect = true;
        illustration.color = Color.white;
        var musicName = Label(root.transform, "MusicName", new Vector2(0.27f, 0.22f), new Vector2(780f, 70f), 52f, TextAnchor.MiddleLeft, Ink);
        var musicWriter = Label(root.transform, "MusicWriter", new Vector2(0.27f, 0.16f), new Vector2(780f, 50f), 34f, TextAnchor.MiddleLeft, Dim);
        var hard = Label(root.transform, "Hard", new Vector2(0.455f, 0.22f), new Vector2(120f, 60f), 40f, TextAnchor.MiddleRight, Ink);
        var level = Label(root.transform, "Level", new Vector2(0.455f, 0.16f), new Vector2(160f, 50f), 36f, TextAnchor.MiddleRight, Ink);

        // Right: score and rank; the best before this play; accuracy and max combo; the counts with their early and
        // late hits; the timing graph.
        var config = Config.Load<EndConfig>();
        var score = Label(root.transform, "Score", new Vector2(0.72f, 0.8f), new Vector2(700f, 130f), 110f, TextAnchor.MiddleLeft, Ink);
        var scoreIcon = Place(root.transform, "ScoreIcon", new Vector2(0.9f, 0.8f), new Vector2(170f, 170f)).AddComponent<Image>();
        scoreIcon.preserveAspect = true;
        var best = Label(root.transform, "Best", new Vector2(0.72f, 0.697f), new Vector2(700f, 46f), 32f, TextAnchor.MiddleLeft, Dim);
        var bestMark = Label(root.transform, "BestMark", new Vector2(0.86f, 0.697f), new Vector2(700f, 46f), 32f, TextAnchor.MiddleLeft, config.accentColor);
        var rating = Label(root.transform, "Rating", new Vector2(0.72f, 0.635f), new Vector2(700f, 40f), 28f, TextAnchor.MiddleLeft, Dim);
        rating.text = "Accuracy";
        var accuracy = Label(root.transform, "Accuracy", new Vector2(0.72f, 0.585f), new Vector2(700f, 66f), 56f, TextAnchor.MiddleLeft, Ink);
        Label(root.transform, "MaxComboLabel", new Vector2(0.88f, 0.635f), new Vector2(340f, 40f), 28f, TextAnchor.MiddleLeft, Dim).text = config.maxComboLabel;
        var maxCombo = Label(root.transform, "MaxCombo", new Vector2(0.88f, 0.585f), new Vector2(340f, 66f), 56f, TextAnchor.MiddleLeft, Ink);
        string[] names = ["Perfect", "Good", "Bad", "Miss"];
        var counts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            float x = 0.6f + (i * 0.1f);
            Label(root.transform, names[i] + "Label", new Vector2(x, 0.5f), new Vector2(180f, 40f), 28f, TextAnchor.MiddleCenter, Dim).text = names[i];
            counts[i] = Label(root.transform, names[i], new Vector2(x, 0.452f), new Vector2(180f, 62f), 52f, TextAnchor.MiddleCenter, Ink);
        }
        var perfectEarlyLate = Label(root.transform, "PerfectEarlyLate", new Vector2(0.6f, 0.405f), new Vector2(190f, 36f), 25f, TextAnchor.MiddleCenter, Dim);
        var earlyLate = Label(root.transform, "EarlyLate", new Vector2(0.7f, 0.405f), new Vector2(190f, 36f), 25f, TextAnchor.MiddleCenter, Dim);
        var badEarlyLate = Label(root.transform, "BadEarlyLate", new Vector2(0.8f, 0.405f), new Vector2(190f, 36f), 25f, TextAnchor.MiddleCenter, Dim);
        var graph = TimingGraph.Build(root.transform, config, new Vector2(0.75f, 0.265f), new Vector2(800f, 190f));

        // Buttons.
        var retry = Place(root.transform, "Retry", new Vector2(0.66f, 0.085f), new Vector2(300f, 100f)).AddComponent<Retry>();
        retry.thisButton = MakeButton((RectTransform)retry.transform, "重试");
        retry.waitTime = Config.Load<ButtonWaitConfig>("Retry").waitTime;
        var next = Place(root.transform, "Continue", new Vector2(0.86f, 0.085f), new Vector2(300f, 100f)).AddComponent<Continue>();
        next.thisButton = MakeButton((RectTransform)next.transform, "继续");
        next.waitTime = Config.Load<ButtonWaitConfig>("Continue").waitTime;

        // The keys that watch and export the play's replay, and where an export went.
        var replayLine = Label(root.transform, "ReplayLine", new Vector2(0.27f, 0.085f), new Vector2(900f, 44f), 26f, TextAnchor.MiddleLeft, Dim);
        var replay = root.AddComponent<ReplayActions>();
        replay.config = Config.Load<Gameplay.ReplayConfig>();
        replay.line = replayLine;
        replay.retry = retry;

        SaveNotice.Create(root.transform);

        var ui = root.AddComponent<UIManager>();
        ui.animator = animator;
        ui.perfect = counts[0];
        ui.good = counts[1];
        ui.bad = counts[2];
        ui.miss = counts[3];
        ui.score = score;
        ui.accuracy = accuracy;
        ui.earlyLate = earlyLate;
        ui.musicName = musicName;
        ui.musicWriter = musicWriter;
        ui.level = level;
        ui.rating = rating;
        ui.hard = hard;
        ui.scoreIcon = scoreIcon;
        ui.hardEdge = hardEdge;
        ui.illustration = illustration;
        ui.best = best;
        ui.bestMark = bestMark;
        ui.maxCombo = maxCombo;
        ui.perfectEarlyLate = perfectEarlyLate;
        ui.badEarlyLate = badEarlyLate;
        ui.timingGraph = graph;
        ui.config = config;
    }

    private static GameObject Stretch(Transform parent, string name) => ScreenWidgets.Fill(parent, name).gameObject;

    private static GameObject Place(Transform parent, string name, Vector2 anchor, Vector2 size) =>
        ScreenWidgets.Rect(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, size).gameObject;

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, float fontSize, TextAnchor alignment, Color color) =>
        ScreenWidgets.Label(ScreenWidgets.Rect(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, size), "", fontSize, color, alignment);

    private static Button MakeButton(RectTransform rect, string label)
    {
        var face = rect.gameObject.AddComponent<Image>();
        face.color = Face;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var text = Label(rect, "Label", new Vector2(0.5f, 0.5f), rect.sizeDelta, 44f, TextAnchor.MiddleCenter, Ink);
        text.text = label;
        return button;
    }
}
