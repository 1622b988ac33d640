using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using UtilityCode;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Loading;

/// <summary>
/// Builds the loading screen, a ready overlay that any screen change may use: a kept object with its camera, a fading
/// overlay (clips "Alpha0_1" and "Alpha1_0"), the song panel and the unit animation with its tip (clip "UIAnim").
/// Timings and colours come from Config/Loading.json.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Name of the configuration section (Config/Loading.json).</summary>
    public const string ConfigSection = "Loading";

    /// <summary>The loading screen of this run, made on first use.</summary>
    public static Controller Create()
    {
        if (Controller.Instance is { } existing)
        {
            return existing;
        }
        var config = Config.Get<LoadingConfig>(ConfigSection);
        var root = new GameObject("Loading Screen");
        root.AddComponent<Persistent.DontDestroy>();
        var camera = root.AddComponent<Camera>();
        camera.clearColor = false;
        camera.cullingMask = 0;
        camera.depth = -1;

        var overlay = GameObject.Create<RectTransform>("Overlay", root.transform);
        overlay.AddComponent<Framebeat.Engine.UI.Canvas>().sortingOrder = 100;
        overlay.AddComponent<CanvasGroup>().alpha = 0f;
        Stretch(overlay.transform, "Shade").AddComponent<Image>().color = config.shade;

        var panel = Place(overlay.transform, "MusicInformation", new Vector2(0f, 80f), new Vector2(1400f, 460f));
        var cph = Place(panel.transform, "Cph", new Vector2(-380f, 0f), new Vector2(640f, 360f)).AddComponent<Image>();
        cph.preserveAspect = true;
        cph.enabled = false;
        var info = panel.AddComponent<MusicInformation>();
        info.cph = cph;
        info.musicName = Label(panel.transform, "MusicName", new Vector2(330f, 130f), 60f, Color.white);
        info.composer = Label(panel.transform, "Composer", new Vector2(330f, 60f), 32f, config.dim);
        info.illustrator = Label(panel.transform, "Illustrator", new Vector2(330f, 15f), 28f, config.dim);
        info.charter = Label(panel.transform, "Charter", new Vector2(330f, -30f), 28f, config.dim);
        info.hard = Label(panel.transform, "Hard", new Vector2(330f, -100f), 40f, config.accent);
        info.hardLevel = Label(panel.transform, "HardLevel", new Vector2(550f, -100f), 40f, config.accent);
        info.musicLength = Label(panel.transform, "MusicLength", new Vector2(330f, -150f), 26f, config.dim);
        info.chartNoteCount = Label(panel.transform, "ChartNoteCount", new Vector2(550f, -150f), 26f, config.dim);

        var unit = Place(overlay.transform, "Unit", new Vector2(0f, -330f), new Vector2(1600f, 160f));
        unit.AddComponent<CanvasGroup>().alpha = 0f;
        var spinner = Place(unit.transform, "Spinner", new Vector2(0f, 50f), new Vector2(90f, 8f)).AddComponent<Image>();
        spinner.sprite = ScreenArt.Line;
        spinner.color = config.accent;
        var tip = Label(unit.transform, "Tip", new Vector2(0f, -30f), 32f, Color.white);
        tip.alignment = TextAnchor.MiddleCenter;
        ((RectTransform)tip.transform).sizeDelta = new Vector2(1600f, 60f);
        var unitAnimator = unit.AddComponent<Animator>();
        unitAnimator.runtimeAnimatorController = UnitClips(config);
        var unitAnim = unit.AddComponent<UnitAnim>();
        unitAnim.thisAnimator = unitAnimator;
        unitAnim.tip = tip;

        var overlayAnimator = overlay.AddComponent<Animator>();
        overlayAnimator.runtimeAnimatorController = OverlayClips(config);
        var overallAnim = overlay.AddComponent<OverallAnim>();
        overallAnim.thisAnimator = overlayAnimator;
        overallAnim.unitAnim = unitAnim;

        var controller = root.AddComponent<Controller>();
        controller.musicInformation = info;
        controller.overallAnim = overallAnim;
        controller.targetCam = camera;
        return controller;
    }

    private static AnimatorController OverlayClips(LoadingConfig c)
    {
        var controller = new AnimatorController("Loading").AddParameter(OverallAnim.AlphaChange);
        var hidden = controller.AddState("Hidden", null);
        var fadeIn = new AnimationClip(OverallAnim.FadeIn, c.fadeLength + c.holdLength)
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(0f, 1f, 0f, c.fadeLength))
            .AddEvent(c.fadeLength, nameof(OverallAnim.AnimationPerformed))
            .AddEvent(c.fadeLength + c.holdLength, nameof(OverallAnim.AnimationCanceled));
        var fadeOut = new AnimationClip(OverallAnim.FadeOut, c.fadeLength)
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(1f, 0f, 0f, c.fadeLength, EaseUtility.Ease.InQuad))
            .AddEvent(c.fadeLength, nameof(OverallAnim.AnimationCanceled));
        var shown = controller.AddState(OverallAnim.FadeIn, fadeIn);
        var leaving = controller.AddState(OverallAnim.FadeOut, fadeOut);
        hidden.AddTransition(shown).When(OverallAnim.AlphaChange, true);
        leaving.AddTransition(shown).When(OverallAnim.AlphaChange, true);
        shown.AddTransition(leaving).When(OverallAnim.AlphaChange, false);
        return controller;
    }

    private static AnimatorController UnitClips(LoadingConfig c)
    {
        var controller = new AnimatorController("LoadingUnit").AddParameter(UnitAnim.UIAnim);
        var idle = controller.AddState("Idle", null);
        float l = c.unitLength;
        var clip = new AnimationClip(UnitAnim.UIAnim, l)
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, ScreenAnimation.Tween(0f, 1f, 0f, 0.2f * l))
            .SetCurve("Spinner", AnimatedProperty.LocalEulerZ, t => -360f * t / c.spinPeriod)
            .SetCurve("Tip", AnimatedProperty.AnchoredPositionY, ScreenAnimation.Tween(-60f, -30f, 0f, 0.25f * l))
            .AddEvent(0f, nameof(UnitAnim.AnimationStarted))
            .AddEvent(l, nameof(UnitAnim.AnimationCanceled));
        var running = controller.AddState(UnitAnim.UIAnim, clip);
        idle.AddTransition(running).When(UnitAnim.UIAnim, true);
        running.AddTransition(idle).When(UnitAnim.UIAnim, false);
        return controller;
    }

    private static GameObject Stretch(Transform parent, string name) => ScreenWidgets.Fill(parent, name).gameObject;

    private static GameObject Place(Transform parent, string name, Vector2 position, Vector2 size) =>
        ScreenWidgets.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size).gameObject;

    private static Text Label(Transform parent, string name, Vector2 position, float fontSize, Color color) =>
        ScreenWidgets.Label(ScreenWidgets.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(640f, fontSize * 1.4f)), "", fontSize, color, TextAnchor.MiddleLeft);
}
