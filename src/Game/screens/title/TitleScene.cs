using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Persistent;
using Persistent.Canvas;
using Platform;
using Scenes.PublicScripts;
using UtilityCode;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Title;

/// <summary>
/// Builds the "Title" scene, the first screen of every run: the run-wide objects when the run has none yet (with the
/// save archive held until the player agrees), the title music, the game's name over drifting judge lines and
/// falling notes, the sign-in button, the start hint, and on the first run the privacy-policy panel. Its texts,
/// colours and clip timings come from Config/Title.json.
/// </summary>
public static class TitleScene
{
    public const string SceneName = SceneNames.Title;

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>Starts a run at the title: registers the game's scenes and loads "Title".</summary>
    public static void StartRun()
    {
        SceneList.RegisterAll();
        SceneManager.LoadScene(SceneName, LoadSceneMode.Single);
    }

    /// <summary>
    /// Reads the configuration and the sections the title's first frame is made from on a worker thread, so that the
    /// JSON reader's first use (its type descriptions, about 40 ms) runs while the window opens instead of after it.
    /// What it reads is thrown away; the sections and the reader's descriptions stay for the main thread.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(static () =>
    {
        _ = Config.Load<GlobalDataConfig>();
        _ = Config.Load<Manager.ArchiveManagerConfig>();
        _ = Config.Load<Manager.PlatformManagerConfig>();
        _ = Config.Load<MusicPackDataConfig>();
        _ = Config.Load<PersistentCanvasConfig>();
        _ = Config.Load<TitleBGMConfig>();
        _ = Config.Load<TapTapConfig>();
        _ = Config.Load<TitleConfig>();
    });

    public static void Build(Scene scene)
    {
        var config = Config.Load<TitleConfig>();
        var archive = Manager.ArchiveManager.Instance;
        if (GlobalData.Instance is null || archive is null)
        {
            var made = RunObjects.Create(agreed: false);
            archive = made.archive;
            made.background.PlayEntrance();
            // The account overlay comes in with song selection (it stays active so that it wakes with the run).
            made.account.SetAlpha2Zero();
        }

        var music = TitleMusic(config);
        var screen = Kit.Screen("Title Canvas", CanvasOrder.Screen, Clips(config));
        var root = screen.root;
        // The title's picture is made for a 1920 × 1080 stage; in a narrower (portrait) window the stage is scaled down to fit.
        var stage = Kit.Region(root.transform, Stage, Place.Center(StageSize));
        stage.SetSiblingIndex(1);
        screen.layout.Contain(stage, StageSize);

        var sky = screen.back.gameObject.AddComponent<Image>();
        sky.sprite = ScreenArt.Gradient;
        sky.color = config.sky;
        sky.raycastTarget = false;
        Backdrop(stage, config);
        Name(stage, config);
        Hint(stage, config);
        var footer = Kit.Label(screen.back, "Footer", Place.BottomLeft(new Vector2(700f, 40f), new Vector2(48f, 28f)), TextRole.Caption, ScreenText.Get(config.gameName) + " " + Application.version, TextAnchor.LowerLeft);
        footer.color = new Color(1f, 1f, 1f, 0.4f);
        var flash = Kit.Region(root.transform, "Flash", Place.Fill()).gameObject.AddComponent<Image>();
        flash.color = new Color(1f, 1f, 1f, 0f);
        flash.raycastTarget = false;

        var touchToStart = root.AddComponent<TouchToStart>();
        touchToStart.animator = screen.animator;
        touchToStart.enabled = false;
        // Confirm (Enter, Space, the gamepad's A) starts once the title is ready and no button has the focus.
        screen.layer.onAction = action =>
        {
            if (action is MenuAction.Confirm or MenuAction.Pause && touchToStart.enabled && FocusNavigator.Current?.Focused is null)
            {
                touchToStart.Begin();
                return true;
            }
            return false;
        };

        var login = SignIn(stage, config);
        login.touchToStart = touchToStart;
        login.audioSource = music;
        var tapTap = Config.Load<TapTapConfig>();
        login.clientId = tapTap.clientId;
        login.clientToken = tapTap.clientToken;
        login.enabled = false;

        var agree = PrivacyPanel(config.privacy);
        agree.tapTapLogin = login;
        agree.archiveManager = archive;
    }

    /// <summary>The title music's player: the one kept from an earlier title, or a new kept object.</summary>
    private static AudioSource TitleMusic(TitleConfig config)
    {
        if (TitleBGM.Instance is { } kept && kept.Source is { } source)
        {
            return source;
        }
        var go = new GameObject("TitleBGM");
        var player = go.AddComponent<AudioSource>();
        var clip = Resources.Load<AudioClip>(config.titleMusic);
        if (clip is null)
        {
            Debug.LogError($"title: the title music {config.titleMusic} is missing; the title is silent.");
        }
        player.clip = clip;
        player.loop = true;
        var bgm = go.AddComponent<TitleBGM>();
        bgm.Configure();
        bgm.bgm = go;
        player.volume = bgm.volume;
        return player;
    }

    // ----- the screen -----

    /// <summary>The object the title's picture is laid out on, and its size.</summary>
    private const string Stage = "Stage";
    private static readonly Vector2 StageSize = new(1920f, 1080f);

    private const float JudgeLineY = -430f;
    private static readonly float[] LineY = [250f, -150f, JudgeLineY];
    private static readonly float[] LineTilt = [3f, -4f, 0f];
    private static readonly float[] NoteX = [-780f, -620f, 620f, 780f];

    private static void Backdrop(Transform root, TitleConfig config)
    {
        var glow = Kit.Region(root, "Glow", Place.Center(new Vector2(1700f, 950f), new Vector2(0f, 110f))).gameObject.AddComponent<Image>();
        glow.sprite = ScreenArt.Glow;
        glow.color = config.glow;
        glow.raycastTarget = false;

        var lines = Kit.Region(root, "Lines", Place.Fill()).gameObject;
        for (int i = 0; i < LineY.Length; i++)
        {
            var line = Kit.Region(lines.transform, "Line" + i, Place.Center(new Vector2(i == 2 ? 2600f : 2300f, i == 2 ? 8f : 5f), new Vector2(0f, LineY[i]))).gameObject.AddComponent<Image>();
            line.sprite = ScreenArt.Line;
            line.color = config.lineColor.WithAlpha(config.lineColor.a * (i == 2 ? 1f : 0.45f));
            line.raycastTarget = false;
            line.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LineTilt[i] * MathF.PI / 180f);
        }

        var notes = Kit.Region(root, "Notes", Place.Fill()).gameObject;
        notes.AddComponent<CanvasGroup>();
        for (int i = 0; i < NoteX.Length; i++)
        {
            var hit = Kit.Region(notes.transform, "Hit" + i, Place.Center(new Vector2(260f, 260f), new Vector2(NoteX[i], JudgeLineY))).gameObject.AddComponent<Image>();
            hit.sprite = ScreenArt.Glow;
            hit.color = config.noteColor.WithAlpha(0f);
            hit.raycastTarget = false;
            var note = Kit.Region(notes.transform, "Note" + i, Place.Center(new Vector2(140f, 26f), new Vector2(NoteX[i], 700f))).gameObject.AddComponent<Image>();
            ScreenArt.MakeRounded(note, ScreenArt.PanelBorder, config.noteColor.WithAlpha(0f));
            note.raycastTarget = false;
        }
    }

    private static void Name(Transform root, TitleConfig config)
    {
        var group = Kit.Region(root, "Name", Place.Center(new Vector2(1700f, 300f), new Vector2(0f, 110f))).gameObject;
        group.AddComponent<CanvasGroup>();
        NameText(group.transform, "AccentA", config, config.nameAccentA, new Vector2(-6f, 3f));
        NameText(group.transform, "AccentB", config, config.nameAccentB, new Vector2(6f, -3f));
        NameText(group.transform, "Face", config, config.name, Vector2.Zero);
        var underline = Kit.Region(root, "Underline", Place.Center(new Vector2(980f, 6f), new Vector2(0f, -25f))).gameObject.AddComponent<Image>();
        underline.sprite = ScreenArt.Line;
        underline.color = config.lineColor;
        underline.raycastTarget = false;
        var subtitle = Kit.Label(root, "Subtitle", Place.Center(new Vector2(1600f, 60f), new Vector2(0f, -75f)), TextRole.Label, config.subtitle, TextAnchor.MiddleCenter);
        subtitle.fontSize = 38f;
        subtitle.fontStyle = FontStyle.Normal;
        subtitle.color = config.subtitleColor;
    }

    private static void NameText(Transform parent, string name, TitleConfig config, Color color, Vector2 offset)
    {
        var text = Kit.Label(parent, name, Place.Center(new Vector2(1700f, 300f), offset), TextRole.Display, config.gameName, TextAnchor.MiddleCenter);
        text.fontSize = 220f;
        text.color = color;
    }

    private static void Hint(Transform root, TitleConfig config)
    {
        var hint = Kit.Region(root, "Hint", Place.Center(new Vector2(1400f, 160f), new Vector2(0f, -265f))).gameObject;
        hint.AddComponent<CanvasGroup>().alpha = 0f;
        var start = Kit.Label(hint.transform, "Start", Place.Center(new Vector2(1000f, 70f), new Vector2(0f, 22f)), TextRole.Label, config.startHint, TextAnchor.MiddleCenter);
        start.fontSize = 50f;
        start.color = config.hintColor;
        var keys = Kit.Label(hint.transform, "Keys", Place.Center(new Vector2(1000f, 44f), new Vector2(0f, -46f)), TextRole.Caption, config.keyHint, TextAnchor.MiddleCenter);
        keys.fontSize = 28f;
        keys.color = config.hintColor.WithAlpha(0.6f);
        for (int side = -1; side <= 1; side += 2)
        {
            var dash = Kit.Region(hint.transform, side < 0 ? "DashLeft" : "DashRight", Place.Center(new Vector2(220f, 4f), new Vector2(side * 390f, 22f))).gameObject.AddComponent<Image>();
            dash.sprite = ScreenArt.Line;
            dash.color = config.lineColor;
            dash.raycastTarget = false;
        }
    }

    private static TapTapLogin SignIn(Transform stage, TitleConfig config)
    {
        var texts = config.signIn;
        var rect = (RectTransform)Kit.Region(stage, "SignIn", Place.Center(new Vector2(560f, 104f), new Vector2(0f, -245f))).gameObject.transform;
        var button = Kit.Button(rect, ButtonRole.Primary, texts.signIn);
        var status = Kit.Label(rect, "Status", Place.Center(new Vector2(1500f, 50f), new Vector2(0f, -92f)), TextRole.Detail, texts.idle, TextAnchor.MiddleCenter);
        status.fontSize = 30f;
        var login = rect.gameObject.AddComponent<TapTapLogin>();
        login.thisButton = button;
        login.label = Kit.LabelOf(button);
        login.status = status;
        login.texts = texts;
        return login;
    }

    /// <summary>The privacy-policy panel over the title, with its Agree and Reject buttons: a focus layer of its own.</summary>
    private static AgreeAndProceed PrivacyPanel(PrivacyTexts texts)
    {
        var screen = Kit.Screen("Privacy Canvas", CanvasOrder.Privacy);
        var panel = screen.root;
        Kit.Panel(screen.back, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);
        var card = Kit.Panel(screen.safe, "Card", Place.Center(new Vector2(1180f, 720f)), PanelRole.Page, blocksPointer: true).rectTransform;
        screen.layout.Arrange(card, Place.Center(new Vector2(1180f, 720f)), Place.Center(new Vector2(984f, 1200f)));
        Kit.Label(card, "Heading", Place.TopBand(80f, 30f, 250f, 250f), TextRole.Title, texts.title, TextAnchor.MiddleCenter).fontSize = 54f;
        // The language, before anything is agreed: the switch names the other language in that language.
        var languageRect = Kit.Region(card, "Language", Place.TopRight(new Vector2(200f, 64f), new Vector2(30f, 38f)));
        var language = languageRect.gameObject.AddComponent<LanguageSwitch>();
        // Its label is the other language's own name, set by the switch.
        language.thisButton = Kit.Button(languageRect, ButtonRole.Secondary, "");
        language.label = Kit.LabelOf(language.thisButton);
        var accent = Kit.Region(card, "Accent", Place.Top(new Vector2(360f, 5f), 116f)).gameObject.AddComponent<Image>();
        accent.sprite = ScreenArt.Line;
        accent.color = Kit.Style.palette.accent;
        accent.raycastTarget = false;

        var policy = Kit.Label(card, "Policy", Place.Margins(70f, 150f, 70f, 170f), TextRole.Body, null, TextAnchor.UpperLeft);
        policy.supportRichText = true;
        ScreenText.Set(policy, texts.text);
        policy.raycastTarget = true;
        policy.gameObject.AddComponent<PrivacyPolicy>().text = policy;

        var buttons = Kit.Region(card, "Buttons", Place.BottomBand(100f, 50f, 80f, 80f));
        var rejectRect = Kit.Region(Kit.Region(buttons, "Left", Place.Column(0, 2, 110f)), "Reject", Place.Fill());
        var reject = rejectRect.gameObject.AddComponent<RejectAndExit>();
        reject.thisButton = Kit.Button(rejectRect, ButtonRole.Danger, texts.reject);
        var agreeRect = Kit.Region(Kit.Region(buttons, "Right", Place.Column(1, 2, 110f)), "Agree", Place.Fill());
        var agree = agreeRect.gameObject.AddComponent<AgreeAndProceed>();
        agree.thisButton = Kit.Button(agreeRect, ButtonRole.Primary, texts.agree);
        agree.privacyPolicy = panel;
        screen.layer.first = agree.thisButton.GetComponent<Focusable>();
        return agree;
    }

    // ----- the clips -----

    /// <summary>
    /// The title's state machine: "Intro" plays once as the scene opens; "Keep" (idle loop, the name and the notes on
    /// the beat, the hint breathing) follows once the intro is over; "ComingOut" (the exit) can interrupt either and
    /// calls <see cref="TouchToStart.UnloadTitleScene"/> near its end.
    /// </summary>
    internal static AnimatorController Clips(TitleConfig config)
    {
        var controller = new AnimatorController("Title").AddParameter(TouchToStart.Keep).AddParameter(TouchToStart.ComingOut);
        var intro = controller.AddState("Intro", IntroClip(config));
        var keep = controller.AddState(TouchToStart.Keep, KeepClip(config));
        var leave = controller.AddState(TouchToStart.ComingOut, ExitClip(config));
        intro.AddTransition(keep).When(TouchToStart.Keep, true).When(TouchToStart.ComingOut, false).WithExitTime(1f).WithDuration(config.crossFade);
        controller.AddAnyStateTransition(leave).When(TouchToStart.ComingOut, true).WithDuration(Math.Min(config.crossFade, config.exitLength * 0.25f));
        return controller;
    }

    private static AnimationClip IntroClip(TitleConfig c)
    {
        float l = c.introLength;
        var clip = new AnimationClip("Intro", l)
            .SetCurve(Stage + "/Name", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(0f, 1f, 0.1f * l, 0.6f * l))
            .SetCurve(Stage + "/Name", AnimatedProperty.AnchoredPositionY, ScreenAnimation.Tween(180f, 110f, 0.1f * l, 0.75f * l))
            .SetCurve(Stage + "/Name", AnimatedProperty.LocalScaleX, ScreenAnimation.Tween(1.12f, 1f, 0.1f * l, 0.8f * l))
            .SetCurve(Stage + "/Name", AnimatedProperty.LocalScaleY, ScreenAnimation.Tween(1.12f, 1f, 0.1f * l, 0.8f * l))
            .SetCurve(Stage + "/Name/AccentA", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(-60f, -6f, 0.2f * l, 0.9f * l))
            .SetCurve(Stage + "/Name/AccentB", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(60f, 6f, 0.2f * l, 0.9f * l))
            .SetCurve(Stage + "/Underline", AnimatedProperty.SizeDeltaX, ScreenAnimation.Tween(0f, 980f, 0.35f * l, 0.9f * l))
            .SetCurve(Stage + "/Subtitle", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(0f, c.subtitleColor.a, 0.5f * l, l))
            .SetCurve(Stage + "/Glow", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(0f, c.glow.a, 0f, 0.8f * l))
            .SetCurve(Stage + "/Hint", AnimatedProperty.CanvasGroupAlpha, static _ => 0f);
        for (int i = 0; i < LineY.Length; i++)
        {
            float from = (i % 2 == 0 ? -1f : 1f) * 2600f;
            clip.SetCurve(Stage + "/Lines/Line" + i, AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(from, 0f, 0.08f * i * l, (0.55f + (0.1f * i)) * l, EaseUtility.Ease.OutQuart));
        }
        return clip;
    }

    private static AnimationClip KeepClip(TitleConfig c)
    {
        float l = c.keepLength;
        float beat = l / Math.Max(1, c.beatsPerLoop);
        var clip = new AnimationClip(TouchToStart.Keep, l, loop: true)
            .SetCurve(Stage + "/Name", AnimatedProperty.CanvasGroupAlpha, static _ => 1f)
            .SetCurve(Stage + "/Name", AnimatedProperty.AnchoredPositionY, static _ => 110f)
            .SetCurve(Stage + "/Name", AnimatedProperty.LocalScaleX, ScreenAnimation.Beat(1f, 1.025f, beat, 0.3f * beat))
            .SetCurve(Stage + "/Name", AnimatedProperty.LocalScaleY, ScreenAnimation.Beat(1f, 1.025f, beat, 0.3f * beat))
            .SetCurve(Stage + "/Name/AccentA", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Beat(-6f, -16f, beat, 0.35f * beat))
            .SetCurve(Stage + "/Name/AccentB", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Beat(6f, 16f, beat, 0.35f * beat))
            .SetCurve(Stage + "/Underline", AnimatedProperty.SizeDeltaX, ScreenAnimation.Beat(980f, 1040f, beat, 0.4f * beat))
            .SetCurve(Stage + "/Subtitle", AnimatedProperty.GraphicColorA, _ => c.subtitleColor.a)
            .SetCurve(Stage + "/Glow", AnimatedProperty.GraphicColorA, ScreenAnimation.Pulse(c.glow.a * 0.7f, c.glow.a, l))
            .SetCurve(Stage + "/Glow", AnimatedProperty.LocalScaleX, ScreenAnimation.Pulse(1f, 1.06f, l))
            .SetCurve(Stage + "/Glow", AnimatedProperty.LocalScaleY, ScreenAnimation.Pulse(1f, 1.06f, l))
            .SetCurve(Stage + "/Hint", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Pulse(1f, 0.35f, 2f * beat));
        for (int i = 0; i < LineY.Length; i++)
        {
            clip.SetCurve(Stage + "/Lines/Line" + i, AnimatedProperty.AnchoredPositionX, static _ => 0f);
            clip.SetCurve(Stage + "/Lines/Line" + i, AnimatedProperty.AnchoredPositionY, ScreenAnimation.Pulse(LineY[i] - 8f, LineY[i] + 8f, l, 0.3f * i * l));
        }
        // Each side-lane note falls onto the judge line on its own beat and lights it up there.
        float fall = 1.6f * beat;
        for (int i = 0; i < NoteX.Length; i++)
        {
            float hitAt = beat * (i % Math.Max(1, c.beatsPerLoop));
            float start = hitAt - fall;
            var alpha = c.noteColor.a;
            clip.SetCurve(Stage + "/Notes/Note" + i, AnimatedProperty.AnchoredPositionY, t => NoteY(Wrap(t - start, l), fall));
            clip.SetCurve(Stage + "/Notes/Note" + i, AnimatedProperty.GraphicColorA, t => Wrap(t - start, l) < fall ? alpha * Math.Clamp(Wrap(t - start, l) / (0.3f * fall), 0f, 1f) : 0f);
            clip.SetCurve(Stage + "/Notes/Hit" + i, AnimatedProperty.GraphicColorA, ScreenAnimation.Beat(0f, 0.9f * alpha, l, 0.55f * beat, hitAt));
        }
        return clip;
    }

    private static AnimationClip ExitClip(TitleConfig c)
    {
        float l = c.exitLength;
        var clip = new AnimationClip(TouchToStart.ComingOut, l)
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0.35f * l, l, EaseUtility.Ease.InQuad))
            .SetCurve("Flash", AnimatedProperty.GraphicColorA, ScreenAnimation.Then(ScreenAnimation.Tween(0f, 0.3f, 0f, 0.08f * l), 0.08f * l, ScreenAnimation.Tween(0.3f, 0f, 0.08f * l, 0.5f * l)))
            .SetCurve(Stage + "/Name", AnimatedProperty.LocalScaleX, ScreenAnimation.Tween(1f, 1.35f, 0f, l, EaseUtility.Ease.OutQuad))
            .SetCurve(Stage + "/Name", AnimatedProperty.LocalScaleY, ScreenAnimation.Tween(1f, 1.35f, 0f, l, EaseUtility.Ease.OutQuad))
            .SetCurve(Stage + "/Name/AccentA", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(-6f, -30f, 0f, 0.35f * l))
            .SetCurve(Stage + "/Name/AccentB", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(6f, 30f, 0f, 0.35f * l))
            .SetCurve(Stage + "/Name/AccentA", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(c.nameAccentA.a, 0f, 0f, 0.35f * l))
            .SetCurve(Stage + "/Name/AccentB", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(c.nameAccentB.a, 0f, 0f, 0.35f * l))
            .SetCurve(Stage + "/Subtitle", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(c.subtitleColor.a, 0f, 0f, 0.3f * l))
            .SetCurve(Stage + "/Notes", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0f, 0.2f * l))
            .SetCurve(Stage + "/Underline", AnimatedProperty.SizeDeltaX, ScreenAnimation.Tween(980f, 2600f, 0f, 0.6f * l))
            .SetCurve(Stage + "/Hint", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0f, 0.25f * l))
            .SetCurve(Stage + "/Hint", AnimatedProperty.AnchoredPositionY, ScreenAnimation.Tween(-265f, -345f, 0f, 0.5f * l))
            .AddEventAtNormalizedTime(c.unloadAt, nameof(TouchToStart.UnloadTitleScene));
        for (int i = 0; i < LineY.Length; i++)
        {
            float to = (i % 2 == 0 ? 1f : -1f) * 2600f;
            clip.SetCurve(Stage + "/Lines/Line" + i, AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(0f, to, 0.05f * i * l, (0.6f + (0.1f * i)) * l, EaseUtility.Ease.InQuart));
        }
        return clip;
    }

    private static float Wrap(float t, float length)
    {
        float w = t % length;
        return w < 0f ? w + length : w;
    }

    /// <summary>A falling note's height: from above the screen down to the judge line over <paramref name="fall"/> seconds, then gone.</summary>
    private static float NoteY(float sinceStart, float fall) => sinceStart < fall ? 700f + ((JudgeLineY - 700f) * (sinceStart / fall)) : 700f;
}
