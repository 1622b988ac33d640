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

    /// <summary>The loading screen of this run, made on first use.</summary>
    public static Controller Create()
    {
        if (Controller.Instance is { } existing)
        {
            return existing;
        }
        var config = Config.Load<LoadingConfig>();
        var root = new GameObject("Loading Screen");
        root.AddComponent<Persistent.DontDestroy>();
        var camera = root.AddComponent<Camera>();
        camera.clearColor = false;
        camera.cullingMask = 0;
        camera.depth = -1;

        var screen = Kit.Screen("Overlay", CanvasOrder.Loading);
        var overlay = screen.root;
        overlay.transform.SetParent(root.transform, false);
        screen.group.alpha = 0f;
        // The overlay shows over a change of screen; it takes no keys.
        screen.layer.enabled = false;
        Kit.Panel(screen.back, "Shade", Place.Fill(), PanelRole.Shade).color = config.shade;

        // The song panel: the picture on the left, the texts on the right (the texts under the picture in a portrait window).
        var panel = Kit.Region(screen.safe, "MusicInformation", Place.Center(new Vector2(1400f, 460f), new Vector2(0f, 80f)));
        screen.layout.Arrange(panel, Place.Center(new Vector2(1400f, 460f), new Vector2(0f, 80f)), Place.Center(new Vector2(960f, 900f), new Vector2(0f, 120f)));
        var picture = Kit.Region(panel, "Picture", Place.LeftBand(640f));
        screen.layout.Arrange(picture, Place.LeftBand(640f), Place.TopBand(480f));
        var cph = Kit.Picture(picture, "Cph", Place.Fill());
        cph.enabled = false;
        var words = Kit.Region(panel, "Words", Place.Margins(700f, 0f, 0f, 0f));
        screen.layout.Arrange(words, Place.Margins(700f, 0f, 0f, 0f), Place.Margins(0f, 520f, 0f, 0f));
        var info = panel.gameObject.AddComponent<MusicInformation>();
        info.cph = cph;
        info.musicName = Kit.Label(words, "MusicName", Place.TopBand(80f, 0f), TextRole.Title);
        info.musicName.color = Color.white;
        info.composer = Kit.Label(words, "Composer", Place.TopBand(46f, 90f), TextRole.Label);
        info.composer.color = config.dim;
        info.illustrator = Kit.Label(words, "Illustrator", Place.TopBand(40f, 146f), TextRole.Detail);
        info.illustrator.color = config.dim;
        info.charter = Kit.Label(words, "Charter", Place.TopBand(40f, 194f), TextRole.Detail);
        info.charter.color = config.dim;
        var hardRow = Kit.Region(words, "HardRow", Place.TopBand(56f, 256f));
        info.hard = Kit.Label(hardRow, "Hard", Place.Column(0, 2, 20f), TextRole.Title, null);
        info.hard.fontSize = 40f;
        info.hard.color = config.accent;
        info.hardLevel = Kit.Label(hardRow, "HardLevel", Place.Column(1, 2, 20f), TextRole.Title, null);
        info.hardLevel.fontSize = 40f;
        info.hardLevel.color = config.accent;
        var countRow = Kit.Region(words, "CountRow", Place.TopBand(40f, 322f));
        info.musicLength = Kit.Label(countRow, "MusicLength", Place.Column(0, 2, 20f), TextRole.Detail, null);
        info.musicLength.color = config.dim;
        info.chartNoteCount = Kit.Label(countRow, "ChartNoteCount", Place.Column(1, 2, 20f), TextRole.Detail, null);
        info.chartNoteCount.color = config.dim;

        var unit = Kit.Region(screen.safe, "Unit", Place.Bottom(new Vector2(1600f, 160f), 60f)).gameObject;
        unit.AddComponent<CanvasGroup>().alpha = 0f;
        var spinner = Kit.Region(unit.transform, "Spinner", Place.Center(new Vector2(90f, 8f), new Vector2(0f, 50f))).gameObject.AddComponent<Image>();
        spinner.sprite = ScreenArt.Line;
        spinner.color = config.accent;
        var tip = Kit.Label(unit.transform, "Tip", Place.Center(new Vector2(1600f, 60f), new Vector2(0f, -30f)), TextRole.Label, null, TextAnchor.MiddleCenter);
        tip.fontSize = 32f;
        tip.fontStyle = FontStyle.Normal;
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

}
