using Scenes.PublicScripts;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.Gameplay;

namespace Scenes.Settings.Content;

/// <summary>
/// The note guide: its row's button opens a page that shows each of the seven note kinds with its picture from the
/// play's atlas and how it is played. The pictures are made (once per run) the first time the page opens.
/// </summary>
public class Introduction : ContentBase
{
    public SettingsPage? page;

    /// <summary>Where the seven cards go.</summary>
    public RectTransform? body;

    /// <summary>The screen's fit: the cards stand four to a row in a landscape window and two in a portrait one.</summary>
    public ScreenCanvas? layout;

    private bool built;

    protected override void Start() => thisButton?.onClick.AddListener(Open);

    protected override void OnDestroy() => thisButton?.onClick.RemoveListener(Open);

    public void Open()
    {
        page?.Show();
        if (!built && body is not null)
        {
            built = true;
            Build(body);
        }
    }

    /// <summary>The note kinds in their order (Tap … FullFlickBlue) as the language tables name them: "settings.guide.&lt;kind&gt;.name" and ".how".</summary>
    public static readonly string[] GuideKeys = ["tap", "hold", "drag", "flick", "point", "fullFlickPink", "fullFlickBlue"];

    private void Build(RectTransform area)
    {
        var config = Config.Load<GameplayConfig>();
        var art = GameplayScene.Art(config);
        const float Width = 340f, Height = 300f, Gap = 24f;
        for (int kind = 0; kind < 7; kind++)
        {
            var card = Kit.Panel(area, "Note " + kind, CardPlace(kind, 4, Width, Height, Gap), PanelRole.Card).rectTransform;
            layout?.Arrange(card, CardPlace(kind, 4, Width, Height, Gap), CardPlace(kind, 2, Width, Height * 0.8f, Gap));
            var picture = Kit.Region(card, "Picture", Place.Top(new Vector2(260f, 100f), 28f));
            Picture(picture, kind, art, config);
            var guide = $"settings.guide.{GuideKeys[kind]}";
            Kit.Label(card, "Name", Place.TopBand(48f, 126f, 16f, 16f), TextRole.Label, guide + ".name", TextAnchor.MiddleCenter);
            Kit.Label(card, "How", Place.Margins(20f, 180f, 20f, 12f), TextRole.Detail, guide + ".how", TextAnchor.UpperCenter).horizontalOverflow = HorizontalWrapMode.Wrap;
        }
    }

    /// <summary>Card <paramref name="kind"/> of seven, <paramref name="columns"/> to a row, the last row centred.</summary>
    private static Place CardPlace(int kind, int columns, float width, float height, float gap)
    {
        int row = kind / columns, column = kind % columns;
        int inRow = Math.Min(columns, 7 - (row * columns));
        float x = (column - ((inRow - 1) / 2f)) * (width + gap);
        return Place.Top(new Vector2(width, height), row * (height + gap), x);
    }

    /// <summary>The note's picture as the play draws it: the bar (with the body of a hold, the frame of a point note, the arrow of a full flick).</summary>
    private static void Picture(RectTransform area, int kind, GameplayAssets art, GameplayConfig config)
    {
        Image Add(string name, Sprite sprite, Vector2 position, Vector2 size, Color color)
        {
            var image = Kit.Region(area, name, Place.Center(size, position)).gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.color = color;
            image.preserveAspect = true;
            image.raycastTarget = false;
            return image;
        }
        switch (kind)
        {
            case 0:
                Add("Tap", art.tap, Vector2.Zero, new Vector2(240f, 60f), Color.white);
                break;
            case 1:
                var body = Add("Body", art.holdBody, new Vector2(0f, 8f), new Vector2(150f, 70f), Color.white);
                body.preserveAspect = false;
                Add("Head", art.hold, new Vector2(0f, -28f), new Vector2(240f, 56f), Color.white);
                break;
            case 2:
                Add("Drag", art.drag, Vector2.Zero, new Vector2(210f, 40f), Color.white);
                break;
            case 3:
                Add("Flick", art.flick, Vector2.Zero, new Vector2(240f, 72f), Color.white);
                break;
            case 4:
                // The frame that closes in on the line, and its core.
                float s = 84f, t = 6f;
                var frame = config.pointColor;
                var edge = Add("Top", art.unit, new Vector2(0f, s / 2f), new Vector2(s, t), frame);
                edge.preserveAspect = false;
                Add("Bottom", art.unit, new Vector2(0f, -s / 2f), new Vector2(s, t), frame).preserveAspect = false;
                Add("Left", art.unit, new Vector2(-s / 2f, 0f), new Vector2(t, s), frame).preserveAspect = false;
                Add("Right", art.unit, new Vector2(s / 2f, 0f), new Vector2(t, s), frame).preserveAspect = false;
                Add("Core", art.pointCore, Vector2.Zero, new Vector2(40f, 40f), Color.white);
                break;
            default:
                bool pink = kind == 5;
                Add("Bar", pink ? art.fullFlickPink : art.fullFlickBlue, Vector2.Zero, new Vector2(260f, 46f), Color.white);
                Add("Arrow", pink ? art.arrowPink : art.arrowBlue, new Vector2(92f, 0f), new Vector2(40f, 40f), Color.white);
                Add("Arrow Back", pink ? art.arrowPink : art.arrowBlue, new Vector2(42f, 0f), new Vector2(40f, 40f), Color.white.WithAlpha(0.6f));
                break;
        }
    }
}
