using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.End;

/// <summary>
/// Builds the "End" scene, the results screen, on the screen kit: the song's picture behind it, the illustration in its
/// difficulty frame with the song and the chart, and the result: score and rank, the best before this play, accuracy
/// and max combo, the four counts with their early and late hits, the timing graph, Retry and Continue. In a
/// landscape window the song is the left column and the result the right; in a portrait one they are stacked. Its two
/// wait times come from Config/Continue.json and Config/Retry.json, its texts and the graph's colours from Config/End.json.
/// </summary>
public static class EndScene
{
    public const string SceneName = SceneNames.End;

    /// <summary>Length of the screen's entrance and exit fades in seconds.</summary>
    public const float FadeLength = 0.5f;

    private const float Top = 80f;

    /// <summary>Registers the results scene and the play screen's pause buttons with the engine of this thread.</summary>
    public static void Register()
    {
        SceneManager.RegisterInSteps(SceneName, BuildAhead);
        Gameplay.PauseScreen.Install();
        Controller.GameController.ShowSharedBackground ??= static () => Persistent.Canvas.Background.Instance?.SetActivate2True();
    }

    /// <summary>
    /// The screen is built ahead of its activation (behind the end of the play's exit), then the window makes its
    /// illustration and the glyphs of its labels a piece a frame, so that its first frame makes none of them.
    /// </summary>
    private static IEnumerable<object?> BuildAhead(Scene scene)
    {
        Build(scene);
        yield return null;
        var selection = Persistent.MusicPackData.Instance;
        var meta = selection?.metaData;
        // What the labels will show: the play is over, its result is what the screen writes when it starts.
        var ui = scene.GetRootGameObjects().Select(r => r.GetComponent<UIManager>()).FirstOrDefault(u => u is not null);
        var shows = new Dictionary<Text, string?>(ReferenceEqualityComparer.Instance);
        if (ui is not null && selection is not null && meta is not null)
        {
            var sheet = ResultSheet.Of(selection.score, meta, selection.currentHard, Persistent.GlobalData.Instance?.hardColor, selection.hits,
                Manager.ArchiveManager.Instance?.StoredBest(meta), ui.config);
            (Text? label, string text)[] texts =
            [
                (ui.perfect, sheet.perfect), (ui.good, sheet.good), (ui.bad, sheet.bad), (ui.miss, sheet.miss), (ui.score, sheet.score),
                (ui.accuracy, sheet.accuracy), (ui.earlyLate, sheet.earlyLate), (ui.musicName, sheet.musicName), (ui.musicWriter, sheet.musicWriter),
                (ui.level, sheet.level), (ui.hard, sheet.hard), (ui.maxCombo, sheet.maxCombo), (ui.perfectEarlyLate, sheet.perfectEarlyLate),
                (ui.badEarlyLate, sheet.badEarlyLate), (ui.best, ui.config.bestLabel + "  " + sheet.best), (ui.bestMark, sheet.bestMark),
            ];
            foreach (var (label, text) in texts)
            {
                if (label is not null)
                {
                    shows[label] = text;
                }
            }
        }
        string? Shows(Text label) => shows.GetValueOrDefault(label);
        foreach (var step in ScreenPreparation.FirstFrame(scene, [selection?.currentCph?.texture], Shows))
        {
            yield return step;
        }
    }

    public static void Build(Scene scene)
    {
        var config = Config.Load<EndConfig>();
        var palette = Kit.Style.palette;
        var screen = Kit.Screen("End Canvas", CanvasOrder.Results, ScreenAnimation.Fade(SceneName, FadeLength, FadeLength), hidden: true);
        var root = screen.root;
        root.AddComponent<AnimCallEvents>();

        // The song's picture behind everything, under a shade that keeps the numbers readable.
        var backdrop = Kit.Region(screen.back, "Backdrop", Place.Fill()).gameObject.AddComponent<Image>();
        backdrop.raycastTarget = false;
        backdrop.color = palette.backdrop;
        backdrop.gameObject.AddComponent<CoverImage>().image = backdrop;
        Kit.Panel(screen.back, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);

        var song = Kit.Region(screen.safe, "Song", Place.Fill());
        screen.layout.Arrange(song, Place.Fraction(0f, 0f, 0.42f, 1f).Inset(0f, Top, 0f, 0f), Place.TopBand(700f, Top));
        var result = Kit.Region(screen.safe, "Result", Place.Fill());
        screen.layout.Arrange(result, Place.Fraction(0.45f, 0f, 1f, 1f).Inset(0f, Top, 0f, 0f), Place.Margins(0f, Top + 730f, 0f, 0f));

        // The song: the illustration in its difficulty frame, the name, the composer and the chart.
        var hardEdge = Kit.Panel(song, "HardEdge", Place.Top(new Vector2(760f, 440f)), PanelRole.Card);
        var illustration = Kit.Picture(hardEdge.rectTransform, "Illustration", Place.Fill(10f));
        var musicName = Kit.Label(song, "MusicName", Place.TopBand(70f, 476f), TextRole.Title);
        musicName.fontSize = 52f;
        var musicWriter = Kit.Label(song, "MusicWriter", Place.TopBand(50f, 548f), TextRole.Detail);
        musicWriter.fontSize = 34f;
        var chart = Kit.Panel(song, "Chart", Place.TopLeft(new Vector2(300f, 64f), new Vector2(0f, 614f)), PanelRole.Plate).rectTransform;
        var hard = Kit.Label(chart, "Hard", Place.Fraction(0f, 0f, 0.45f, 1f).Inset(20f, 0f, 0f, 0f), TextRole.Value, null, TextAnchor.MiddleLeft);
        hard.fontStyle = FontStyle.Bold;
        var level = Kit.Label(chart, "Level", Place.Fraction(0.45f, 0f, 1f, 1f).Inset(0f, 0f, 20f, 0f), TextRole.Value, null, TextAnchor.MiddleRight);

        // The result.
        var score = Kit.Label(result, "Score", Place.TopBand(130f, 0f, 0f, 200f), TextRole.Display);
        var scoreIcon = Kit.Picture(result, "ScoreIcon", Place.TopRight(new Vector2(170f, 170f), new Vector2(0f, -20f)));
        var best = Kit.Label(result, "Best", Place.TopLeft(new Vector2(480f, 46f), new Vector2(6f, 140f)), TextRole.Detail);
        best.fontSize = 32f;
        var bestMark = Kit.Label(result, "BestMark", Place.TopLeft(new Vector2(300f, 46f), new Vector2(500f, 140f)), TextRole.Value);
        bestMark.fontStyle = FontStyle.Bold;

        var stats = Kit.Region(result, "Stats", Place.TopBand(118f, 206f));
        Card(stats, "AccuracyCard", Place.Column(0, 2, 24f), "Accuracy", 8f, out var rating, out var accuracy);
        Card(stats, "MaxComboCard", Place.Column(1, 2, 24f), config.maxComboLabel, 8f, out _, out var maxCombo);

        var countsRow = Kit.Region(result, "Counts", Place.TopBand(150f, 346f));
        string[] names = ["Perfect", "Good", "Bad", "Miss"];
        var counts = new Text[4];
        var lines = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            var cell = Card(countsRow, names[i] + "Card", Place.Column(i, 4, 18f), names[i], 34f, out _, out counts[i]);
            lines[i] = Kit.Label(cell, i switch { 0 => "PerfectEarlyLate", 1 => "EarlyLate", 2 => "BadEarlyLate", _ => "MissLine" }, Place.BottomBand(30f, 8f, 8f, 8f), TextRole.Caption, null, TextAnchor.MiddleCenter);
            counts[i].name = names[i];
        }

        var graphArea = Kit.Region(result, "Timing Graph", Place.TopBand(200f, 520f));
        var graph = TimingGraph.Build(graphArea, config);

        // Buttons.
        var buttons = Kit.Region(result, "Buttons", Place.BottomBand(100f));
        var retryRect = Kit.Region(buttons, "Retry", Place.Right(new Vector2(300f, 100f), 340f));
        var retry = retryRect.gameObject.AddComponent<Retry>();
        retry.thisButton = Kit.Button(retryRect, ButtonRole.Secondary, config.retryLabel);
        retry.waitTime = Config.Load<ButtonWaitConfig>("Retry").waitTime;
        var nextRect = Kit.Region(buttons, "Continue", Place.Right(new Vector2(300f, 100f)));
        var next = nextRect.gameObject.AddComponent<Continue>();
        next.thisButton = Kit.Button(nextRect, ButtonRole.Primary, config.continueLabel);
        next.waitTime = Config.Load<ButtonWaitConfig>("Continue").waitTime;
        screen.layer.first = next.thisButton.GetComponent<Focusable>();

        SaveNotice.Create(Kit.Region(screen.safe, "Notice", Place.TopBand(64f, 0f, 0f, 420f)));

        var ui = root.AddComponent<UIManager>();
        ui.animator = screen.animator;
        ui.perfect = counts[0];
        ui.good = counts[1];
        ui.bad = counts[2];
        ui.miss = counts[3];
        ui.score = score;
        ui.accuracy = accuracy;
        ui.earlyLate = lines[1];
        ui.musicName = musicName;
        ui.musicWriter = musicWriter;
        ui.level = level;
        ui.rating = rating;
        ui.hard = hard;
        ui.scoreIcon = scoreIcon;
        ui.hardEdge = hardEdge;
        ui.illustration = illustration;
        ui.backdrop = backdrop;
        ui.best = best;
        ui.bestMark = bestMark;
        ui.maxCombo = maxCombo;
        ui.perfectEarlyLate = lines[0];
        ui.badEarlyLate = lines[2];
        ui.timingGraph = graph;
        ui.config = config;
    }

    /// <summary>A card with a caption at its top and a value in its middle, <paramref name="below"/> units kept under the value.</summary>
    private static RectTransform Card(RectTransform parent, string name, Place place, string caption, float below, out Text label, out Text value)
    {
        var card = Kit.Panel(parent, name, place, PanelRole.Card).rectTransform;
        label = Kit.Label(card, name + "Label", Place.TopBand(36f, 10f, 8f, 8f), TextRole.Caption, caption, TextAnchor.MiddleCenter);
        value = Kit.Label(card, name + "Value", Place.Margins(8f, 44f, 8f, below), TextRole.Title, null, TextAnchor.MiddleCenter);
        value.fontSize = 54f;
        return card;
    }
}
