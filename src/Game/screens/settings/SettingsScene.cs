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
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings;

/// <summary>
/// Builds the "Settings" scene on the screen kit: a top bar with the back button, a scrolling list of the controls in
/// the order and with the texts of Config/Settings.json, and the pages of the calibration, the controls, the note
/// guide and the about page. In a landscape window a row holds its name on the left and its control on the right;
/// in a portrait one the control sits under the name. Every control is reached by the keyboard and the gamepad: the
/// arrows move between the rows, Left and Right change a toggle, a slider or a step (Shift, or the shoulders, a big
/// step), Confirm presses a button, Back closes the open page or leaves.
/// </summary>
public static class SettingsScene
{
    public const string SceneName = SceneNames.Settings;

    /// <summary>Name of the clip event at the end of the screen's exit.</summary>
    public const string UnloadEvent = nameof(AnimCallEvents.UnLoadScene);

    /// <summary>Room left and right of a row's name and control.</summary>
    private const float RowPadding = 44f;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static SettingsConfig LoadConfig() => Config.Load<SettingsConfig>();

    public static void Build(Scene scene)
    {
        var c = LoadConfig();
        var screen = Kit.Screen("Settings Canvas", CanvasOrder.Settings, ScreenAnimation.Fade(SceneName, c.entranceTime, c.comingOutTime, comingOutEvent: UnloadEvent), hidden: true);
        var root = screen.root;
        root.AddComponent<AnimCallEvents>();
        var ui = root.AddComponent<UIManager>();
        ui.animator = screen.animator;

        // A shade over whatever lies behind, which also keeps presses from reaching it.
        Kit.Panel(screen.back, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);

        // The top bar.
        var back = Kit.Region(screen.safe, "Return", Place.TopLeft(new Vector2(210f, 76f), new Vector2(12f, 6f)));
        var returnButton = back.gameObject.AddComponent<Return>();
        returnButton.thisButton = Kit.Button(back, ButtonRole.Secondary, c.returnLabel);
        returnButton.waitTime = c.waitTime;
        ui.back = returnButton;
        Kit.Label(screen.safe, "Title", Place.TopLeft(new Vector2(600f, 90f), new Vector2(262f, 0f)), TextRole.Title, c.title);
        var hint = Kit.Label(screen.safe, "Keys", Place.TopRight(new Vector2(760f, 40f), new Vector2(380f, 24f)), TextRole.Caption, c.keysHint, TextAnchor.MiddleRight);
        screen.layout.Arrange((RectTransform)hint.transform, Place.TopRight(new Vector2(760f, 40f), new Vector2(380f, 24f)), Place.TopRight(new Vector2(900f, 40f), new Vector2(0f, 100f)));

        // The list.
        var listPlace = Place.Margins(0f, c.topBarHeight, 0f, c.bottomMargin);
        var list = Kit.Region(screen.safe, "List", Place.Top(new Vector2(c.listWidth + 60f, 0f)));
        screen.layout.Arrange(list,
            new Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, (c.bottomMargin - c.topBarHeight) / 2f), new Vector2(c.listWidth + 60f, -(c.topBarHeight + c.bottomMargin))),
            listPlace.Inset(0f, 40f, 0f, 0f));
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        scroll.scrollSensitivity = 90f;
        var viewport = Kit.Region(list, "Viewport", Place.Margins(0f, 0f, 60f, 0f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The viewport takes the presses that fall between rows, so that a drag anywhere on the list scrolls it.
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        var content = Kit.Region(viewport, "Content", new Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero));
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.verticalScrollbar = Kit.Scrollbar(list, Place.RightBand(48f, 0f, 12f, 12f));
        ui.list = scroll;

        var pages = new Pages(root.transform, screen.layout, c);
        var built = new Dictionary<string, ContentBase>(StringComparer.Ordinal);
        var rows = new RowStack(content, screen.layout, c);
        foreach (var row in c.rows)
        {
            if (row.section is { } section)
            {
                rows.Heading(row.SectionKey);
                continue;
            }
            if (row.control is null)
            {
                continue;
            }
            var control = rows.Row(row, pages);
            if (control is null)
            {
                Debug.LogError($"Settings: there is no control named \"{row.control}\"; its row is left out.");
                continue;
            }
            built[row.control] = control;
        }
        rows.Finish();
        if (built.TryGetValue(nameof(SettingOffset), out var calibration) && built.TryGetValue(nameof(Offset), out var offset))
        {
            ((SettingOffset)calibration).offsetControl = (Offset)offset;
        }

        screen.layer.onBack = returnButton.Press;
        screen.layer.first = rows.First;
        // The shoulders (Page Up, Page Down, or Shift with the arrows) take the big steps of a step control.
        screen.layer.onAction = action =>
        {
            if (action is not (MenuAction.PageLeft or MenuAction.PageRight or MenuAction.Left or MenuAction.Right)
                || FocusNavigator.Current?.Focused?.GetComponent<StepContent>() is not { } step)
            {
                return false;
            }
            bool big = action is MenuAction.PageLeft or MenuAction.PageRight || Framebeat.Engine.Input.Input.GetKey(Framebeat.Engine.Input.Key.LeftShift) || Framebeat.Engine.Input.Input.GetKey(Framebeat.Engine.Input.Key.RightShift);
            step.StepBy(action is MenuAction.Left or MenuAction.PageLeft ? -1 : 1, big);
            return true;
        };
    }

    /// <summary>
    /// The rows of the list, stacked from the top: each row and heading has a place for a landscape window and one for
    /// a portrait one (where rows are taller, the control under the name), and the content is sized to each.
    /// </summary>
    private sealed class RowStack(RectTransform content, ScreenCanvas layout, SettingsConfig c)
    {
        private float wide;
        private float tall;

        /// <summary>The first row's control, focused when the screen comes in.</summary>
        public Focusable? First { get; private set; }

        public void Heading(string text)
        {
            wide += wide > 0f ? c.rowGap : 0f;
            tall += tall > 0f ? c.rowGap : 0f;
            var heading = Kit.Region(content, "Heading " + text, Place.TopBand(c.headingHeight, wide));
            layout.Arrange(heading, Place.TopBand(c.headingHeight, wide), Place.TopBand(c.headingHeight, tall));
            Kit.Label(heading, "Text", Place.BottomBand(46f, 14f, 0f, 40f), TextRole.Heading, text, TextAnchor.LowerLeft);
            var rule = Kit.Region(heading, "Rule", Place.BottomBand(2f, 4f, 0f, 40f));
            rule.gameObject.AddComponent<Image>().color = Kit.Style.palette.accent.WithAlpha(0.25f);
            rule.gameObject.AddComponent<Subtract>();
            wide += c.headingHeight;
            tall += c.headingHeight;
        }

        public void Finish()
        {
            content.sizeDelta = new Vector2(0f, (layout.Shape == ScreenShape.Portrait ? tall : wide) + c.rowGap);
            float wideEnd = wide + c.rowGap, tallEnd = tall + c.rowGap;
            layout.ShapeChanged += shape => content.sizeDelta = new Vector2(0f, shape == ScreenShape.Portrait ? tallEnd : wideEnd);
        }

        /// <summary>One control's row: its card, name and detail, and the control.</summary>
        public ContentBase? Row(SettingsRow row, Pages pages)
        {
            var card = Kit.Region(content, row.control!, Place.TopBand(c.rowHeight, wide + c.rowGap));
            var go = card.gameObject;
            ContentBase? control = Make(row.control!, go);
            if (control is null)
            {
                Object.Destroy(go);
                return null;
            }
            wide += c.rowGap;
            tall += c.rowGap;
            layout.Arrange(card, Place.TopBand(c.rowHeight, wide), Place.TopBand(c.rowHeightPortrait, tall));
            wide += c.rowHeight;
            tall += c.rowHeightPortrait;

            bool whole = control is ToggleContent or Content.HitSoundMode or MenuFrameRate or LanguageChoice;
            if (whole)
            {
                control.thisButton = Kit.Button(card, ButtonRole.Card, null);
            }
            else
            {
                Kit.Panel(card, PanelRole.Card);
            }
            float controlWidth = control switch
            {
                StepContent => c.stepControlWidth,
                SliderContent => c.sliderControlWidth,
                NoteSize => 360f,
                SettingOffset or Introduction or AboutUS or ControlsPage => c.rowButtonWidth,
                _ => 340f,
            };
            // The name and the detail: left of the control, or above it in a portrait window.
            var words = Kit.Region(card, "Words", Place.Margins(RowPadding, 0f, controlWidth + (2f * RowPadding), 0f));
            layout.Arrange(words, Place.Margins(RowPadding, 0f, controlWidth + (2f * RowPadding), 0f), Place.TopBand(c.rowHeight, 0f, RowPadding, RowPadding));
            bool hasDetail = UtilityCode.Language.Instance.Knows(row.DetailKey);
            Kit.Label(words, "Title", hasDetail ? Place.Fraction(0f, 0.45f, 1f, 0.95f) : Place.Fill(), TextRole.Label, row.TitleKey);
            if (hasDetail)
            {
                Kit.Label(words, "Detail", Place.Fraction(0f, 0.08f, 1f, 0.45f), TextRole.Detail, row.DetailKey);
            }
            // The control at the right end, or along the bottom in a portrait window.
            var area = Kit.Region(card, "Control", Place.RightBand(controlWidth, RowPadding));
            layout.Arrange(area, Place.RightBand(controlWidth, RowPadding), Place.Margins(RowPadding, c.rowHeight - 16f, RowPadding, 12f));

            Focusable? focus = null;
            switch (control)
            {
                case ToggleContent or Content.HitSoundMode:
                    var track = Kit.Region(area, "Indicator", Place.Right(new Vector2(control is Content.HitSoundMode ? 150f : 112f, 52f)));
                    control.thisSlider = Kit.Indicator(track);
                    control.thisTip = ValueLabel(area, track.sizeDelta.X + 20f, 150f);
                    focus = control.thisButton!.GetComponent<Focusable>();
                    focus!.axis = AdjustAxis.Horizontal;
                    focus.onAdjust = control.AdjustBy;
                    break;
                case SliderContent slider:
                    var range = c.sliders.GetValueOrDefault(row.control!) ?? new SliderRange();
                    var sliderRect = Kit.Region(area, "Slider", Place.Margins(0f, 0f, 150f, 0f).Inset(0f, 32f, 0f, 32f));
                    var stepped = Kit.Slider<SteppedSlider>(sliderRect, 10f, 40f, focusable: false);
                    stepped.step = range.step;
                    stepped.minValue = range.min;
                    stepped.maxValue = range.max;
                    control.thisSlider = stepped;
                    var value = ValueLabel(area, 0f, 130f);
                    if (control is PlaySpeed)
                    {
                        control.thisTip = value;
                    }
                    else
                    {
                        slider.readout = value;
                    }
                    focus = RowFocus(card, stepped, control.AdjustBy);
                    break;
                case StepContent step:
                    var steps = c.steps.GetValueOrDefault(row.control!) ?? new StepRange();
                    step.smallValue = steps.smallValue;
                    step.bigValue = steps.bigValue;
                    control.thisTip = ValueLabel(area, 0f, 150f);
                    float right = 150f + 16f;
                    control.bigAdd = StepButton(area, "+" + Milliseconds(steps.bigValue), ref right);
                    control.smallAdd = StepButton(area, "+" + Milliseconds(steps.smallValue), ref right);
                    var stepSlider = Kit.Region(area, "Slider", Place.Right(new Vector2(c.stepSliderWidth, 48f), right + 6f));
                    var whole2 = Kit.Slider<Slider>(stepSlider, 10f, 40f, focusable: false);
                    whole2.minValue = steps.min;
                    whole2.maxValue = steps.max;
                    whole2.wholeNumbers = true;
                    control.thisSlider = whole2;
                    right += 6f + c.stepSliderWidth + 16f;
                    control.smallSubtract = StepButton(area, "−" + Milliseconds(steps.smallValue), ref right);
                    control.bigSubtract = StepButton(area, "−" + Milliseconds(steps.bigValue), ref right);
                    focus = RowFocus(card, whole2, control.AdjustBy);
                    break;
                case LanguageChoice:
                    control.thisTip = ValueLabel(area, 0f, 300f);
                    focus = control.thisButton!.GetComponent<Focusable>();
                    focus!.axis = AdjustAxis.Horizontal;
                    focus.onAdjust = control.AdjustBy;
                    break;
                case MenuFrameRate frames:
                    frames.choices = [.. c.frameRates.choices];
                    frames.automaticLabel = c.frameRates.automatic;
                    frames.unlimitedLabel = c.frameRates.unlimited;
                    frames.rateLabel = c.frameRates.rate;
                    control.thisTip = ValueLabel(area, 0f, 300f);
                    focus = control.thisButton!.GetComponent<Focusable>();
                    focus!.axis = AdjustAxis.Horizontal;
                    focus.onAdjust = control.AdjustBy;
                    break;
                case NoteSize:
                    control.thisTip = ValueLabel(area, 0f, 200f);
                    Kit.Label(area, "ReadOnly", Place.Right(new Vector2(120f, 40f), 216f), TextRole.Detail, c.readOnlyLabel, TextAnchor.MiddleRight);
                    break;
                case SettingOffset calibration:
                    control.thisButton = RowButton(area, row.ButtonKey);
                    pages.Calibration(calibration);
                    calibration.minimumMilliseconds = (c.steps.GetValueOrDefault(nameof(Offset)) ?? new StepRange()).min;
                    calibration.maximumMilliseconds = (c.steps.GetValueOrDefault(nameof(Offset)) ?? new StepRange()).max;
                    focus = control.thisButton.GetComponent<Focusable>();
                    break;
                case ControlsPage controls:
                    control.thisButton = RowButton(area, row.ButtonKey);
                    pages.Controls(controls, row.TitleKey);
                    focus = control.thisButton.GetComponent<Focusable>();
                    break;
                case Introduction introduction:
                    control.thisButton = RowButton(area, row.ButtonKey);
                    pages.Introduction(introduction, row.TitleKey);
                    focus = control.thisButton.GetComponent<Focusable>();
                    break;
                case AboutUS about:
                    control.thisButton = RowButton(area, row.ButtonKey);
                    pages.About(about);
                    focus = control.thisButton.GetComponent<Focusable>();
                    break;
            }
            First ??= focus;
            return control;
        }

        private static ContentBase? Make(string name, GameObject go) => name switch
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
            nameof(LanguageChoice) => go.AddComponent<LanguageChoice>(),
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
            nameof(ControlsPage) => go.AddComponent<ControlsPage>(),
            nameof(Introduction) => go.AddComponent<Introduction>(),
            nameof(AboutUS) => go.AddComponent<AboutUS>(),
            _ => null,
        };

        /// <summary>The whole row as the focus's stop for a slider or a step: Left and Right change it.</summary>
        private static Focusable RowFocus(RectTransform card, Selectable control, Func<int, bool> adjust)
        {
            var focus = Kit.Focus(card, control);
            focus.axis = AdjustAxis.Horizontal;
            focus.onAdjust = adjust;
            return focus;
        }

        private Text ValueLabel(RectTransform area, float right, float width)
        {
            var label = Kit.Label(area, "Value", Place.Right(new Vector2(width, 50f), right), TextRole.Value, null, TextAnchor.MiddleRight);
            label.minFontSize = 0f;
            return label;
        }

        private Button StepButton(RectTransform area, string label, ref float right)
        {
            var rect = Kit.Region(area, "Step " + label, Place.Right(new Vector2(78f, 58f), right));
            right += 78f + 8f;
            var button = Kit.Button(rect, ButtonRole.Secondary, label, focusable: false);
            if (Kit.LabelOf(button) is { } text)
            {
                text.fontSize = 26f;
            }
            return button;
        }

        private Button RowButton(RectTransform area, string label) =>
            Kit.Button(Kit.Region(area, "Button", Place.Right(new Vector2(c.rowButtonWidth, 64f))), ButtonRole.Primary, label);
    }

    private static string Milliseconds(float seconds) => StepContent.Milliseconds(seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The pages over the list, each hidden until its row's button opens it, each a focus layer whose Back closes it.</summary>
    private sealed class Pages(Transform root, ScreenCanvas layout, SettingsConfig c)
    {
        private SettingsPage Page(string name, string heading)
        {
            var rect = Kit.Region(root, name + " Page", Place.Fill());
            rect.gameObject.SetActive(false);
            var backdrop = rect.gameObject.AddComponent<Image>();
            backdrop.color = new Color(0f, 0f, 0f, 0.62f);
            var card = Kit.Panel(rect, "Card", Place.Center(new Vector2(c.pageWidth, c.pageHeight)), PanelRole.Page, blocksPointer: true).rectTransform;
            layout.Arrange(card, Place.Center(new Vector2(c.pageWidth, c.pageHeight)), Place.Margins(24f, 140f, 24f, 140f));
            var page = rect.gameObject.AddComponent<SettingsPage>();
            page.card = card;
            page.title = Kit.Label(card, "Title", Place.TopBand(70f, 36f, 60f, 240f), TextRole.Title, heading);
            page.title.fontSize = 48f;
            page.closeButton = Kit.Button(card, "Close", Place.TopRight(new Vector2(150f, 66f), new Vector2(36f, 34f)), ButtonRole.Secondary, c.closeLabel);
            Kit.Layer(rect.gameObject, page.Close);
            return page;
        }

        public void Calibration(SettingOffset calibration)
        {
            var cc = c.calibration;
            var palette = Kit.Style.palette;
            var page = Page("Calibration", cc.title);
            var card = page.card!;
            // The whole card takes presses, so a tap anywhere on it lands here and nowhere else.
            card.gameObject.AddComponent<AllowRayPierce>();
            calibration.page = page;
            calibration.config = cc;
            calibration.ink = palette.ink;
            calibration.warning = palette.warning;
            calibration.dotOn = palette.accent;
            calibration.dotOff = palette.track;
            calibration.status = Kit.Label(card, "Status", Place.TopBand(150f, 150f, 80f, 80f), TextRole.Title, null, TextAnchor.MiddleCenter);
            calibration.status.fontSize = 52f;
            Kit.Fit(calibration.status, wrap: true, minSize: 28f);
            var dots = new Image[cc.measuredBeats];
            var row = Kit.Region(card, "Dots", Place.TopBand(30f, 330f, 100f, 100f));
            for (int i = 0; i < dots.Length; i++)
            {
                var cell = Kit.Region(row, "Cell " + i, Place.Column(i, dots.Length));
                var dot = Kit.Region(cell, "Dot " + i, Place.Center(new Vector2(30f, 30f)));
                dots[i] = dot.gameObject.AddComponent<Image>();
                dots[i].sprite = ScreenArt.Disc;
                dots[i].raycastTarget = false;
            }
            calibration.dots = dots;
            calibration.detail = Kit.Label(card, "Detail", Place.Margins(100f, 400f, 100f, c.pageButtonY + 100f), TextRole.Body, null, TextAnchor.UpperCenter);
            calibration.device = Kit.Label(card, "Device", Place.BottomBand(40f, c.pageButtonY + 62f, 80f, 80f), TextRole.Caption, null, TextAnchor.MiddleCenter);
            var buttons = Kit.Region(card, "Buttons", Place.BottomBand(80f, c.pageButtonY - 40f, 80f, 80f));
            calibration.startButton = PageButton(buttons, cc.start, 0, ButtonRole.Primary);
            calibration.startLabel = Kit.LabelOf(calibration.startButton);
            calibration.applyButton = PageButton(buttons, cc.apply, 1, ButtonRole.Primary);
            calibration.cancelButton = PageButton(buttons, cc.cancel, 2, ButtonRole.Secondary);
            var player = new GameObject("Calibration Clicks");
            player.transform.SetParent(card, false);
            calibration.clickPlayer = player.AddComponent<AudioSource>();
            var scope = page.GetComponent<FocusScope>()!;
            scope.first = calibration.startButton.GetComponent<Focusable>();
            // While the beats are tapped every key is a tap: the page takes every action but Back.
            scope.onAction = action => action != MenuAction.Back && calibration.State == SettingOffset.Phase.Measuring;
        }

        /// <summary>Button <paramref name="slot"/> of the three along the bottom of a page (start, apply, cancel), named after its label's key ("Start").</summary>
        private Button PageButton(RectTransform row, string label, int slot, ButtonRole role)
        {
            var name = label[(label.LastIndexOf('.') + 1)..];
            name = name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : "Button " + slot;
            return Kit.Button(Kit.Region(Kit.Region(row, "Slot " + slot, Place.Column(slot, 3, 40f)), name, Place.Center(new Vector2(250f, 80f))), role, label);
        }

        public void Controls(ControlsPage controls, string heading)
        {
            var page = Page("Controls", heading);
            controls.page = page;
            controls.texts = c.controls;
            controls.body = Kit.Region(page.card!, "Keys", Place.Margins(60f, 130f, 60f, 40f));
            controls.layout = layout;
        }

        public void Introduction(Introduction introduction, string heading)
        {
            var page = Page("Introduction", heading);
            introduction.page = page;
            introduction.body = Kit.Region(page.card!, "Notes", Place.Margins(50f, 140f, 50f, 40f));
            introduction.layout = layout;
        }

        public void About(AboutUS about)
        {
            var page = Page("About", c.about.title);
            about.page = page;
            about.about = c.about;
            var view = Kit.Region(page.card!, "Text View", Place.Margins(60f, 130f, 60f, 40f));
            view.gameObject.AddComponent<RectMask2D>();
            view.gameObject.AddComponent<Image>().color = Color.clear;
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            scroll.scrollSensitivity = 90f;
            var content = Kit.Region(view, "Content", new Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero));
            scroll.content = content;
            scroll.viewport = view;
            scroll.verticalScrollbar = Kit.Scrollbar(page.card!, Place.RightBand(48f, 8f, 130f, 40f));
            about.content = content;
            // Up and Down scroll the page's text.
            var focus = Kit.Focus(view);
            focus.axis = AdjustAxis.Vertical;
            focus.onAdjust = step =>
            {
                var position = content.anchoredPosition;
                float room = Math.Max(0f, content.rect.height - view.rect.height);
                position.Y = Math.Clamp(position.Y + (step * 120f), 0f, room);
                content.anchoredPosition = position;
                return true;
            };
            page.GetComponent<FocusScope>()!.first = focus;
        }
    }
}
