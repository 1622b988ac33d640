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
    public const string SceneName = "Title";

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
        var root = GameObject.Create<RectTransform>("Title Canvas");
        root.AddComponent<Framebeat.Engine.UI.Canvas>();
        root.AddComponent<CanvasGroup>();

        Backdrop(root.transform, config);
        Name(root.transform, config);
        Hint(root.transform, config);
        var footer = Label(root.transform, "Footer", new Vector2(0f, 0f), new Vector2(40f, 28f), new Vector2(700f, 40f), 24f, TextAnchor.LowerLeft, new Color(1f, 1f, 1f, 0.4f));
        ((RectTransform)footer.transform).pivot = Vector2.Zero;
        footer.text = config.gameName + " " + Application.version;
        var flash = Stretch(root.transform, "Flash").AddComponent<Image>();
        flash.color = new Color(1f, 1f, 1f, 0f);
        flash.raycastTarget = false;

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Clips(config);
        var touchToStart = root.AddComponent<TouchToStart>();
        touchToStart.animator = animator;
        touchToStart.enabled = false;

        var login = SignIn(root.transform, config);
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

    private const float JudgeLineY = -430f;
    private static readonly float[] LineY = [250f, -150f, JudgeLineY];
    private static readonly float[] LineTilt = [3f, -4f, 0f];
    private static readonly float[] NoteX = [-780f, -620f, 620f, 780f];

    private static void Backdrop(Transform root, TitleConfig config)
    {
        var sky = Stretch(root, "Sky").AddComponent<Image>();
        sky.sprite = ScreenArt.Gradient;
        sky.color = config.sky;
        sky.raycastTarget = false;
        var glow = Place(root, "Glow", new Vector2(0f, 110f), new Vector2(1700f, 950f)).AddComponent<Image>();
        glow.sprite = ScreenArt.Glow;
        glow.color = config.glow;
        glow.raycastTarget = false;

        var lines = Stretch(root, "Lines");
        for (int i = 0; i < LineY.Length; i++)
        {
            var line = Place(lines.transform, "Line" + i, new Vector2(0f, LineY[i]), new Vector2(i == 2 ? 2600f : 2300f, i == 2 ? 8f : 5f)).AddComponent<Image>();
            line.sprite = ScreenArt.Line;
            line.color = config.lineColor.WithAlpha(config.lineColor.a * (i == 2 ? 1f : 0.45f));
            line.raycastTarget = false;
            line.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LineTilt[i] * MathF.PI / 180f);
        }

        var notes = Stretch(root, "Notes");
        notes.AddComponent<CanvasGroup>();
        for (int i = 0; i < NoteX.Length; i++)
        {
            var hit = Place(notes.transform, "Hit" + i, new Vector2(NoteX[i], JudgeLineY), new Vector2(260f, 260f)).AddComponent<Image>();
            hit.sprite = ScreenArt.Glow;
            hit.color = config.noteColor.WithAlpha(0f);
            hit.raycastTarget = false;
            var note = Place(notes.transform, "Note" + i, new Vector2(NoteX[i], 700f), new Vector2(140f, 26f)).AddComponent<Image>();
            ScreenArt.MakeRounded(note, ScreenArt.PanelBorder, config.noteColor.WithAlpha(0f));
            note.raycastTarget = false;
        }
    }

    private static void Name(Transform root, TitleConfig config)
    {
        var group = Place(root, "Name", new Vector2(0f, 110f), new Vector2(1700f, 300f));
        group.AddComponent<CanvasGroup>();
        NameText(group.transform, "AccentA", config, config.nameAccentA, new Vector2(-6f, 3f));
        NameText(group.transform, "AccentB", config, config.nameAccentB, new Vector2(6f, -3f));
        NameText(group.transform, "Face", config, config.name, Vector2.Zero);
        var underline = Place(root, "Underline", new Vector2(0f, -25f), new Vector2(980f, 6f)).AddComponent<Image>();
        underline.sprite = ScreenArt.Line;
        underline.color = config.lineColor;
        underline.raycastTarget = false;
        var subtitle = Label(root, "Subtitle", new Vector2(0.5f, 0.5f), new Vector2(0f, -75f), new Vector2(1600f, 60f), 38f, TextAnchor.MiddleCenter, config.subtitleColor);
        subtitle.text = config.subtitle;
    }

    private static void NameText(Transform parent, string name, TitleConfig config, Color color, Vector2 offset)
    {
        var text = Label(parent, name, new Vector2(0.5f, 0.5f), offset, new Vector2(1700f, 300f), 220f, TextAnchor.MiddleCenter, color);
        text.fontStyle = FontStyle.Bold;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = config.gameName;
    }

    private static void Hint(Transform root, TitleConfig config)
    {
        var hint = Place(root, "Hint", new Vector2(0f, -265f), new Vector2(1400f, 160f));
        hint.AddComponent<CanvasGroup>().alpha = 0f;
        var start = Label(hint.transform, "Start", new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(1000f, 70f), 50f, TextAnchor.MiddleCenter, config.hintColor);
        start.text = config.startHint;
        var keys = Label(hint.transform, "Keys", new Vector2(0.5f, 0.5f), new Vector2(0f, -46f), new Vector2(1000f, 44f), 28f, TextAnchor.MiddleCenter, config.hintColor.WithAlpha(0.6f));
        keys.text = config.keyHint;
        for (int side = -1; side <= 1; side += 2)
        {
            var dash = Place(hint.transform, side < 0 ? "DashLeft" : "DashRight", new Vector2(side * 390f, 22f), new Vector2(220f, 4f)).AddComponent<Image>();
            dash.sprite = ScreenArt.Line;
            dash.color = config.lineColor;
            dash.raycastTarget = false;
        }
    }

    private static TapTapLogin SignIn(Transform root, TitleConfig config)
    {
        var texts = config.signIn;
        var rect = (RectTransform)Place(root, "SignIn", new Vector2(0f, -245f), new Vector2(560f, 104f)).transform;
        var button = MakeButton(rect, texts.signIn, texts.button, texts.buttonText, out var label);
        var status = Label(rect, "Status", new Vector2(0.5f, 0.5f), new Vector2(0f, -92f), new Vector2(1500f, 50f), 30f, TextAnchor.MiddleCenter, texts.status);
        status.text = texts.idle;
        var login = rect.gameObject.AddComponent<TapTapLogin>();
        login.thisButton = button;
        login.label = label;
        login.status = status;
        login.texts = texts;
        return login;
    }

    /// <summary>The privacy-policy panel over the title, with its Agree and Reject buttons.</summary>
    private static AgreeAndProceed PrivacyPanel(PrivacyTexts texts)
    {
        var panel = GameObject.Create<RectTransform>("Privacy Canvas");
        panel.AddComponent<Framebeat.Engine.UI.Canvas>().sortingOrder = 10;
        Stretch(panel.transform, "Shade").AddComponent<Image>().color = texts.shade;
        var card = Place(panel.transform, "Card", Vector2.Zero, new Vector2(1180f, 720f)).AddComponent<Image>();
        ScreenArt.MakeRounded(card, ScreenArt.PanelBorder, texts.panel);
        var title = Label(card.transform, "Heading", new Vector2(0.5f, 0.5f), new Vector2(0f, 290f), new Vector2(1000f, 80f), 54f, TextAnchor.MiddleCenter, Color.white);
        title.fontStyle = FontStyle.Bold;
        title.text = texts.title;
        var accent = Place(card.transform, "Accent", new Vector2(0f, 242f), new Vector2(360f, 5f)).AddComponent<Image>();
        accent.sprite = ScreenArt.Line;
        accent.color = texts.agreeColor;
        accent.raycastTarget = false;

        var policy = Label(card.transform, "Policy", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(1040f, 440f), 32f, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.88f));
        policy.lineSpacing = 1.25f;
        policy.text = texts.text;
        policy.raycastTarget = true;
        policy.gameObject.AddComponent<PrivacyPolicy>().text = policy;

        var rejectRect = (RectTransform)Place(card.transform, "Reject", new Vector2(-255f, -265f), new Vector2(400f, 100f)).transform;
        var reject = rejectRect.gameObject.AddComponent<RejectAndExit>();
        reject.thisButton = MakeButton(rejectRect, texts.reject, texts.rejectColor, Color.white, out _);
        var agreeRect = (RectTransform)Place(card.transform, "Agree", new Vector2(255f, -265f), new Vector2(400f, 100f)).transform;
        var agree = agreeRect.gameObject.AddComponent<AgreeAndProceed>();
        agree.thisButton = MakeButton(agreeRect, texts.agree, texts.agreeColor, new Color(0.02f, 0.1f, 0.12f, 1f), out _);
        agree.privacyPolicy = panel;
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
            .SetCurve("Name", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(0f, 1f, 0.1f * l, 0.6f * l))
            .SetCurve("Name", AnimatedProperty.AnchoredPositionY, ScreenAnimation.Tween(180f, 110f, 0.1f * l, 0.75f * l))
            .SetCurve("Name", AnimatedProperty.LocalScaleX, ScreenAnimation.Tween(1.12f, 1f, 0.1f * l, 0.8f * l))
            .SetCurve("Name", AnimatedProperty.LocalScaleY, ScreenAnimation.Tween(1.12f, 1f, 0.1f * l, 0.8f * l))
            .SetCurve("Name/AccentA", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(-60f, -6f, 0.2f * l, 0.9f * l))
            .SetCurve("Name/AccentB", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(60f, 6f, 0.2f * l, 0.9f * l))
            .SetCurve("Underline", AnimatedProperty.SizeDeltaX, ScreenAnimation.Tween(0f, 980f, 0.35f * l, 0.9f * l))
            .SetCurve("Subtitle", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(0f, c.subtitleColor.a, 0.5f * l, l))
            .SetCurve("Glow", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(0f, c.glow.a, 0f, 0.8f * l))
            .SetCurve("Hint", AnimatedProperty.CanvasGroupAlpha, static _ => 0f);
        for (int i = 0; i < LineY.Length; i++)
        {
            float from = (i % 2 == 0 ? -1f : 1f) * 2600f;
            clip.SetCurve("Lines/Line" + i, AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(from, 0f, 0.08f * i * l, (0.55f + (0.1f * i)) * l, EaseUtility.Ease.OutQuart));
        }
        return clip;
    }

    private static AnimationClip KeepClip(TitleConfig c)
    {
        float l = c.keepLength;
        float beat = l / Math.Max(1, c.beatsPerLoop);
        var clip = new AnimationClip(TouchToStart.Keep, l, loop: true)
            .SetCurve("Name", AnimatedProperty.CanvasGroupAlpha, static _ => 1f)
            .SetCurve("Name", AnimatedProperty.AnchoredPositionY, static _ => 110f)
            .SetCurve("Name", AnimatedProperty.LocalScaleX, ScreenAnimation.Beat(1f, 1.025f, beat, 0.3f * beat))
            .SetCurve("Name", AnimatedProperty.LocalScaleY, ScreenAnimation.Beat(1f, 1.025f, beat, 0.3f * beat))
            .SetCurve("Name/AccentA", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Beat(-6f, -16f, beat, 0.35f * beat))
            .SetCurve("Name/AccentB", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Beat(6f, 16f, beat, 0.35f * beat))
            .SetCurve("Underline", AnimatedProperty.SizeDeltaX, ScreenAnimation.Beat(980f, 1040f, beat, 0.4f * beat))
            .SetCurve("Subtitle", AnimatedProperty.GraphicColorA, _ => c.subtitleColor.a)
            .SetCurve("Glow", AnimatedProperty.GraphicColorA, ScreenAnimation.Pulse(c.glow.a * 0.7f, c.glow.a, l))
            .SetCurve("Glow", AnimatedProperty.LocalScaleX, ScreenAnimation.Pulse(1f, 1.06f, l))
            .SetCurve("Glow", AnimatedProperty.LocalScaleY, ScreenAnimation.Pulse(1f, 1.06f, l))
            .SetCurve("Hint", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Pulse(1f, 0.35f, 2f * beat));
        for (int i = 0; i < LineY.Length; i++)
        {
            clip.SetCurve("Lines/Line" + i, AnimatedProperty.AnchoredPositionX, static _ => 0f);
            clip.SetCurve("Lines/Line" + i, AnimatedProperty.AnchoredPositionY, ScreenAnimation.Pulse(LineY[i] - 8f, LineY[i] + 8f, l, 0.3f * i * l));
        }
        // Each side-lane note falls onto the judge line on its own beat and lights it up there.
        float fall = 1.6f * beat;
        for (int i = 0; i < NoteX.Length; i++)
        {
            float hitAt = beat * (i % Math.Max(1, c.beatsPerLoop));
            float start = hitAt - fall;
            var alpha = c.noteColor.a;
            clip.SetCurve("Notes/Note" + i, AnimatedProperty.AnchoredPositionY, t => NoteY(Wrap(t - start, l), fall));
            clip.SetCurve("Notes/Note" + i, AnimatedProperty.GraphicColorA, t => Wrap(t - start, l) < fall ? alpha * Math.Clamp(Wrap(t - start, l) / (0.3f * fall), 0f, 1f) : 0f);
            clip.SetCurve("Notes/Hit" + i, AnimatedProperty.GraphicColorA, ScreenAnimation.Beat(0f, 0.9f * alpha, l, 0.55f * beat, hitAt));
        }
        return clip;
    }

    private static AnimationClip ExitClip(TitleConfig c)
    {
        float l = c.exitLength;
        var clip = new AnimationClip(TouchToStart.ComingOut, l)
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0.35f * l, l, EaseUtility.Ease.InQuad))
            .SetCurve("Flash", AnimatedProperty.GraphicColorA, ScreenAnimation.Then(ScreenAnimation.Tween(0f, 0.3f, 0f, 0.08f * l), 0.08f * l, ScreenAnimation.Tween(0.3f, 0f, 0.08f * l, 0.5f * l)))
            .SetCurve("Name", AnimatedProperty.LocalScaleX, ScreenAnimation.Tween(1f, 1.35f, 0f, l, EaseUtility.Ease.OutQuad))
            .SetCurve("Name", AnimatedProperty.LocalScaleY, ScreenAnimation.Tween(1f, 1.35f, 0f, l, EaseUtility.Ease.OutQuad))
            .SetCurve("Name/AccentA", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(-6f, -30f, 0f, 0.35f * l))
            .SetCurve("Name/AccentB", AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(6f, 30f, 0f, 0.35f * l))
            .SetCurve("Name/AccentA", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(c.nameAccentA.a, 0f, 0f, 0.35f * l))
            .SetCurve("Name/AccentB", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(c.nameAccentB.a, 0f, 0f, 0.35f * l))
            .SetCurve("Subtitle", AnimatedProperty.GraphicColorA, ScreenAnimation.Tween(c.subtitleColor.a, 0f, 0f, 0.3f * l))
            .SetCurve("Notes", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0f, 0.2f * l))
            .SetCurve("Underline", AnimatedProperty.SizeDeltaX, ScreenAnimation.Tween(980f, 2600f, 0f, 0.6f * l))
            .SetCurve("Hint", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0f, 0.25f * l))
            .SetCurve("Hint", AnimatedProperty.AnchoredPositionY, ScreenAnimation.Tween(-265f, -345f, 0f, 0.5f * l))
            .AddEventAtNormalizedTime(c.unloadAt, nameof(TouchToStart.UnloadTitleScene));
        for (int i = 0; i < LineY.Length; i++)
        {
            float to = (i % 2 == 0 ? 1f : -1f) * 2600f;
            clip.SetCurve("Lines/Line" + i, AnimatedProperty.AnchoredPositionX, ScreenAnimation.Tween(0f, to, 0.05f * i * l, (0.6f + (0.1f * i)) * l, EaseUtility.Ease.InQuart));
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

    // ----- layout helpers -----

    private static GameObject Stretch(Transform parent, string name) => ScreenWidgets.Fill(parent, name).gameObject;

    /// <summary>An element centred on the middle of its parent, at <paramref name="position"/>.</summary>
    private static GameObject Place(Transform parent, string name, Vector2 position, Vector2 size) =>
        ScreenWidgets.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size).gameObject;

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, Color color) =>
        ScreenWidgets.Label(ScreenWidgets.Rect(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, size), "", fontSize, color, alignment);

    private static Button MakeButton(RectTransform rect, string caption, Color face, Color ink, out Text label)
    {
        var image = ScreenArt.MakeRounded(rect.gameObject.AddComponent<Image>(), ScreenArt.PanelBorder, face);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        label = Label(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, rect.sizeDelta, 40f, TextAnchor.MiddleCenter, ink);
        label.fontStyle = FontStyle.Bold;
        label.text = caption;
        return button;
    }
}
