using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// Builds the "SelectMusic" scene on the screen kit: the settings and seasonal buttons along the top, the song list,
/// the illustration with the chosen chart's line under it and the difficulty bar, the best result and Play. In a
/// landscape window the list is the left column and the rest the right; in a portrait one they are stacked (the
/// illustration and the bar on top, the list in the middle, the best result and Play at the bottom). Values and
/// texts come from Config/SelectMusic.json, the look from the kit's style.
/// </summary>
public static class SelectMusicScene
{
    public const string SceneName = SceneNames.SelectMusic;

    /// <summary>Height of the top row (the settings and seasonal buttons) and the room kept under it.</summary>
    private const float TopRow = 84f;
    private const float BelowTop = 110f;

    /// <summary>Width of the right column's content in a landscape window, and in a portrait one.</summary>
    private const float ColumnWidth = 1016f;
    private const float PortraitColumnWidth = 984f;

    private const float FrameHeight = 516f;
    private const float InfoHeight = 44f;
    private const float BarHeight = 104f;
    private const float BottomRowHeight = 130f;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var config = Config.Load<SelectMusicConfig>();
        // A run opened straight at this screen has no selection yet; it is kept for the run once made.
        SongFilter.RecallSelection(Scenes.Gameplay.GameplayLauncher.EnsureSelection());
        var style = Kit.Style;
        var screen = Kit.Screen("SelectMusic Canvas", CanvasOrder.Screen, Animation(config), hidden: true);
        var root = screen.root;
        var events = root.AddComponent<AnimCallEvents>();

        // The shared background behind this screen shows the selected song's picture, dimmed by the player's
        // setting; a song without a picture gets this plain backdrop instead.
        var backdrop = Kit.Panel(screen.back, "Backdrop", Place.Fill(), PanelRole.Bar);
        backdrop.color = style.palette.backdrop;
        backdrop.enabled = false;

        // The list's side of the screen is shaded so that the names read over any picture.
        var shade = Kit.Region(screen.back, "ListShade", Place.LeftBand(1100f));
        var shadeImage = shade.gameObject.AddComponent<Image>();
        shadeImage.sprite = ScreenArt.SideFade;
        shadeImage.color = new Color(0f, 0f, 0f, 0.72f);
        shadeImage.raycastTarget = false;
        screen.layout.Arrange(shade, Place.LeftBand(1100f), Place.Fill());

        var safe = screen.safe;
        var listColumn = Kit.Region(safe, "ListSide", Place.Fill());
        screen.layout.Arrange(listColumn,
            Place.Fraction(0f, 0f, 0.4f, 1f).Inset(0f, BelowTop, 0f, 0f),
            Place.Margins(0f, BelowTop + FrameHeight + InfoHeight + BarHeight + 60f, 0f, BottomRowHeight + 20f));
        var infoColumn = Kit.Region(safe, "InfoColumn", Place.Fill());
        screen.layout.Arrange(infoColumn,
            Place.At(new Vector2(0.71f, 1f), new Vector2(ColumnWidth, FrameHeight + InfoHeight + BarHeight + 40f), new Vector2(0f, -BelowTop), new Vector2(0.5f, 1f)),
            Place.Top(new Vector2(PortraitColumnWidth, FrameHeight + InfoHeight + BarHeight + 40f), BelowTop));
        var bottomRow = Kit.Region(safe, "BottomRow", Place.Fill());
        screen.layout.Arrange(bottomRow,
            Place.At(new Vector2(0.71f, 0f), new Vector2(ColumnWidth, BottomRowHeight), pivot: new Vector2(0.5f, 0f)),
            Place.BottomBand(BottomRowHeight));

        float tools = (config.searchHeight * 2f) + 24f;
        var listArea = Kit.Region(listColumn, "ListColumn", Place.Margins(0f, tools, 0f, 0f));
        var list = BuildList(listArea, config, out var mark, out var listFocus);
        var filter = BuildFilter(listColumn, list, config, screen);
        list.backdrop = backdrop;
        var hardEdge = BuildDifficultyBar(infoColumn, bottomRow, config, out var barFocus);
        hardEdge.selectedHard.accents.Add(mark);
        list.hardEdge = hardEdge;
        list.illustrationTexture = BuildIllustration(infoColumn, out var caption);
        list.illustrationCaption = caption;
        // The illustration is cut to its frame's shape, which is a little different in a portrait window.
        screen.layout.ShapeChanged += _ =>
        {
            if (list.Count > 0 && Persistent.MusicPackData.Instance is { } selection)
            {
                list.LoadIllustration(selection.CurrentMusicIndex);
            }
        };

        var play = Kit.Region(bottomRow, "Play", Place.Right(new Vector2(320f, 120f))).gameObject.AddComponent<Play>();
        play.thisButton = Kit.Button((RectTransform)play.transform, ButtonRole.Primary, config.playLabel);
        play.errorTitle = config.loadErrorTitle;
        play.closeLabel = config.closeLabel;
        events.playButton = play;
        BuildDelete(list, config);
        listFocus.onActivate = play.Press;
        barFocus.onActivate = play.Press;

        BuildPracticePage(screen, bottomRow, play);

        var settingsRect = Kit.Region(safe, "Settings", Place.TopLeft(new Vector2(200f, TopRow), Vector2.Zero));
        var settingsButton = settingsRect.gameObject.AddComponent<Settings>();
        settingsButton.thisButton = Kit.Button(settingsRect, ButtonRole.Secondary, config.settingsLabel);
        settingsButton.waitTime = config.settingsWaitTime;
        events.settingsButton = settingsButton;
        // Beside it, the button of the seasonal mode's layer.
        var eventConfig = Config.Load<S20250401.NimRaConfig>();
        var nimRaRect = Kit.Region(safe, "NimRa", Place.TopLeft(new Vector2(200f, TopRow), new Vector2(224f, 0f)));
        var nimRa = nimRaRect.gameObject.AddComponent<S20250401.NimRa>();
        nimRa.thisButton = Kit.Button(nimRaRect, ButtonRole.Secondary, eventConfig.buttonLabel);

        var previewObject = new GameObject("Preview");
        var preview = previewObject.AddComponent<MusicPreview>();
        preview.source = previewObject.AddComponent<AudioSource>();
        preview.delay = config.previewDelay;
        preview.fraction = config.previewFraction;
        preview.length = config.previewLength;
        preview.fade = config.previewFade;
        list.onSongSelected += index => MusicPreview.Instance?.Request(index);

        BuildImportOverlay(screen, list);
        BuildLibraryButtons(screen, (RectTransform)list.illustrationTexture.transform.parent!);

        // The seasonal mode's layer, built last so that it is drawn over the whole screen.
        nimRa.dialogCanvas = S20250401.NimRaLayer.Build(root.transform, eventConfig);

        var ui = root.AddComponent<UIManager>();
        ui.eventLayer = nimRa.dialogCanvas;
        ui.animator = screen.animator;
        ui.group = screen.group;
        ui.list = list;
        ui.hardEdge = hardEdge;
        ui.play = play;
        ui.quitTitle = config.quitTitle;
        ui.quitMessage = config.quitMessage;
        ui.quitConfirm = config.quitConfirm;
        ui.quitCancel = config.quitCancel;
        ui.playWarmUpDelay = config.playWarmUpDelay;

        // The keys: the list takes Up and Down (the song), the difficulty bar Left and Right; from them the arrows move on to
        // the other controls; the shoulders (Page Up, Page Down) change the difficulty from anywhere, Back asks whether to quit.
        screen.layer.first = listFocus;
        // Back clears a search first; with none it asks whether to quit.
        screen.layer.onBack = () =>
        {
            if (!filter.Clear())
            {
                ui.AskToQuit();
            }
        };
        screen.layer.onAction = action =>
        {
            if (action is MenuAction.PageLeft or MenuAction.PageRight)
            {
                hardEdge.ChooseNext(action == MenuAction.PageLeft ? -1 : 1);
                return true;
            }
            return false;
        };
    }

    /// <summary>The search field over the list, and under it the sort, group and level-range buttons (Left and Right step them too).</summary>
    private static SongFilter BuildFilter(RectTransform column, MusicListContent list, SelectMusicConfig config, ScreenParts screen)
    {
        float h = config.searchHeight;
        var filter = column.gameObject.AddComponent<SongFilter>();
        filter.list = list;
        filter.config = config;
        filter.layer = screen.layer;
        var search = Kit.Button(column, "Search", Place.TopBand(h, 0f, 0f, 0f), ButtonRole.Secondary, config.searchHint, filter.BeginTyping);
        filter.field = Kit.LabelOf(search)!;
        var row = Kit.Region(column, "ListTools", Place.TopBand(h, h + 12f, 0f, 0f));
        const float Gap = 10f;
        Text Step(int i, string name, Func<int, bool> step)
        {
            var button = Kit.Button(row, name, Place.Column(i, 4, Gap), ButtonRole.Choice, "", () => step(1));
            var focus = button.GetComponent<Focusable>()!;
            focus.axis = AdjustAxis.Horizontal;
            focus.onAdjust = step;
            // Four buttons share the list's width: their texts shrink to fit rather than run over.
            var label = Kit.LabelOf(button)!;
            Kit.Fit(label, wrap: false, minSize: 16f);
            return label;
        }
        filter.sortLabel = Step(0, "Sort", filter.StepSort);
        filter.groupLabel = Step(1, "Group", filter.StepGrouping);
        filter.levelMinLabel = Step(2, "LevelMin", filter.StepLevelMin);
        filter.levelMaxLabel = Step(3, "LevelMax", filter.StepLevelMax);
        filter.groupCaption = Kit.Label(column, "GroupCaption", Place.TopBand(40f, tools(h), 24f, 80f), TextRole.Caption);
        return filter;

        static float tools(float height) => (height * 2f) + 30f;
    }

    /// <summary>
    /// The delete button of an imported song, in the illustration's bottom-left corner (New charts has the other; the
    /// row beside Play holds Practice); a shipped song shows it unavailable.
    /// </summary>
    private static void BuildDelete(MusicListContent list, SelectMusicConfig config)
    {
        var frame = (RectTransform)list.illustrationTexture.transform.parent!;
        var button = Kit.Button(frame, "Delete", Place.BottomLeft(new Vector2(170f, 72f), new Vector2(20f, 20f)), ButtonRole.Danger, config.deleteLabel, () => SongFilter.AskToDelete(list, config));
        void Refresh(int index) => button.interactable = Persistent.MusicPackData.Instance is { } selection && SongCatalogue.Song(selection, index) is { IsImported: true };
        list.onSongSelected += Refresh;
        list.onRebuilt += () => Refresh(Persistent.MusicPackData.Instance?.CurrentMusicIndex ?? -1);
        Refresh(Persistent.MusicPackData.Instance?.CurrentMusicIndex ?? -1);
    }

    /// <summary>The screen's fade in and out; the exit ends with <c>ContinueLoad</c> (a play) and <c>UnLoadScene</c> (the settings screen).</summary>
    private static AnimatorController Animation(SelectMusicConfig config)
    {
        var controller = ScreenAnimation.Fade(SceneName, config.entranceLength, config.comingOutLength, comingOutEvent: nameof(AnimCallEvents.ContinueLoad));
        // Adds a second event at the end of the exit, 0.5 s in by default, next to the
        // ContinueLoad event passed to Fade. If the state or its motion is not found, the null
        // checks skip this without an error.
        controller.FindState(ScreenAnimation.ComingOut)?.motion?.AddEvent(config.comingOutLength, nameof(AnimCallEvents.UnLoadScene));
        return controller;
    }

    private static MusicListContent BuildList(RectTransform column, SelectMusicConfig config, out Image mark, out Focusable focus)
    {
        var style = Kit.Style;
        // The middle of the list, where the selected song rests (drawn under the list).
        var band = Kit.Panel(column, "SelectedBand", new Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-28f, 0f), new Vector2(-56f, config.itemHeight - 14f)), PanelRole.Card);
        band.color = new Color(1f, 1f, 1f, 0.1f);
        var markImage = Kit.Region(band.rectTransform, "Mark", Place.Left(new Vector2(8f, config.itemHeight - 54f), 14f)).gameObject.AddComponent<Image>();
        markImage.raycastTarget = false;
        mark = markImage;

        var viewRect = Kit.Region(column, "Scroll View", Place.Margins(0f, 0f, 56f, 0f));
        var view = viewRect.gameObject;
        // A clear face so that a drag anywhere on the list moves it.
        view.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        view.AddComponent<RectMask2D>();

        var contentRect = Kit.Region(viewRect, "Content", new Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1080f)));

        // The scroll view's own bar is not drawn (and takes no room); the player sees a slim copy beside the list.
        var ownBar = Kit.Region(viewRect, "ListScrollbar", Place.Center(Vector2.Zero)).gameObject.AddComponent<Scrollbar>();
        ownBar.direction = ScrollbarDirection.BottomToTop;
        var shownTrack = Kit.Region(column, "ShownScrollbar", Place.RightBand(48f, 0f, 80f, 80f));
        // The bar takes presses over its whole width; the track and its handle are drawn slim in its middle.
        shownTrack.gameObject.AddComponent<Image>().color = Color.clear;
        Kit.Region(shownTrack, "Track", new Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 0f)))
            .gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.12f);
        var shownBar = shownTrack.gameObject.AddComponent<Scrollbar>();
        var handle = Kit.Region(shownTrack, "Handle", Place.Fill());
        handle.gameObject.AddComponent<Image>().color = Color.clear;
        var handleLine = Kit.Region(handle, "Line", new Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 0f))).gameObject.AddComponent<Image>();
        handleLine.color = new Color(1f, 1f, 1f, 0.75f);
        handleLine.raycastTarget = false;
        shownBar.handleRect = handle;
        shownBar.targetGraphic = handleLine;
        shownBar.transition = Transition.None;
        shownBar.direction = ScrollbarDirection.BottomToTop;

        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = MovementType.Elastic;
        scroll.scrollSensitivity = config.wheelStep;
        scroll.verticalScrollbar = ownBar;
        var scrollEvents = view.AddComponent<ScrollViewEvents>();

        var keeper = view.AddComponent<ContentScrollbar>();
        keeper.scrollRect = scroll;
        keeper.scrollbar = shownBar;

        var list = contentRect.gameObject.AddComponent<MusicListContent>();
        list.scrollbar = ownBar;
        list.parent = scroll;
        list.dragSpeed = config.dragSpeed;
        list.rectifySpeed = config.rectifySpeed;
        list.rectifyDuration = config.rectifyDuration;
        list.itemHeight = config.itemHeight;
        list.musicListItemTemplate = ItemTemplate(config);
        scrollEvents.list = list;
        shownTrack.gameObject.AddComponent<ScrollViewEvents>().list = list;

        // The keyboard's and the gamepad's way to the list: Up and Down move one song.
        focus = Kit.Focus(viewRect);
        focus.axis = AdjustAxis.Vertical;
        focus.onAdjust = step =>
        {
            list.MoveBy(step);
            return true;
        };

        var empty = Kit.Label(column, "EmptyNotice", Place.Center(new Vector2(700f, 100f)), TextRole.Label, config.emptyNotice, TextAnchor.MiddleCenter);
        empty.color = style.palette.dim;
        empty.gameObject.SetActive(false);
        list.emptyNotice = empty.gameObject;
        return list;
    }

    private static Prefab<MusicListItem> ItemTemplate(SelectMusicConfig config) => new("MusicListItem", go =>
    {
        go.AddComponent<RectTransform>();
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = new Vector2(0f, config.itemHeight);
        // The hit face of the entry (clear).
        go.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        var item = go.AddComponent<MusicListItem>();
        item.viewArea = config.viewArea;
        item.musicNameTextSize = config.musicNameTextSize;
        item.musicWriterTextSize = config.musicWriterTextSize;
        item.musicName = EntryText(rect, "MusicName", new Place(new Vector2(0f, 0.16f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(12f, 0f), new Vector2(-72f, 0f)), config.musicNameTextSize, TextRole.Title);
        item.musicWriter = EntryText(rect, "MusicWriter", new Place(Vector2.Zero, new Vector2(1f, 0.66f), new Vector2(0.5f, 0.5f), new Vector2(12f, 0f), new Vector2(-72f, 0f)), config.musicWriterTextSize, TextRole.Detail);
        return item;
    });

    private static Text EntryText(RectTransform entry, string name, Place place, float size, TextRole role)
    {
        var text = Kit.Label(entry, name, place, role);
        text.fontSize = size;
        text.color = Color.white;
        return text;
    }

    private static Image BuildIllustration(RectTransform column, out Text illustrationCaption)
    {
        var frame = Kit.Panel(column, "IllustrationFrame", Place.TopBand(FrameHeight), PanelRole.Card);
        frame.color = new Color(1f, 1f, 1f, 0.16f);
        var picture = Kit.Picture(frame.rectTransform, "Illustration", Place.Fill(8f), keepAspect: false);
        picture.color = new Color(0.1f, 0.1f, 0.13f, 1f);
        var caption = Kit.Label(frame.rectTransform, "IllustrationCaption", Place.Fill(48f), TextRole.Display, null, TextAnchor.MiddleCenter);
        caption.fontSize = 72f;
        caption.color = new Color(1f, 1f, 1f, 0.35f);
        caption.enabled = false;
        illustrationCaption = caption;
        var info = Kit.Label(column, "SongInfo", Place.TopBand(InfoHeight, FrameHeight + 12f, 8f, 8f), TextRole.Detail);
        info.gameObject.AddComponent<SongInfo>().text = info;
        return picture;
    }

    private static HardEdge BuildDifficultyBar(RectTransform column, RectTransform bottomRow, SelectMusicConfig config, out Focusable focus)
    {
        var style = Kit.Style;
        var choice = style.Button(ButtonRole.Choice);
        var barRect = Kit.Region(column, "HardEdge", Place.TopBand(BarHeight, FrameHeight + InfoHeight + 24f));
        var bar = barRect.gameObject.AddComponent<HardEdge>();
        bar.moveSpeed = config.moveSpeed;
        var hards = Enum.GetValues<Hard>();
        const float Gap = 12f;
        for (int i = 0; i < hards.Length; i++)
        {
            var rect = Kit.Region(barRect, hards[i] + "Button", Place.Column(i, hards.Length, Gap));
            var button = rect.gameObject.AddComponent<UnselectedHard>();
            button.thisButton = Kit.Button(rect, ButtonRole.Choice, null, focusable: false);
            button.hard = hards[i];
            button.hardEdge = bar;
            button.missingLevel = config.missingLevel;
            button.availableColor = choice.ink.normal;
            button.unavailableColor = choice.ink.disabled;
            button.level = Kit.Label(rect, "Level", Place.Fraction(0f, 0.35f, 1f, 1f), TextRole.Display, null, TextAnchor.MiddleCenter);
            button.level.fontSize = choice.labelSize;
            button.caption = Kit.Label(rect, "Caption", Place.Fraction(0f, 0.04f, 1f, 0.38f), TextRole.Caption, hards[i].ToString().ToUpperInvariant(), TextAnchor.MiddleCenter);
            bar.hardButtons.Add(button);
        }

        // The marker slides over the buttons and shows the chosen level on the difficulty's colour.
        var markerRect = Kit.Region(barRect, "SelectedHard", Place.Column(0, hards.Length, Gap).Inset(-4f, -4f, -4f, -4f));
        var marker = markerRect.gameObject.AddComponent<SelectedHard>();
        marker.edge = Kit.Panel(markerRect, PanelRole.Card);
        marker.edge.color = Color.white;
        var ink = new Color(0.06f, 0.07f, 0.1f, 1f);
        marker.thisText = Kit.Label(markerRect, "Level", Place.Fraction(0f, 0.35f, 1f, 1f), TextRole.Display, null, TextAnchor.MiddleCenter);
        marker.thisText.fontSize = choice.labelSize + 2f;
        marker.thisText.color = ink;
        marker.caption = Kit.Label(markerRect, "Caption", Place.Fraction(0f, 0.04f, 1f, 0.38f), TextRole.Caption, null, TextAnchor.MiddleCenter);
        marker.caption.color = ink;
        marker.hardEdge = bar;
        bar.selectedHard = marker;

        // The keyboard's and the gamepad's way to the bar: Left and Right choose the difficulty.
        focus = Kit.Focus(barRect);
        focus.axis = AdjustAxis.Horizontal;
        focus.onAdjust = bar.TryChooseNext;

        // The best result of the chosen song and difficulty.
        Kit.Label(bottomRow, "BestLabel", Place.TopLeft(new Vector2(360f, 36f), Vector2.Zero), TextRole.Caption, config.bestLabel);
        bar.score = Kit.Label(bottomRow, "BestScore", Place.TopLeft(new Vector2(380f, 70f), new Vector2(0f, 32f)), TextRole.Display);
        bar.score.fontSize = 56f;
        bar.accuracy = Kit.Label(bottomRow, "BestAccuracy", Place.BottomLeft(new Vector2(380f, 30f), Vector2.Zero), TextRole.Caption);
        bar.scoreIcon = Kit.Picture(bottomRow, "BestIcon", Place.Left(new Vector2(124f, 124f), 400f));
        bar.notPlayedScore = config.notPlayedScore;
        bar.notPlayedAccuracy = config.notPlayedAccuracy;
        return bar;
    }

    /// <summary>
    /// Import in the top row beside the seasonal button, the Import page it opens, and New charts in the illustration's
    /// bottom-right corner (shown for a song whose charts were made from its audio).
    /// </summary>
    private static void BuildLibraryButtons(ScreenParts screen, RectTransform illustrationFrame)
    {
        var texts = new Library.ImportTexts();
        var importRect = Kit.Region(screen.safe, "Import", Place.TopLeft(new Vector2(200f, TopRow), new Vector2(448f, 0f)));
        var buttons = importRect.gameObject.AddComponent<LibraryButtons>();
        buttons.import = Kit.Button(importRect, ButtonRole.Secondary, texts.importButton);
        buttons.rechart = Kit.Button(illustrationFrame, "Rechart", Place.BottomRight(new Vector2(300f, 72f), new Vector2(20f, 20f)), ButtonRole.Secondary, texts.rechartButton);
        buttons.page = ImportPage.Build(screen, texts);
    }

    /// <summary>The strip that shows a running import at the top of the screen, and the summary when it ends.</summary>
    // The Practice button beside Play, and the page it opens over the screen: the seek bar over the chart's note density
    // with the section's two ends, the rate, the pitch and loop toggles, Start and Back.
    private static void BuildPracticePage(ScreenParts screen, RectTransform bottomRow, Play play)
    {
        var config = Config.Load<PracticePanelConfig>();
        var page = Kit.Screen("Practice Page", CanvasOrder.Screen + 2);
        var panel = screen.root.AddComponent<PracticePanel>();
        panel.config = config;
        panel.practice = Config.Load<Manager.PracticeConfig>();
        panel.play = play;
        panel.page = page.root;
        panel.selectLayer = screen.layer;
        page.layer.onBack = panel.Close;
        Kit.Button(bottomRow, "Practice", Place.Right(new Vector2(150f, 120f), 336f), ButtonRole.Secondary, config.buttonLabel, panel.Open);

        Kit.Panel(page.back, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);
        var card = Kit.Panel(page.safe, "Card", Place.Center(new Vector2(1560f, 640f)), PanelRole.Dialog).rectTransform;
        panel.heading = Kit.Label(card, "Heading", Place.TopBand(70f, 30f, 48f, 48f), TextRole.Heading);
        var graph = Kit.Panel(card, "Seek Bar", Place.TopBand(220f, 120f, 48f, 48f), PanelRole.Plate, blocksPointer: true).rectTransform;
        panel.graph = graph;
        var section = Kit.Region(graph, "Section", Place.Fill()).gameObject.AddComponent<Image>();
        section.color = new Color(1f, 1f, 1f, 0.12f);
        section.raycastTarget = false;
        panel.section = section.rectTransform;
        var bars = new Image[config.densityBins];
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = Kit.Region(graph, "Bar", Place.Fill()).gameObject.AddComponent<Image>();
            bars[i].color = Kit.Style.palette.accent;
            bars[i].raycastTarget = false;
        }
        panel.bars = bars;
        panel.handleA = Handle(graph, "A");
        panel.handleB = Handle(graph, "B");
        graph.gameObject.AddComponent<PracticeSeekBar>().panel = panel;
        panel.readout = Kit.Label(card, "Readout", Place.TopBand(60f, 360f, 48f, 48f), TextRole.Value, null, TextAnchor.MiddleCenter);

        var row = Kit.Region(card, "Buttons", Place.BottomBand(100f, 40f, 48f, 48f));
        string[] labels = [config.slowerLabel, config.fasterLabel, config.pitchLabel, config.loopLabel, config.backLabel, config.startLabel];
        Action[] actions = [panel.Slower, panel.Faster, panel.TogglePitch, panel.ToggleLoop, panel.Close, panel.StartPractice];
        Button? start = null;
        for (int i = 0; i < labels.Length; i++)
        {
            start = Kit.Button(row, labels[i], Place.Column(i, labels.Length, 20f), i == labels.Length - 1 ? ButtonRole.Primary : ButtonRole.Secondary, labels[i], actions[i]);
        }
        page.layer.first = start!.GetComponent<Focusable>();
        page.root.SetActive(false);
    }

    private static RectTransform Handle(RectTransform graph, string name)
    {
        var handle = Kit.Region(graph, "Handle " + name, Place.Fill());
        var image = handle.gameObject.AddComponent<Image>();
        image.color = Kit.Style.palette.ink;
        image.raycastTarget = false;
        Kit.Label(handle, "Label", Place.TopBand(40f, -44f, -20f, -20f), TextRole.Label, name, TextAnchor.MiddleCenter);
        return handle;
    }

    private static void BuildImportOverlay(ScreenParts screen, MusicListContent list)
    {
        var overlay = screen.root.AddComponent<ImportOverlay>();
        overlay.list = list;
        overlay.texts = new Library.ImportTexts();
        var size = new Vector2(overlay.barWidth + 40f, 64f);
        var strip = Kit.Region(screen.safe, "ImportStrip", Place.Top(size, TopRow + 16f));
        // Below the top row, clear of its buttons and of the account's name.
        screen.layout.Arrange(strip, Place.Top(size, TopRow + 16f), Place.Top(size, TopRow + 16f));
        Kit.Panel(strip, "Face", Place.Fill(), PanelRole.Plate);
        var track = Kit.Panel(strip, "Track", Place.BottomBand(6f, 10f, 20f, 20f), PanelRole.Plate);
        track.color = Kit.Style.palette.track;
        var bar = Kit.Panel(track.rectTransform, "Bar", Place.Left(new Vector2(0f, 6f)), PanelRole.Plate);
        bar.color = Kit.Style.palette.accent;
        overlay.bar = bar.rectTransform;
        overlay.label = Kit.Label(strip, "Label", Place.Margins(20f, 6f, 20f, 18f), TextRole.Label, null, TextAnchor.MiddleCenter);
        overlay.label.fontSize = 26f;
        overlay.strip = strip.gameObject;
        strip.gameObject.SetActive(false);
    }
}
