using Framebeat.Engine;
using UtilityCode.ObjectPool;
using UtilityCode.Singleton;
using Text = Data.ChartData.Text;

namespace Manager;

/// <summary>Shows the chart's timed texts, in chart order, each on a pooled label.</summary>
public class TextManager : SceneSingleton<TextManager>
{
    public Transform? textCanvas;
    public Text[]? texts;
    public int lastIndex;
    public ObjectPoolQueue<Controller.TextController>? textObjectPool;

    /// <summary>Stores the texts and makes the label pool; without texts the text layer and this manager are removed.</summary>
    public void Init(Text[]? texts)
    {
        this.texts = texts;
        if (texts is null || texts.Length == 0)
        {
            if (textCanvas is not null)
            {
                Destroy(textCanvas.gameObject);
            }
            Destroy(gameObject);
            return;
        }
        var template = AssetManager.Instance.text;
        if (template is not null)
        {
            textObjectPool = new ObjectPoolQueue<Controller.TextController>(template, 0, textCanvas);
            if (AssetManager.Instance.poolPlan is { } plan)
            {
                // Few and made at once: every label is laid out ahead with the chart's texts.
                textObjectPool.Want(plan.Texts);
                textObjectPool.Reserve(plan.Texts);
            }
            PrepareLabels(textObjectPool, texts);
        }
    }

    /// <summary>The characters of the chart's texts by font size (the first <see cref="PreparedTexts"/> sizes), as the play draws them once ahead.</summary>
    public static IEnumerable<(float size, string characters)> Glyphs(Text[]? texts) =>
        (texts ?? []).Where(static t => !string.IsNullOrEmpty(t?.text)).GroupBy(static t => t.size).Take(PreparedTexts)
            .Select(static group => (group.Key, string.Join("\n", group.Select(static t => t.text).Distinct())));

    /// <summary>Texts each label is laid out with ahead of the play, the longest first.</summary>
    public const int PreparedTexts = 16;

    /// <summary>
    /// Lays every idle label out with the chart's longest texts, so that a label's layout buffers have grown before the
    /// play and showing a text allocates nothing.
    /// </summary>
    private static void PrepareLabels(ObjectPoolQueue<Controller.TextController> pool, Text[] texts)
    {
        var longest = texts.Where(static t => t is not null).OrderByDescending(static t => t.text?.Length ?? 0).Take(PreparedTexts).ToArray();
        foreach (var copy in pool.pool)
        {
            if (copy.label is not { } label)
            {
                continue;
            }
            foreach (var text in longest)
            {
                label.text = text.text ?? "";
                label.fontSize = text.size;
                label.Rebuild();
            }
        }
        // Every text drawn once at its size, so that the window's font has made its glyphs.
        if (pool.PeekIdle() is Controller.TextController { label: { } like })
        {
            foreach (var (size, characters) in Glyphs(texts))
            {
                Scenes.Gameplay.DrawOnce.Text(like, characters, size, ownCanvas: true);
            }
        }
    }

    protected override void Update()
    {
        if (texts is null || textObjectPool is null)
        {
            return;
        }
        float t = (float)ProgressManager.Instance.CurrentTime;
        while (lastIndex < texts.Length && t > texts[lastIndex].startTime)
        {
            textObjectPool.PrepareObject().Init(texts[lastIndex], textObjectPool);
            lastIndex++;
        }
    }
}
