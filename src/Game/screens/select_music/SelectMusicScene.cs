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
/// Builds the "SelectMusic" scene in code: the song list on the left, the illustration, the difficulty bar and the
/// best-result panel on the right, the Play and settings buttons, the preview player. Sizes and values come
/// from Config/SelectMusic.json; the layout is made for 1920 × 1080 and scales with the window.
/// </summary>
public static class SelectMusicScene
{
    public const string SceneName = "SelectMusic";

    /// <summary>Centre x of the song list and of the right-hand column, in canvas units from the left.</summary>
    private const float ListX = 450f;
    private const float ListWidth = 720f;
    private const float ColumnX = 1370f;
    private static readonly Vector2 IllustrationSize = new(1000f, 500f);

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var config = Config.Load<SelectMusicConfig>();
        // A run opened straight at this screen has no selection yet; it is kept for the run once made.
        Scenes.Gameplay.GameplayLauncher.EnsureSelection();
        var root = GameObject.Create<RectTransform>("SelectMusic Canvas");
        root.AddComponent<Framebeat.Engine.UI.Canvas>();
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Animation(config);
        var events = root.AddComponent<AnimCallEvents>();

        // The shared background behind this screen shows the selected song's picture, dimmed by the player's
        // setting; a song without a picture gets this plain backdrop instead.
        var backdrop = Stretched(root.transform, "Backdrop").AddComponent<Image>();
        backdrop.color = new Color(0.05f, 0.05f, 0.07f, 1f);
        backdrop.raycastTarget = false;
        backdrop.enabled = false;

        // The list's side of the screen is shaded so that the names read over any picture.
        var shade = Place(root.transform, "ListShade", new Vector2(0f, 0.5f), new Vector2(1100f, 0f), new Vector2(0f, 0.5f));
        Stretch(shade, vertical: true);
        var shadeImage = shade.gameObject.AddComponent<Image>();
        shadeImage.sprite = ScreenArt.SideFade;
        shadeImage.color = new Color(0f, 0f, 0f, 0.72f);
        shadeImage.raycastTarget = false;

        var list = BuildList(root.transform, config, out var mark);
        list.backdrop = backdrop;
        var hardEdge = BuildDifficultyBar(root.transform, config);
        hardEdge.selectedHard.accents.Add(mark);
        list.hardEdge = hardEdge;
        list.illustrationTexture = BuildIllustration(root.transform, config, out var caption);
        list.illustrationCaption = caption;

        var play = Place(root.transform, "Play", Anchor(1700f, 900f), new Vector2(320f, 120f)).gameObject.AddComponent<Play>();
        play.thisButton = MakeButton((RectTransform)play.transform, config.playLabel, 50f, new Color(1f, 1f, 1f, 0.22f), config);
        play.errorTitle = config.loadErrorTitle;
        play.closeLabel = config.closeLabel;
        events.playButton = play;

        var settings = Place(root.transform, "Settings", new Vector2(0f, 1f), new Vector2(200f, 84f), new Vector2(0f, 1f));
        ((RectTransform)settings).anchoredPosition = new Vector2(40f, -36f);
        var settingsButton = settings.gameObject.AddComponent<Settings>();
        settingsButton.thisButton = MakeButton((RectTransform)settings, config.settingsLabel, 36f, config.buttonColor, config);
        settingsButton.waitTime = config.settingsWaitTime;
        events.settingsButton = settingsButton;
        // Beside it, the button of the seasonal mode's layer.
        var eventConfig = Config.Load<S20250401.NimRaConfig>();
        var nimRaRect = Place(root.transform, "NimRa", new Vector2(0f, 1f), new Vector2(200f, 84f), new Vector2(0f, 1f));
        nimRaRect.anchoredPosition = new Vector2(260f, -36f);
        var nimRa = nimRaRect.gameObject.AddComponent<S20250401.NimRa>();
        nimRa.thisButton = MakeButton(nimRaRect, eventConfig.buttonLabel, 36f, config.buttonColor, config);

        var previewObject = new GameObject("Preview");
        var preview = previewObject.AddComponent<MusicPreview>();
        preview.source = previewObject.AddComponent<AudioSource>();
        preview.delay = config.previewDelay;
        preview.fraction = config.previewFraction;
        preview.length = config.previewLength;
        preview.fade = config.previewFade;
        list.onSongSelected += index => MusicPreview.Instance?.Request(index);

        BuildImportOverlay(root.transform, config, list);

        // The seasonal mode's layer, built last so that it is drawn over the whole screen.
        nimRa.dialogCanvas = S20250401.NimRaLayer.Build(root.transform, eventConfig);

        var ui = root.AddComponent<UIManager>();
        ui.eventLayer = nimRa.dialogCanvas;
        ui.animator = animator;
        ui.group = group;
        ui.list = list;
        ui.hardEdge = hardEdge;
        ui.play = play;
        ui.quitTitle = config.quitTitle;
        ui.quitMessage = config.quitMessage;
        ui.quitConfirm = config.quitConfirm;
        ui.quitCancel = config.quitCancel;
        ui.playWarmUpDelay = config.playWarmUpDelay;
    }

    /// <summary>The screen's fade in and out; the exit ends with <c>ContinueLoad</c> (a play) and <c>UnLoadScene</c> (the settings screen).</summary>
    private static AnimatorController Animation(SelectMusicConfig config)
    {
        var controller = ScreenAnimation.Fade(SceneName, config.entranceLength, config.comingOutLength, comingOutEvent: nameof(AnimCallEvents.ContinueLoad));
        controller.FindState(ScreenAnimation.ComingOut)?.motion?.AddEvent(config.comingOutLength, nameof(AnimCallEvents.UnLoadScene));
        return controller;
    }

    private static MusicListContent BuildList(Transform root, SelectMusicConfig config, out Image mark)
    {
        // The middle of the list, where the selected song rests (drawn under the list).
        var band = Place(root, "SelectedBand", new Vector2(0f, 0.5f), new Vector2(ListWidth, config.itemHeight - 14f));
        band.anchoredPosition = new Vector2(ListX, 0f);
        Rounded(band.gameObject, new Color(1f, 1f, 1f, 0.1f)).raycastTarget = false;
        var markRect = Place(band, "Mark", new Vector2(0f, 0.5f), new Vector2(8f, config.itemHeight - 54f), new Vector2(0f, 0.5f));
        markRect.anchoredPosition = new Vector2(14f, 0f);
        var markImage = markRect.gameObject.AddComponent<Image>();
        markImage.raycastTarget = false;
        mark = markImage;

        var viewRect = Place(root, "Scroll View", new Vector2(0f, 0.5f), new Vector2(ListWidth, 0f));
        Stretch(viewRect, vertical: true);
        viewRect.anchoredPosition = new Vector2(ListX, 0f);
        var view = viewRect.gameObject;
        // A clear face so that a drag anywhere on the list moves it.
        view.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        view.AddComponent<RectMask2D>();

        var contentRect = (RectTransform)GameObject.Create<RectTransform>("Content", viewRect).transform;
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = new Vector2(1f, 1f);
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.sizeDelta = new Vector2(0f, 1080f);

        // The scroll view's own bar is not drawn; the player sees a slim copy beside the list.
        var ownBar = GameObject.Create<RectTransform>("ListScrollbar", viewRect).AddComponent<Scrollbar>();
        ownBar.direction = ScrollbarDirection.BottomToTop;
        var shownTrack = Place(root, "ShownScrollbar", new Vector2(0f, 0.5f), new Vector2(6f, 760f));
        shownTrack.anchoredPosition = new Vector2(ListX + (ListWidth / 2f) + 14f, 0f);
        shownTrack.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.12f);
        var shownBar = shownTrack.gameObject.AddComponent<Scrollbar>();
        var handle = (RectTransform)GameObject.Create<RectTransform>("Handle", shownTrack).transform;
        handle.sizeDelta = Vector2.Zero;
        handle.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.75f);
        shownBar.handleRect = handle;
        shownBar.targetGraphic = handle.GetComponent<Image>();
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

        var empty = Label(root, "EmptyNotice", new Vector2(0f, 0.5f), new Vector2(ListWidth, 100f), 40f, TextAnchor.MiddleCenter, config.dimTextColor);
        ((RectTransform)empty.transform).anchoredPosition = new Vector2(ListX, 0f);
        empty.text = "没有可以游玩的歌曲";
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
        item.musicName = EntryText(rect, "MusicName", 0.16f, 0.5f, config.musicNameTextSize, FontStyle.Bold);
        item.musicWriter = EntryText(rect, "MusicWriter", 0f, 0.16f, config.musicWriterTextSize, FontStyle.Normal);
        return item;
    });

    private static Text EntryText(RectTransform entry, string name, float bottom, float top, float size, FontStyle style)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, entry).transform;
        rect.anchorMin = new Vector2(0f, bottom);
        rect.anchorMax = new Vector2(1f, 0.5f + top);
        rect.offsetMin = new Vector2(48f, 0f);
        rect.offsetMax = new Vector2(-24f, 0f);
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.fontStyle = style;
        text.alignment = TextAnchor.MiddleLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.supportRichText = false;
        text.raycastTarget = false;
        return text;
    }

    private static Image BuildIllustration(Transform root, SelectMusicConfig config, out Text illustrationCaption)
    {
        var frame = Place(root, "IllustrationFrame", Anchor(ColumnX, 380f), IllustrationSize + new Vector2(16f, 16f));
        Rounded(frame.gameObject, new Color(1f, 1f, 1f, 0.16f)).raycastTarget = false;
        var picture = Place(root, "Illustration", Anchor(ColumnX, 380f), IllustrationSize).gameObject.AddComponent<Image>();
        picture.raycastTarget = false;
        picture.color = new Color(0.1f, 0.1f, 0.13f, 1f);
        var caption = Label(root, "IllustrationCaption", Anchor(ColumnX, 380f), IllustrationSize - new Vector2(80f, 80f), 72f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.35f));
        caption.fontStyle = FontStyle.Bold;
        caption.enabled = false;
        illustrationCaption = caption;
        var info = Label(root, "SongInfo", Anchor(ColumnX, 660f), new Vector2(IllustrationSize.X, 44f), 28f, TextAnchor.MiddleLeft, config.dimTextColor);
        info.gameObject.AddComponent<SongInfo>().text = info;
        return picture;
    }

    private static HardEdge BuildDifficultyBar(Transform root, SelectMusicConfig config)
    {
        var barRect = Place(root, "HardEdge", Anchor(ColumnX, 760f), new Vector2(IllustrationSize.X, 104f));
        var bar = barRect.gameObject.AddComponent<HardEdge>();
        bar.moveSpeed = config.moveSpeed;
        bar.hardButtonsXInUI = [.. config.hardButtonsXInUI];
        var size = new Vector2(190f, 100f);
        var hards = Enum.GetValues<Hard>();
        for (int i = 0; i < hards.Length; i++)
        {
            var rect = Place(barRect, hards[i] + "Button", new Vector2(0.5f, 0.5f), size);
            rect.anchoredPosition = new Vector2(i < config.hardButtonsXInUI.Length ? config.hardButtonsXInUI[i] : 0f, 0f);
            var face = Rounded(rect.gameObject, config.buttonColor);
            var button = rect.gameObject.AddComponent<UnselectedHard>();
            button.thisButton = rect.gameObject.AddComponent<Button>();
            button.thisButton.targetGraphic = face;
            button.hard = hards[i];
            button.hardEdge = bar;
            button.missingLevel = config.missingLevel;
            button.unavailableColor = config.unavailableColor;
            button.level = Label(rect, "Level", new Vector2(0.5f, 0.62f), new Vector2(180f, 56f), 44f, TextAnchor.MiddleCenter, Color.white);
            button.level.fontStyle = FontStyle.Bold;
            button.caption = Label(rect, "Caption", new Vector2(0.5f, 0.2f), new Vector2(180f, 30f), 20f, TextAnchor.MiddleCenter, Color.white);
            button.caption.text = hards[i].ToString().ToUpperInvariant();
            bar.hardButtons.Add(button);
        }

        // The marker slides over the buttons and shows the chosen level on the difficulty's colour.
        var markerRect = Place(barRect, "SelectedHard", new Vector2(0.5f, 0.5f), size + new Vector2(8f, 8f));
        var marker = markerRect.gameObject.AddComponent<SelectedHard>();
        marker.edge = Rounded(markerRect.gameObject, Color.white);
        marker.edge.raycastTarget = false;
        var ink = new Color(0.06f, 0.07f, 0.1f, 1f);
        marker.thisText = Label(markerRect, "Level", new Vector2(0.5f, 0.62f), new Vector2(180f, 56f), 46f, TextAnchor.MiddleCenter, ink);
        marker.thisText.fontStyle = FontStyle.Bold;
        marker.caption = Label(markerRect, "Caption", new Vector2(0.5f, 0.2f), new Vector2(180f, 30f), 20f, TextAnchor.MiddleCenter, ink);
        marker.hardEdge = bar;
        bar.selectedHard = marker;

        // The best result of the chosen song and difficulty.
        Label(root, "BestLabel", Anchor(1045f, 852f), new Vector2(360f, 36f), 26f, TextAnchor.MiddleLeft, config.dimTextColor).text = config.bestLabel;
        bar.score = Label(root, "BestScore", Anchor(1045f, 906f), new Vector2(360f, 80f), 72f, TextAnchor.MiddleLeft, Color.white);
        bar.score.fontStyle = FontStyle.Bold;
        bar.accuracy = Label(root, "BestAccuracy", Anchor(1045f, 968f), new Vector2(360f, 44f), 34f, TextAnchor.MiddleLeft, config.dimTextColor);
        bar.scoreIcon = Place(root, "BestIcon", Anchor(1290f, 910f), new Vector2(130f, 130f)).gameObject.AddComponent<Image>();
        bar.scoreIcon.preserveAspect = true;
        bar.scoreIcon.raycastTarget = false;
        return bar;
    }

    /// <summary>The strip that shows a running import at the top of the screen, and the summary when it ends.</summary>
    private static void BuildImportOverlay(Transform root, SelectMusicConfig config, MusicListContent list)
    {
        var overlay = root.gameObject.AddComponent<ImportOverlay>();
        overlay.list = list;
        overlay.texts = Library.ImportConfigTexts.Load();
        var strip = Place(root, "ImportStrip", Anchor(960f, 40f), new Vector2(overlay.barWidth + 40f, 64f));
        ScreenWidgets.Panel(strip, SelectMusicConfig.CornerRadius, new Color(0f, 0f, 0f, 0.7f));
        var track = Place(strip, "Track", new Vector2(0.5f, 0.2f), new Vector2(overlay.barWidth, 6f));
        track.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.2f);
        var bar = Place(track, "Bar", new Vector2(0f, 0.5f), new Vector2(0f, 6f), new Vector2(0f, 0.5f));
        bar.gameObject.AddComponent<Image>().color = config.accentColor;
        overlay.bar = bar;
        overlay.label = Label(strip, "Label", new Vector2(0.5f, 0.62f), new Vector2(overlay.barWidth, 36f), 24f, TextAnchor.MiddleCenter, Color.white);
        overlay.strip = strip.gameObject;
        strip.gameObject.SetActive(false);
    }

    /// <summary>The anchor of a point given in pixels of a 1920 × 1080 layout from its top-left corner.</summary>
    private static Vector2 Anchor(float x, float yFromTop) => new(x / 1920f, 1f - (yFromTop / 1080f));

    private static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2? pivot = null) =>
        ScreenWidgets.Rect(parent, name, anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    private static GameObject Stretched(Transform parent, string name) => ScreenWidgets.Fill(parent, name).gameObject;

    private static void Stretch(RectTransform rect, bool vertical)
    {
        if (vertical)
        {
            rect.anchorMin = new Vector2(rect.anchorMin.X, 0f);
            rect.anchorMax = new Vector2(rect.anchorMax.X, 1f);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, 0f);
        }
    }

    private static Image Rounded(GameObject go, Color color) => ScreenArt.MakeRounded(go.AddComponent<Image>(), SelectMusicConfig.CornerRadius, color);

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, float fontSize, TextAnchor alignment, Color color)
    {
        var text = ScreenWidgets.Label(Place(parent, name, anchor, size), "", fontSize, color, alignment);
        text.supportRichText = false;
        return text;
    }

    private static Button MakeButton(RectTransform rect, string label, float fontSize, Color face, SelectMusicConfig config)
    {
        var image = Rounded(rect.gameObject, face);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = Label(rect, "Label", new Vector2(0.5f, 0.5f), rect.sizeDelta, fontSize, TextAnchor.MiddleCenter, config.accentColor);
        text.fontStyle = FontStyle.Bold;
        text.text = label;
        return button;
    }
}
