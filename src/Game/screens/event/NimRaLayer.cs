using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Scenes.Settings;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// Builds the Nim-Ra layer in code over song selection: a shade over the whole screen, a panel with the network's
/// name and its close button, the main item as a large card on the left, the other servers as rows on the right
/// and, under them, the code item. Sizes, texts, waits and colours come from Config/NimRa.json.
/// </summary>
public static class NimRaLayer
{
    private const float Margin = 56f;
    private const float HeaderHeight = 208f;

    /// <summary>Builds the layer as the last child of <paramref name="canvas"/> (drawn over the rest of the screen).</summary>
    public static DialogCanvas Build(Transform canvas, NimRaConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var layer = ScreenWidgets.Fill(canvas, "NimRa Layer");
        var dialogCanvas = layer.gameObject.AddComponent<DialogCanvas>();
        // The shade takes every press that misses the panel, so nothing of song selection answers under the layer.
        ScreenWidgets.Fill(layer, "Shade").gameObject.AddComponent<Image>().color = config.shadeColor;

        var panel = ScreenWidgets.Rect(layer, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(config.panelWidth, config.panelHeight));
        ScreenWidgets.Panel(panel, 36f, config.panelColor, raycast: true);
        BuildHeader(panel, config, dialogCanvas);

        float contentHeight = config.panelHeight - HeaderHeight - Margin;
        var random = config.randomSeed is { } seed ? new Random(seed) : new Random();
        var servers = config.servers;
        int mainIndex = Math.Max(0, Array.FindIndex(servers, s => s.main));
        var main = BuildMainCard(panel, config, servers[mainIndex], contentHeight);
        Configure(main, config, random, isMain: true);

        // The other servers in rows on the right; the last row is the code item's.
        float rowsLeft = Margin + config.mainCardWidth + 40f;
        var rowSize = new Vector2(config.panelWidth - rowsLeft - Margin, (contentHeight - (3 * config.rowGap)) / 4f);
        Vector2 RowAt(int row) => new(rowsLeft, -HeaderHeight - (row * (rowSize.Y + config.rowGap)));
        int rowIndex = 0;
        for (int i = 0; i < servers.Length && rowIndex < 3; i++)
        {
            if (i == mainIndex)
            {
                continue;
            }
            var item = BuildRow<NimRaItem>(panel, $"Server{rowIndex + 1}", RowAt(rowIndex), rowSize, config, servers[i].name, servers[i].detail, NimRaArt.Arcs, config.cardColor, ScreenWidgets.CardTints);
            Configure(item, config, random, isMain: false);
            rowIndex++;
        }

        var footer = ScreenWidgets.Label(panel, "Footer", config.footer, 28f, config.dimTextColor, TextAnchor.MiddleLeft,
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), RowAt(3) + new Vector2(36f, 0f), rowSize - new Vector2(36f, 0f));
        footer.supportRichText = false;

        // Drawn over the footer: its card is opaque.
        var code = BuildRow<CheckState>(panel, "CheckState", RowAt(3), rowSize, config, "", null, NimRaArt.Pulse, Opaque(config), ScreenWidgets.ButtonTints);
        code.songFolder = config.secondSong;
        code.statusWait = config.codeStatusWait;
        code.accessCode = Scenes.End.ResultSheet.ConfiguredAccessCode();
        code.loadErrorTitle = config.loadErrorTitle;
        code.loadErrorClose = config.loadErrorClose;
        code.inputField = BuildInput((RectTransform)code.transform, config);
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

    private static void BuildHeader(RectTransform panel, NimRaConfig config, DialogCanvas dialogCanvas)
    {
        var glow = ScreenWidgets.Rect(panel, "Glow", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(Margin + 48f, -92f), new Vector2(420f, 420f));
        Picture(glow, ScreenArt.Glow, config.accentColor.WithAlpha(0.22f));
        var logo = ScreenWidgets.Rect(panel, "Logo", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -44f), new Vector2(96f, 96f));
        Picture(ScreenWidgets.Fill(logo, "Ring"), NimRaArt.Ring, config.accentColor);
        Picture(ScreenWidgets.Fill(logo, "Feather", 16f), NimRaArt.Feather, config.accentColor);
        var title = ScreenWidgets.Label(panel, "Title", config.title, 60f, Color.white, TextAnchor.MiddleLeft,
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin + 124f, -36f), new Vector2(700f, 70f));
        title.fontStyle = FontStyle.Bold;
        ScreenWidgets.Label(panel, "Subtitle", config.subtitle, 28f, config.dimTextColor, TextAnchor.MiddleLeft,
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin + 126f, -104f), new Vector2(900f, 40f));

        var closeRect = ScreenWidgets.Rect(panel, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -48f), new Vector2(200f, 84f));
        var close = closeRect.gameObject.AddComponent<Close>();
        close.thisButton = ScreenWidgets.Button(closeRect, config.closeLabel, 34f, config.buttonColor, Color.white);
        close.dialogCanvas = dialogCanvas;

        var line = ScreenWidgets.Rect(panel, "Separator", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(-2f * Margin, 3f));
        Picture(line, ScreenArt.Line, config.accentColor.WithAlpha(0.55f)).preserveAspect = false;
    }

    private static NimRaItem BuildMainCard(RectTransform panel, NimRaConfig config, NimRaServer server, float height)
    {
        var card = ScreenWidgets.Rect(panel, "MainServer", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -HeaderHeight), new Vector2(config.mainCardWidth, height));
        var item = card.gameObject.AddComponent<NimRaItem>();
        item.thisButton = Card(card, config.cardColor, ScreenWidgets.CardTints);
        var glow = ScreenWidgets.Rect(card, "Glow", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -196f), new Vector2(440f, 440f));
        Picture(glow, ScreenArt.Glow, config.accentColor.WithAlpha(0.3f));
        var logo = ScreenWidgets.Rect(card, "Logo", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -196f), new Vector2(250f, 250f));
        item.nimRaLogo = [Picture(ScreenWidgets.Fill(logo, "Ring"), NimRaArt.Ring, Color.white), Picture(ScreenWidgets.Fill(logo, "Feather", 34f), NimRaArt.Feather, Color.white)];
        item.nimRaName = ScreenWidgets.Label(card, "Name", server.name, 46f, Color.white, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -382f), new Vector2(config.mainCardWidth - 40f, 60f));
        item.nimRaName.fontStyle = FontStyle.Bold;
        ScreenWidgets.Label(card, "Detail", server.detail, 28f, config.dimTextColor, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -440f), new Vector2(config.mainCardWidth - 40f, 40f));
        item.tip = ScreenWidgets.Label(card, "Tip", "", 38f, config.tipColor, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 72f), new Vector2(config.mainCardWidth - 40f, 56f));
        item.tip.fontStyle = FontStyle.Bold;
        var lockRect = ScreenWidgets.Rect(card, "Lock", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(64f, 64f));
        item.@lock = Picture(lockRect, NimRaArt.Padlock, config.lockColor);
        lockRect.gameObject.SetActive(false);
        return item;
    }

    /// <summary>A row: logo, name, the line under the name and the status line at the right; without a line under the name the status line takes its place.</summary>
    private static T BuildRow<T>(RectTransform panel, string name, Vector2 position, Vector2 size, NimRaConfig config, string title, string? detail, Sprite mark, Color face, ColorBlock tints)
        where T : HiddenSongButton, new()
    {
        var row = ScreenWidgets.Rect(panel, name, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), position, size);
        var item = row.gameObject.AddComponent<T>();
        item.thisButton = Card(row, face, tints);
        var logo = ScreenWidgets.Rect(row, "Logo", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(92f, 92f));
        item.nimRaLogo = [Picture(ScreenWidgets.Fill(logo, "Ring"), NimRaArt.Ring, Color.white), Picture(ScreenWidgets.Fill(logo, "Mark", 20f), mark, Color.white)];
        item.nimRaName = ScreenWidgets.Label(row, "Name", title, 36f, Color.white, TextAnchor.MiddleLeft,
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(156f, 20f), new Vector2(460f, 50f));
        item.nimRaName.fontStyle = FontStyle.Bold;
        if (detail is null)
        {
            item.nimRaName.rectTransform.anchoredPosition = new Vector2(156f, 12f);
            item.tip = ScreenWidgets.Label(row, "Tip", "", 28f, config.tipColor, TextAnchor.MiddleLeft,
                new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(156f, -36f), new Vector2(300f, 40f));
        }
        else
        {
            ScreenWidgets.Label(row, "Detail", detail, 26f, config.dimTextColor, TextAnchor.MiddleLeft,
                new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(156f, -26f), new Vector2(460f, 36f));
            item.tip = ScreenWidgets.Label(row, "Tip", "", 32f, config.tipColor, TextAnchor.MiddleRight,
                new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-116f, 0f), new Vector2(240f, 50f));
        }
        item.tip.fontStyle = FontStyle.Bold;
        if (typeof(T) == typeof(NimRaItem))
        {
            var lockRect = ScreenWidgets.Rect(row, "Lock", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(54f, 54f));
            item.@lock = Picture(lockRect, NimRaArt.Padlock, config.lockColor);
            lockRect.gameObject.SetActive(false);
        }
        return item;
    }

    private static InputField BuildInput(RectTransform row, NimRaConfig config)
    {
        var rect = ScreenWidgets.Rect(row, "InputField", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-32f, 0f), new Vector2(340f, 84f));
        var face = ScreenWidgets.Panel(rect, 22f, new Color(1f, 1f, 1f, 0.1f), raycast: true);
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.colors = ScreenWidgets.ButtonTints;
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 8;
        field.caretColor = config.tipColor;
        var text = ScreenWidgets.Label(ScreenWidgets.Fill(rect, "Text"), "", 44f, Color.white, TextAnchor.MiddleCenter);
        text.supportRichText = false;
        text.fontStyle = FontStyle.Bold;
        field.textComponent = text;
        var placeholder = ScreenWidgets.Label(ScreenWidgets.Fill(rect, "Placeholder"), config.codePlaceholder, 30f, config.dimTextColor, TextAnchor.MiddleCenter);
        field.placeholder = placeholder;
        field.interactable = false;
        return field;
    }

    private static Button Card(RectTransform rect, Color face, ColorBlock tints)
    {
        var image = ScreenWidgets.Panel(rect, 28f, face, raycast: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = tints;
        return button;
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

    // The card colour laid over the panel, fully opaque.
    private static Color Opaque(NimRaConfig config)
    {
        var p = config.panelColor;
        var c = config.cardColor;
        return new Color(p.r + ((c.r - p.r) * c.a), p.g + ((c.g - p.g) * c.a), p.b + ((c.b - p.b) * c.a), 1f);
    }
}
