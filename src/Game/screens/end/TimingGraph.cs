using System.Globalization;
using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Manager;
using Scenes.PublicScripts;

namespace Scenes.End;

/// <summary>
/// A histogram of the play's timed hits by their offset from the hit time, early on the left and late on the right,
/// over the whole Bad window. The Perfect and Good windows are marked as bands, the hit time as a line; each bar takes
/// the colour of the window it lies in. Under it: the window bounds in milliseconds and the mean offset.
/// </summary>
public class TimingGraph : Behaviour
{
    public RectTransform area = null!;
    public Image[] bars = [];
    public Text? average;
    public Text? empty;
    public EndConfig config = new();

    /// <summary>Height of the plot in reference units (the tallest bar).</summary>
    public float plotHeight = 100f;

    /// <summary>Seconds each side of the hit time that the graph spans.</summary>
    public static float Range => JudgeManager.Bad;

    /// <summary>Hits per bar, as last shown.</summary>
    public int[] Counts { get; private set; } = [];

    /// <summary>Builds the graph filling <paramref name="root"/>: the plot over a strip for the axis labels.</summary>
    public static TimingGraph Build(RectTransform root, EndConfig config)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(config);
        var graph = root.gameObject.AddComponent<TimingGraph>();
        graph.config = config;
        Kit.Panel(root, "Panel", Place.Fill(), PanelRole.Card).color = config.graphBackground;

        const float labels = 34f;
        var area = Kit.Region(root, "Area", Place.Margins(12f, 8f + 36f, 12f, labels + 8f));
        graph.area = area;
        float range = Range;
        float X(float seconds) => 0.5f + seconds / (2 * range);
        Band(area, "Good Window", X(-JudgeManager.Good), X(JudgeManager.Good), 0f, config.goodBand);
        Band(area, "Perfect Window", X(-JudgeManager.Perfect), X(JudgeManager.Perfect), 0f, config.perfectBand);
        foreach (float edge in new[] { -JudgeManager.Good, -JudgeManager.Perfect, JudgeManager.Perfect, JudgeManager.Good })
        {
            Band(area, "Window Edge", X(edge), X(edge), 2f, config.axisColor with { a = config.axisColor.a * 0.45f });
            var label = Kit.Label(area, "Edge Label", Place.At(new Vector2(X(edge), 0f), new Vector2(80f, 30f), new Vector2(0f, -2f), new Vector2(0.5f, 1f)), TextRole.Caption,
                string.Format(CultureInfo.InvariantCulture, "{0:+0;-0}", edge * 1000), TextAnchor.UpperCenter);
            label.color = config.axisColor;
        }
        Band(area, "Hit Time", 0.5f, 0.5f, 3f, config.axisColor);

        int bins = Math.Max(1, config.graphBins);
        graph.bars = new Image[bins];
        for (int i = 0; i < bins; i++)
        {
            float centreOfBin = -range + (i + 0.5f) * (2 * range / bins);
            var colour = JudgeManager.Classify(centreOfBin, out _) switch
            {
                NoteJudge.Perfect => config.perfectColor,
                NoteJudge.Good => config.goodColor,
                _ => config.badColor,
            };
            var bar = Kit.Region(area, "Bar", new Place(new Vector2((float)i / bins, 0f), new Vector2((float)(i + 1) / bins, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-3f, 0f)));
            var image = bar.gameObject.AddComponent<Image>();
            image.color = colour;
            image.raycastTarget = false;
            graph.bars[i] = image;
        }
        Kit.Label(root, "Early", Place.TopLeft(new Vector2(200f, 30f), new Vector2(16f, 8f)), TextRole.Caption, config.earlyLabel).color = config.axisColor;
        Kit.Label(root, "Late", Place.TopRight(new Vector2(200f, 30f), new Vector2(16f, 8f)), TextRole.Caption, config.lateLabel, TextAnchor.UpperRight).color = config.axisColor;
        graph.average = Kit.Label(root, "Average", Place.Top(new Vector2(400f, 30f), 8f), TextRole.Caption, null, TextAnchor.UpperCenter);
        graph.average.color = Color.white;
        graph.empty = Kit.Label(area, "No Hits", Place.Center(new Vector2(500f, 40f)), TextRole.Detail, config.noHits, TextAnchor.MiddleCenter);
        graph.empty.color = config.axisColor;
        return graph;
    }

    protected override void LateUpdate()
    {
        // The plot's height follows the window's shape; the bars keep their share of it.
        float height = area.rect.height;
        if (MathF.Abs(height - plotHeight) > 0.5f && height > 0f)
        {
            plotHeight = height;
            if (shownOffsets is not null)
            {
                Show(shownOffsets);
            }
        }
    }

    private float[]? shownOffsets;

    /// <summary>A strip of the plot from <paramref name="from"/> to <paramref name="to"/> (fractions of its width), <paramref name="width"/> units wider.</summary>
    private static void Band(RectTransform area, string name, float from, float to, float width, Color colour)
    {
        var rect = Kit.Region(area, name, new Place(new Vector2(from, 0f), new Vector2(to, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 0f)));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
    }

    /// <summary>Shows the offsets (seconds, negative early); offsets beyond the range go to the outermost bars.</summary>
    public void Show(ReadOnlySpan<float> offsets)
    {
        shownOffsets = offsets.ToArray();
        int bins = bars.Length;
        var counts = new int[bins];
        double sum = 0;
        int shown = 0;
        float range = Range;
        foreach (float o in offsets)
        {
            if (!float.IsFinite(o))
            {
                continue;
            }
            int i = (int)MathF.Floor((o + range) / (2 * range) * bins);
            counts[Math.Clamp(i, 0, bins - 1)]++;
            sum += o;
            shown++;
        }
        Counts = counts;
        int most = 0;
        foreach (int c in counts)
        {
            most = Math.Max(most, c);
        }
        float height = plotHeight;
        for (int i = 0; i < bins; i++)
        {
            var rect = (RectTransform)bars[i].transform;
            float h = most == 0 || counts[i] == 0 ? 0 : MathF.Max(4f, height * counts[i] / most);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, h);
            bars[i].enabled = counts[i] > 0;
        }
        if (average is not null)
        {
            average.text = shown == 0 ? "" : string.Format(CultureInfo.CurrentCulture, ScreenText.Get(config.averageFormat), Math.Round(sum / shown * 1000));
        }
        if (empty is not null)
        {
            empty.enabled = shown == 0;
        }
    }
}
