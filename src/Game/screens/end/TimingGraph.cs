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

    /// <summary>Builds the graph under <paramref name="parent"/>: a panel of <paramref name="size"/> reference units centred at <paramref name="anchor"/>.</summary>
    public static TimingGraph Build(Transform parent, EndConfig config, Vector2 anchor, Vector2 size)
    {
        var root = Place(parent, "Timing Graph", anchor, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var graph = root.gameObject.AddComponent<TimingGraph>();
        graph.config = config;
        Block(root, "Panel", Vector2.Zero, Vector2.One, config.graphBackground);

        // The plot sits above a strip for the axis labels.
        const float labels = 34f;
        var area = Place(root, "Area", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, labels / 2), new Vector2(-24, -labels - 16));
        graph.area = area;
        graph.plotHeight = size.Y - labels - 16;
        float range = Range;
        float X(float seconds) => 0.5f + seconds / (2 * range);
        Block(area, "Good Window", new Vector2(X(-JudgeManager.Good), 0), new Vector2(X(JudgeManager.Good), 1), config.goodBand);
        Block(area, "Perfect Window", new Vector2(X(-JudgeManager.Perfect), 0), new Vector2(X(JudgeManager.Perfect), 1), config.perfectBand);
        foreach (float edge in new[] { -JudgeManager.Good, -JudgeManager.Perfect, JudgeManager.Perfect, JudgeManager.Good })
        {
            var tick = Block(area, "Window Edge", new Vector2(X(edge), 0), new Vector2(X(edge), 1), config.axisColor with { a = config.axisColor.a * 0.45f });
            ((RectTransform)tick.transform).sizeDelta = new Vector2(2, 0);
            var label = Label(area, "Edge Label", new Vector2(X(edge), 0), new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(80, 30), 24,
                TextAnchor.UpperCenter, config.axisColor);
            label.text = string.Format(CultureInfo.InvariantCulture, "{0:+0;-0}", edge * 1000);
        }
        var centre = Block(area, "Hit Time", new Vector2(0.5f, 0), new Vector2(0.5f, 1), config.axisColor);
        ((RectTransform)centre.transform).sizeDelta = new Vector2(3, 0);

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
            var bar = Place(area, "Bar", new Vector2((float)i / bins, 0), new Vector2((float)(i + 1) / bins, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-3, 0));
            var image = bar.gameObject.AddComponent<Image>();
            image.color = colour;
            image.raycastTarget = false;
            graph.bars[i] = image;
        }
        var early = Label(root, "Early", new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -6), new Vector2(200, 30), 24, TextAnchor.UpperLeft, config.axisColor);
        early.text = config.earlyLabel;
        var late = Label(root, "Late", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -6), new Vector2(200, 30), 24, TextAnchor.UpperRight, config.axisColor);
        late.text = config.lateLabel;
        graph.average = Label(root, "Average", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(400, 28), 24, TextAnchor.LowerCenter, Color.white);
        graph.empty = Label(area, "No Hits", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 40), 28, TextAnchor.MiddleCenter, config.axisColor);
        graph.empty.text = config.noHits;
        return graph;
    }

    /// <summary>Shows the offsets (seconds, negative early); offsets beyond the range go to the outermost bars.</summary>
    public void Show(ReadOnlySpan<float> offsets)
    {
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
            average.text = shown == 0 ? "" : string.Format(CultureInfo.CurrentCulture, config.averageFormat, Math.Round(sum / shown * 1000));
        }
        if (empty is not null)
        {
            empty.enabled = shown == 0;
        }
    }

    private static RectTransform Place(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        ScreenWidgets.Rect(parent, name, anchorMin, anchorMax, pivot, position, size);

    private static GameObject Block(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color colour)
    {
        var rect = Place(parent, name, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return rect.gameObject;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, Color colour) =>
        ScreenWidgets.Label(Place(parent, name, anchor, anchor, pivot, position, size), "", fontSize, colour, alignment);
}
