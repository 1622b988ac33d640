using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// Builds the Nim-Ra layer on the screen kit over song selection: a shade over the whole screen, a panel with the
/// network's name and its close button, the main item as a large card and the other servers and the code item as
/// rows (the card on the left and the rows on the right in a landscape window, the card above the rows in a portrait
/// one). The layer is a focus layer of its own: Back closes it. Sizes, texts, waits and the mode's colours come from
/// Config/NimRa.json, the rest of the look from the kit's style.
/// </summary>
public static class NimRaLayer
{
    private const float Margin = 56f;
    private const float HeaderHeight = 208f;

    /// <summary>Builds the layer as the last child of <paramref name="canvas"/> (drawn over the rest of the screen).</summary>
    public static DialogCanvas Build(Transform canvas, NimRaConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var layer = Kit.Region(canvas, "NimRa Layer", Place.Fill());
        var dialogCanvas = layer.gameObject.AddComponent<DialogCanvas>();
        // The shade takes every press that misses the panel, so nothing of song selection answers under the layer.
        Kit.Panel(layer, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);

        var panel = Kit.Panel(layer, "Panel", Place.Center(new Vector2(config.panelWidth, config.panelHeight)), PanelRole.Page, blocksPointer: true).rectTransform;
        var fit = canvas.gameObject.GetComponent<ScreenCanvas>();
        fit?.Arrange(panel, Place.Center(new Vector2(config.panelWidth, config.panelHeight)), Place.Margins(0f, 60f, 0f, 60f).Inset(48f, 0f, 48f, 0f));
        var close = BuildHeader(panel, config, dialogCanvas);
        Kit.Layer(layer.gameObject, () => dialogCanvas.gameObject.SetActive(false));

        var content = Kit.Region(panel, "Servers", Place.Margins(Margin, HeaderHeight, Margin, Margin));
        var mainArea = Kit.Region(content, "MainArea", Place.LeftBand(config.mainCardWidth));
        var rows = Kit.Region(content, "Rows", Place.Margins(config.mainCardWidth + 40f, 0f, 0f, 0f));
        fit?.Arrange(mainArea, Place.LeftBand(config.mainCardWidth), Place.TopBand(560f));
        fit?.Arrange(rows, Place.Margins(config.mainCardWidth + 40f, 0f, 0f, 0f), Place.Margins(0f, 600f, 0f, 0f));

        var random = config.randomSeed is { } seed ? new Random(seed) : new Random();
        var servers = config.servers;
        int mainIndex = Math.Max(0, Array.FindIndex(servers, s => s.main));
        var main = BuildMainCard(mainArea, config, servers[mainIndex]);
        Configure(main, config, random, isMain: true);

        // The other servers in rows; the last row is the code item's.
        int rowIndex = 0;
        for (int i = 0; i < servers.Length && rowIndex < 3; i++)
        {
            if (i == mainIndex)
            {
                continue;
            }
            var item = BuildRow<NimRaItem>(rows, $"Server{rowIndex + 1}", rowIndex, config, servers[i].NameKey, servers[i].DetailKey, NimRaArt.Arcs);
            Configure(item, config, random, isMain: false);
            rowIndex++;
        }

        var footer = Kit.Label(rows, "Footer", Place.Row(3, 4, config.rowGap).Inset(36f, 0f, 0f, 0f), TextRole.Detail, config.footer);
        footer.color = Kit.Style.palette.dim;

        // Drawn over the footer: its card is opaque.
        var code = BuildRow<CheckState>(rows, "CheckState", 3, config, "", null, NimRaArt.Pulse);
        code.GetComponent<ControlSkin>()!.look = OpaqueCard();
        code.songFolder = config.secondSong;
        code.statusWait = config.codeStatusWait;
        code.accessCode = Scenes.End.ResultSheet.ConfiguredAccessCode();
        code.loadErrorTitle = config.loadErrorTitle;
        code.loadErrorClose = config.loadErrorClose;
        code.inputField = BuildInput((RectTransform)code.transform, config);
        code.GetComponent<Focusable>()!.onActivate = () => code.thisButton.onClick.Invoke();
        layer.gameObject.GetComponent<FocusScope>()!.first = main.GetComponent<Focusable>();
        _ = close;
        return dialogCanvas;
    }

    private static void Configure(NimRaItem item, NimRaConfig config, Random random, bool isMain)
    {
        item.isMain = isMain;
        item.randomSource = random;
        item.connectWait = config.connectWait;
        item.statusWait = config.statusWait;
        item.songFolder = config.firstSong;
        item.loadErrorTitle = config.loadErrorTitle;
        item.loadErrorClose = config.loadErrorClose;
        item.unreachableColor = config.lockColor;
    }

    private static Close BuildHeader(RectTransform panel, NimRaConfig config, DialogCanvas dialogCanvas)
    {
        var glow = Kit.Region(panel, "Glow", Place.At(new Vector2(0f, 1f), new Vector2(420f, 420f), new Vector2(Margin + 48f, -92f), new Vector2(0.5f, 0.5f)));
        Picture(glow, ScreenArt.Glow, config.accentColor.WithAlpha(0.22f));
        var logo = Kit.Region(panel, "Logo", Place.TopLeft(new Vector2(96f, 96f), new Vector2(Margin, 44f)));
        Picture(Kit.Region(logo, "Ring", Place.Fill()), NimRaArt.Ring, config.accentColor);
        Picture(Kit.Region(logo, "Feather", Place.Fill(16f)), NimRaArt.Feather, config.accentColor);
        Kit.Label(panel, "Title", Place.TopLeft(new Vector2(700f, 70f), new Vector2(Margin + 124f, 36f)), TextRole.Title, config.title).fontSize = 60f;
        var subtitle = Kit.Label(panel, "Subtitle", Place.TopLeft(new Vector2(760f, 40f), new Vector2(Margin + 126f, 104f)), TextRole.Detail, config.subtitle);
        subtitle.fontSize = 28f;

        var closeRect = Kit.Region(panel, "Close", Place.TopRight(new Vector2(200f, 84f), new Vector2(48f, 48f)));
        var close = closeRect.gameObject.AddComponent<Close>();
        close.thisButton = Kit.Button(closeRect, ButtonRole.Secondary, config.closeLabel);
        close.dialogCanvas = dialogCanvas;

        var line = Kit.Region(panel, "Separator", Place.TopBand(3f, 168f, Margin, Margin));
        Picture(line, ScreenArt.Line, config.accentColor.WithAlpha(0.55f)).preserveAspect = false;
        return close;
    }

    private static NimRaItem BuildMainCard(RectTransform area, NimRaConfig config, NimRaServer server)
    {
        var card = Kit.Region(area, "MainServer", Place.Fill());
        var item = card.gameObject.AddComponent<NimRaItem>();
        item.thisButton = Kit.Button(card, ButtonRole.Card, null);
        var glow = Kit.Region(card, "Glow", Place.Top(new Vector2(440f, 440f), -24f));
        Picture(glow, ScreenArt.Glow, config.accentColor.WithAlpha(0.3f));
        var logo = Kit.Region(card, "Logo", Place.Top(new Vector2(250f, 250f), 72f));
        item.nimRaLogo = [Picture(Kit.Region(logo, "Ring", Place.Fill()), NimRaArt.Ring, Color.white), Picture(Kit.Region(logo, "Feather", Place.Fill(34f)), NimRaArt.Feather, Color.white)];
        item.nimRaName = Kit.Label(card, "Name", Place.TopBand(60f, 352f, 20f, 20f), TextRole.Heading, server.NameKey, TextAnchor.MiddleCenter);
        item.nimRaName.fontSize = 46f;
        item.nimRaName.color = Color.white;
        Kit.Label(card, "Detail", Place.TopBand(40f, 420f, 20f, 20f), TextRole.Detail, server.DetailKey, TextAnchor.MiddleCenter).fontSize = 28f;
        item.tip = Kit.Label(card, "Tip", Place.BottomBand(56f, 44f, 20f, 20f), TextRole.Heading, "", TextAnchor.MiddleCenter);
        item.tip.fontSize = 38f;
        item.tip.color = config.tipColor;
        var lockRect = Kit.Region(card, "Lock", Place.TopRight(new Vector2(64f, 64f), new Vector2(30f, 30f)));
        item.@lock = Picture(lockRect, NimRaArt.Padlock, config.lockColor);
        lockRect.gameObject.SetActive(false);
        return item;
    }

    /// <summary>Row <paramref name="row"/> of four: logo, name, the line under the name and the status line at the right; without a line under the name the status line takes its place.</summary>
    private static T BuildRow<T>(RectTransform rows, string name, int row, NimRaConfig config, string title, string? detail, Sprite mark)
        where T : HiddenSongButton, new()
    {
        var rect = Kit.Region(rows, name, Place.Row(row, 4, config.rowGap));
        var item = rect.gameObject.AddComponent<T>();
        item.thisButton = Kit.Button(rect, ButtonRole.Card, null);
        var logo = Kit.Region(rect, "Logo", Place.Left(new Vector2(92f, 92f), 32f));
        item.nimRaLogo = [Picture(Kit.Region(logo, "Ring", Place.Fill()), NimRaArt.Ring, Color.white), Picture(Kit.Region(logo, "Mark", Place.Fill(20f)), mark, Color.white)];
        item.nimRaName = Kit.Label(rect, "Name", Place.Fraction(0f, 0.5f, 1f, 0.5f).Inset(156f, -45f, 420f, 5f), TextRole.Label, title);
        item.nimRaName.fontStyle = FontStyle.Bold;
        if (detail is null)
        {
            item.tip = Kit.Label(rect, "Tip", Place.Fraction(0f, 0.5f, 1f, 0.5f).Inset(156f, 16f, 420f, -56f), TextRole.Value, "");
        }
        else
        {
            Kit.Label(rect, "Detail", Place.Fraction(0f, 0.5f, 1f, 0.5f).Inset(156f, 8f, 320f, -44f), TextRole.Detail, detail);
            item.tip = Kit.Label(rect, "Tip", Place.Right(new Vector2(240f, 50f), 116f), TextRole.Value, "", TextAnchor.MiddleRight);
        }
        item.tip.fontStyle = FontStyle.Bold;
        item.tip.color = config.tipColor;
        if (typeof(T) == typeof(NimRaItem))
        {
            var lockRect = Kit.Region(rect, "Lock", Place.Right(new Vector2(54f, 54f), 36f));
            item.@lock = Picture(lockRect, NimRaArt.Padlock, config.lockColor);
            lockRect.gameObject.SetActive(false);
        }
        return item;
    }

    private static InputField BuildInput(RectTransform row, NimRaConfig config)
    {
        var rect = Kit.Region(row, "InputField", Place.Right(new Vector2(340f, 84f), 32f));
        var look = Kit.Style.Button(ButtonRole.Secondary);
        var face = rect.gameObject.AddComponent<Image>();
        ScreenArt.MakeRounded(face, 22f, look.face.normal);
        face.raycastTarget = true;
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 8;
        field.caretColor = config.tipColor;
        var text = Kit.Label(rect, "Text", Place.Fill(), TextRole.Display, null, TextAnchor.MiddleCenter);
        text.fontSize = 44f;
        field.textComponent = text;
        var placeholder = Kit.Label(rect, "Placeholder", Place.Fill(), TextRole.Detail, config.codePlaceholder, TextAnchor.MiddleCenter);
        placeholder.fontSize = 30f;
        field.placeholder = placeholder;
        field.interactable = false;
        Kit.Skin(field, look, face, null, focusable: false);
        return field;
    }

    private static Image Picture(RectTransform rect, Sprite sprite, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The card look laid over the panel, fully opaque in every state.</summary>
    private static ButtonLook OpaqueCard()
    {
        var card = Kit.Style.Button(ButtonRole.Card);
        var under = Kit.Style.Panel(PanelRole.Page).color;
        var face = new StateColors
        {
            normal = Opaque(under, card.face.normal),
            hovered = Opaque(under, card.face.hovered),
            pressed = Opaque(under, card.face.pressed),
            focused = Opaque(under, card.face.focused),
            disabled = Opaque(under, card.face.disabled),
        };
        return new ButtonLook { face = face, ink = card.ink, radius = card.radius, labelSize = card.labelSize, minLabelSize = card.minLabelSize, bold = card.bold, fade = card.fade, pressedScale = card.pressedScale };
    }

    // A colour laid over another, fully opaque.
    private static Color Opaque(Color under, Color over) =>
        new(under.r + ((over.r - under.r) * over.a), under.g + ((over.g - under.g) * over.a), under.b + ((over.b - under.b) * over.a), 1f);
}
