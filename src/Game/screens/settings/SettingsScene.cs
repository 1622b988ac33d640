using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Scenes.Settings.Content;
using static Scenes.PublicScripts.ScreenWidgets;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings;

/// <summary>
/// Builds the "Settings" scene in code: a top bar with the back button, a scrolling list of the controls in the order
/// and with the texts of Config/Settings.json, and the pages of the calibration, the note guide and the about page.
/// </summary>
public static class SettingsScene
{
    public const string SceneName = "Settings";

    /// <summary>Name of the clip event at the end of the screen's exit.</summary>
    public const string UnloadEvent = nameof(AnimCallEvents.UnLoadScene);

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static SettingsConfig LoadConfig() => Config.Load<SettingsConfig>();

    public static void Build(Scene scene)
    {
        var c = LoadConfig();
        var root = GameObject.Create<RectTransform>("Settings Canvas");
        var canvas = root.AddComponent<Framebeat.Engine.UI.Canvas>();
        canvas.sortingOrder = 4;
        root.AddComponent<CanvasGroup>().alpha = 0f;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ScreenAnimation.Fade(SceneName, c.entranceTime, c.comingOutTime, comingOutEvent: UnloadEvent);
        root.AddComponent<AnimCallEvents>();
        var ui = root.AddComponent<UIManager>();
        ui.animator = animator;
        ui.keyScrollStep = c.keyScrollStep;

        // A shade over whatever lies behind, which also keeps presses from reaching it.
        var shade = Fill(root.transform, "Shade").gameObject.AddComponent<Image>();
        shade.color = c.shade;

        // The top bar.
        var back = Rect(root.transform, "Return", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -42f), new Vector2(210f, 76f));
        var returnButton = back.gameObject.AddComponent<Return>();
        returnButton.thisButton = Button(back, "‹  " + c.returnLabel, 34f, c.buttonColor, c.ink);
        returnButton.waitTime = c.waitTime;
        ui.back = returnButton;
        var title = Label(root.transform, "Title", c.title, c.titleSize, c.ink, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(310f, -80f), new Vector2(600f, 90f));
        title.fontStyle = FontStyle.Bold;
        Label(root.transform, "Keys", c.keysHint, 24f, c.dim, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-430f, -80f), new Vector2(700f, 40f));

        // The list.
        var list = Rect(root.transform, "List", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c.listWidth + 60f, 0f));
        list.offsetMin = new Vector2(list.offsetMin.X, c.bottomMargin);
        list.offsetMax = new Vector2(list.offsetMax.X, -c.topBarHeight);
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        scroll.scrollSensitivity = 90f;
        var viewport = Rect(list, "Viewport", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(c.listWidth, 0f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The viewport takes the presses that fall between rows, so that a drag anywhere on the list scrolls it.
        var catcher = viewport.gameObject.AddComponent<Image>();
        catcher.color = Color.clear;
        var content = Rect(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.verticalScrollbar = Scrollbar(list, c, new Vector2(-14f, 0f), -24f);
        ui.list = scroll;

        var pages = new Pages(root.transform, c);
        var built = new Dictionary<string, ContentBase>(StringComparer.Ordinal);
        float y = 0f;
        foreach (var row in c.rows)
        {
            if (row.section is { } section)
            {
                Heading(content, section, c, ref y);
                continue;
            }
            if (row.control is null)
            {
                continue;
            }
            var control = Row(content, row, c, pages, ref y);
            if (control is null)
            {
                Debug.LogError($"Settings: there is no control named \"{row.control}\"; its row is left out.");
                continue;
            }
            built[row.control] = control;
        }
        content.sizeDelta = new Vector2(0f, y + c.rowGap);
        if (built.TryGetValue(nameof(SettingOffset), out var calibration) && built.TryGetValue(nameof(Offset), out var offset))
        {
            ((SettingOffset)calibration).offsetControl = (Offset)offset;
        }
    }

    /// <summary>A thin vertical scrollbar along the right edge of <paramref name="parent"/>.</summary>
    private static Scrollbar Scrollbar(RectTransform parent, SettingsConfig c, Vector2 position, float heightDelta)
    {
        var barRect = Rect(parent, "Scrollbar", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), position, new Vector2(10f, heightDelta));
        Panel(barRect, 5f, c.trackColor.WithAlpha(c.trackColor.a * 0.6f), raycast: true);
        var handle = Fill(Fill(barRect, "Sliding Area"), "Handle");
        var bar = barRect.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.targetGraphic = Panel(handle, 5f, c.dim);
        bar.direction = ScrollbarDirection.BottomToTop;
        return bar;
    }

    private static void Heading(RectTransform content, string text, SettingsConfig c, ref float y)
    {
        y += y > 0f ? c.rowGap : 0f;
        var heading = Rect(content, "Heading " + text, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(0f, c.headingHeight));
        Label(heading, "Text", text, c.headingSize, c.accent, TextAnchor.LowerLeft, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(-40f, 46f)).fontStyle = FontStyle.Bold;
        var rule = Rect(heading, "Rule", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(-40f, 2f));
        rule.gameObject.AddComponent<Image>().color = c.accent.WithAlpha(0.25f);
        rule.gameObject.AddComponent<Subtract>();
        y += c.headingHeight;
    }

    /// <summary>One control's row: its card, title and detail on the left, the control on the right.</summary>
    private static ContentBase? Row(RectTransform content, SettingsRow row, SettingsConfig c, Pages pages, ref float y)
    {
        y += c.rowGap;
        var card = Rect(content, row.control!, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(0f, c.rowHeight));
        var go = card.gameObject;
        ContentBase? control = row.control switch
        {
            nameof(APFC) => go.AddComponent<APFC>(),
            nameof(AutoPlay) => go.AddComponent<AutoPlay>(),
            nameof(EasyJudge) => go.AddComponent<EasyJudge>(),
            nameof(Effect) => go.AddComponent<Effect>(),
            nameof(HitSound) => go.AddComponent<HitSound>(),
            nameof(MultiTouch) => go.AddComponent<MultiTouch>(),
            nameof(PurePerfect) => go.AddComponent<PurePerfect>(),
            nameof(ScreenJudge) => go.AddComponent<ScreenJudge>(),
            nameof(VerticalJudge) => go.AddComponent<VerticalJudge>(),
            nameof(KeyFingers) => go.AddComponent<KeyFingers>(),
            nameof(VSync) => go.AddComponent<VSync>(),
            nameof(MenuFrameRate) => go.AddComponent<MenuFrameRate>(),
            nameof(Content.HitSoundMode) => go.AddComponent<Content.HitSoundMode>(),
            nameof(BackgroundLuminance) => go.AddComponent<BackgroundLuminance>(),
            nameof(HitSoundVolume) => go.AddComponent<HitSoundVolume>(),
            nameof(MusicVolume) => go.AddComponent<MusicVolume>(),
            nameof(UISoundVolume) => go.AddComponent<UISoundVolume>(),
            nameof(PlaySpeed) => go.AddComponent<PlaySpeed>(),
            nameof(Offset) => go.AddComponent<Offset>(),
            nameof(StrandardHitSoundOffset) => go.AddComponent<StrandardHitSoundOffset>(),
            nameof(NoteSize) => go.AddComponent<NoteSize>(),
            nameof(SettingOffset) => go.AddComponent<SettingOffset>(),
            nameof(Introduction) => go.AddComponent<Introduction>(),
            nameof(AboutUS) => go.AddComponent<AboutUS>(),
            _ => null,
        };
        if (control is null)
        {
            Object.Destroy(go);
            y -= c.rowGap;
            return null;
        }
        y += c.rowHeight;

        bool whole = control is ToggleContent or Content.HitSoundMode or MenuFrameRate;
        if (whole)
        {
            control.thisButton = Button(card, "", 0f, c.cardColor, c.ink, card: true);
        }
        else
        {
            Panel(card, 18f, c.cardColor);
        }
        bool hasDetail = row.detail.Length > 0;
        float textWidth = control is StepContent ? 480f : 760f;
        Label(card, "Title", row.title, c.rowTitleSize, c.ink, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, hasDetail ? 17f : 0f), new Vector2(textWidth, 50f));
        if (hasDetail)
        {
            Label(card, "Detail", row.detail, c.rowDetailSize, c.dim, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, -24f), new Vector2(textWidth, 36f));
        }

        switch (control)
        {
            case ToggleContent or Content.HitSoundMode:
                var track = Right(card, "Indicator", 44f, new Vector2(control is Content.HitSoundMode ? 150f : 112f, 52f));
                control.thisSlider = Indicator(track, c.trackColor, c.accent, c.knobColor);
                control.thisTip = ValueLabel(card, c, 44f + track.sizeDelta.X + 20f, 150f);
                break;
            case SliderContent slider:
                var range = c.sliders.GetValueOrDefault(row.control!) ?? new SliderRange();
                var sliderRect = Right(card, "Slider", 44f + 150f, new Vector2(520f, 48f));
                var stepped = Slider<SteppedSlider>(sliderRect, 10f, 40f, c.trackColor, c.accent, c.knobColor);
                stepped.step = range.step;
                stepped.minValue = range.min;
                stepped.maxValue = range.max;
                control.thisSlider = stepped;
                var value = ValueLabel(card, c, 44f, 130f);
                if (control is PlaySpeed)
                {
                    control.thisTip = value;
                }
                else
                {
                    slider.readout = value;
                }
                break;
            case StepContent step:
                var steps = c.steps.GetValueOrDefault(row.control!) ?? new StepRange();
                step.smallValue = steps.smallValue;
                step.bigValue = steps.bigValue;
                control.thisTip = ValueLabel(card, c, 44f, 150f);
                float right = 44f + 150f + 16f;
                control.bigAdd = StepButton(card, c, "+" + Milliseconds(steps.bigValue), ref right);
                control.smallAdd = StepButton(card, c, "+" + Milliseconds(steps.smallValue), ref right);
                var stepSlider = Right(card, "Slider", right + 6f, new Vector2(330f, 48f));
                var whole2 = Slider<Slider>(stepSlider, 10f, 40f, c.trackColor, c.accent, c.knobColor);
                whole2.minValue = steps.min;
                whole2.maxValue = steps.max;
                whole2.wholeNumbers = true;
                control.thisSlider = whole2;
                right += 6f + 330f + 16f;
                control.smallSubtract = StepButton(card, c, "−" + Milliseconds(steps.smallValue), ref right);
                control.bigSubtract = StepButton(card, c, "−" + Milliseconds(steps.bigValue), ref right);
                break;
            case MenuFrameRate frames:
                frames.choices = [.. c.frameRates.choices];
                frames.automaticLabel = c.frameRates.automatic;
                frames.unlimitedLabel = c.frameRates.unlimited;
                frames.rateLabel = c.frameRates.rate;
                control.thisTip = ValueLabel(card, c, 44f, 300f);
                break;
            case NoteSize:
                control.thisTip = ValueLabel(card, c, 44f, 200f);
                Label(card, "ReadOnly", "只读", c.rowDetailSize, c.dim, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-44f - 200f - 16f, 0f), new Vector2(120f, 40f));
                break;
            case SettingOffset calibration:
                control.thisButton = RowButton(card, c, row.button);
                pages.Calibration(calibration);
                calibration.minimumMilliseconds = (c.steps.GetValueOrDefault(nameof(Offset)) ?? new StepRange()).min;
                calibration.maximumMilliseconds = (c.steps.GetValueOrDefault(nameof(Offset)) ?? new StepRange()).max;
                break;
            case Introduction introduction:
                control.thisButton = RowButton(card, c, row.button);
                pages.Introduction(introduction, row.title);
                break;
            case AboutUS about:
                control.thisButton = RowButton(card, c, row.button);
                pages.About(about);
                break;
        }
        return control;
    }

    private static string Milliseconds(float seconds) => StepContent.Milliseconds(seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Text ValueLabel(RectTransform card, SettingsConfig c, float right, float width)
    {
        var label = Label(card, "Value", "", c.valueSize, c.ink, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-right, 0f), new Vector2(width, 50f));
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    private static Button StepButton(RectTransform card, SettingsConfig c, string label, ref float right)
    {
        var rect = Right(card, "Step " + label, right, new Vector2(78f, 58f));
        right += 78f + 8f;
        return Button(rect, label, 26f, c.buttonColor, c.ink);
    }

    private static Button RowButton(RectTransform card, SettingsConfig c, string label) =>
        Button(Right(card, "Button", 44f, new Vector2(c.rowButtonWidth, 64f)), label, 30f, c.accent.WithAlpha(0.85f), new Color(0.04f, 0.06f, 0.1f, 1f));

    /// <summary>The pages over the list, each hidden until its row's button opens it.</summary>
    private sealed class Pages(Transform root, SettingsConfig c)
    {
        private SettingsPage Page(string name, string heading)
        {
            var rect = Fill(root, name + " Page");
            rect.gameObject.SetActive(false);
            var backdrop = rect.gameObject.AddComponent<Image>();
            backdrop.color = new Color(0f, 0f, 0f, 0.62f);
            var card = Rect(rect, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c.pageWidth, c.pageHeight));
            Panel(card, 28f, c.pageColor, raycast: true);
            var page = rect.gameObject.AddComponent<SettingsPage>();
            page.card = card;
            page.title = Label(card, "Title", heading, 48f, c.ink, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(60f, -36f), new Vector2(-120f, 70f));
            page.title.fontStyle = FontStyle.Bold;
            page.closeButton = Button(Rect(card, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -34f), new Vector2(150f, 66f)), "关闭", 30f, c.buttonColor, c.ink);
            return page;
        }

        public void Calibration(SettingOffset calibration)
        {
            var cc = c.calibration;
            var page = Page("Calibration", cc.title);
            var card = page.card!;
            // The whole card takes presses, so a tap anywhere on it lands here and nowhere else.
            card.gameObject.AddComponent<AllowRayPierce>();
            calibration.page = page;
            calibration.config = cc;
            calibration.ink = c.ink;
            calibration.warning = c.warning;
            calibration.dotOn = c.accent;
            calibration.dotOff = c.trackColor;
            calibration.status = Label(card, "Status", "", 52f, c.ink, TextAnchor.MiddleCenter, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(-160f, 150f));
            var dots = new Image[cc.measuredBeats];
            float spacing = Math.Min(52f, (c.pageWidth - 200f) / Math.Max(1, cc.measuredBeats));
            for (int i = 0; i < dots.Length; i++)
            {
                var dot = Rect(card, "Dot " + i, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2((i - ((dots.Length - 1) / 2f)) * spacing, -345f), new Vector2(30f, 30f));
                dots[i] = dot.gameObject.AddComponent<Image>();
                dots[i].sprite = ScreenArt.Disc;
                dots[i].raycastTarget = false;
            }
            calibration.dots = dots;
            calibration.detail = Label(card, "Detail", "", 32f, c.dim, TextAnchor.UpperCenter, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(-200f, 200f));
            calibration.detail.lineSpacing = 1.25f;
            calibration.device = Label(card, "Device", "", 24f, c.dim, TextAnchor.MiddleCenter, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, c.pageButtonY + 62f), new Vector2(-160f, 40f));
            calibration.startButton = PageButton(card, cc.start, -c.pageButtonSpacing, c.accent.WithAlpha(0.9f), new Color(0.04f, 0.06f, 0.1f, 1f));
            calibration.startLabel = LabelOf(calibration.startButton);
            calibration.applyButton = PageButton(card, cc.apply, 0f, c.accent.WithAlpha(0.9f), new Color(0.04f, 0.06f, 0.1f, 1f));
            calibration.cancelButton = PageButton(card, cc.cancel, c.pageButtonSpacing, c.buttonColor, c.ink);
            var player = new GameObject("Calibration Clicks");
            player.transform.SetParent(card, false);
            calibration.clickPlayer = player.AddComponent<AudioSource>();
        }

        private Button PageButton(RectTransform card, string label, float x, Color face, Color ink) =>
            Button(Rect(card, label, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, c.pageButtonY), new Vector2(250f, 80f)), label, 34f, face, ink);

        public void Introduction(Introduction introduction, string heading)
        {
            var page = Page("Introduction", heading);
            introduction.page = page;
            introduction.guides = c.introduction;
            introduction.ink = c.ink;
            introduction.dim = c.dim;
            introduction.cardColor = c.cardColor;
            introduction.body = Rect(page.card!, "Notes", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(c.pageWidth - 100f, c.pageHeight - 180f));
        }

        public void About(AboutUS about)
        {
            var page = Page("About", c.about.title);
            about.page = page;
            about.about = c.about;
            about.accent = c.accent;
            about.ink = c.ink;
            about.dim = c.dim;
            var view = Rect(page.card!, "Text View", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            view.offsetMin = new Vector2(60f, 40f);
            view.offsetMax = new Vector2(-60f, -130f);
            view.gameObject.AddComponent<RectMask2D>();
            view.gameObject.AddComponent<Image>().color = Color.clear;
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            scroll.scrollSensitivity = 90f;
            var content = Rect(view, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
            scroll.content = content;
            scroll.viewport = view;
            scroll.verticalScrollbar = Scrollbar(page.card!, c, new Vector2(-28f, -45f), -170f);
            about.content = content;
        }
    }
}
