using Scenes.PublicScripts;
using System.Globalization;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.UI;
using Library;
using Library.Import;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// Song selection's view of the song imports: while one runs, a strip at the top of the screen shows how far it has
/// come and what it is reading; when it ends, the summary (what was added, updated and skipped, and why) opens in the
/// dialog layer and the song list takes in the new songs. Songs dropped onto the window while another screen is shown
/// are summarised when this one opens.
/// </summary>
public class ImportOverlay : Behaviour
{
    /// <summary>Summary lines shown at most; the rest are counted.</summary>
    public const int ShownLines = 12;

    public GameObject strip = null!;
    public RectTransform bar = null!;
    public Text label = null!;
    public MusicListContent? list;
    public ImportTexts texts = new();

    /// <summary>The width of the strip's bar when full.</summary>
    public float barWidth = 600f;

    private int shownDone = -1;
    private int shownTotal = -1;
    private string shownCurrent = "";
    private int shownPercent = -1;

    /// <summary>The text of the last summary shown (tests).</summary>
    public string? LastSummaryText { get; private set; }

    protected override void Update()
    {
        var imports = ImportManager.Instance;
        bool running = imports is { IsRunning: true };
        if (strip.activeSelf != running)
        {
            strip.SetActive(running);
        }
        if (running)
        {
            var p = imports!.Progress;
            int percent = (int)(p.Part * 100);
            if (p.Done != shownDone || p.Total != shownTotal || !ReferenceEquals(p.Current, shownCurrent) || percent != shownPercent)
            {
                (shownDone, shownTotal, shownCurrent, shownPercent) = (p.Done, p.Total, p.Current ?? "", percent);
                var importing = ScreenText.Get(texts.importing);
                label.text = p.Total <= 0 ? importing + "…"
                    : percent > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}  {3}  {4} %", importing, Math.Min(p.Done + 1, p.Total), p.Total, shownCurrent, percent)
                    : string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}  {3}", importing, Math.Min(p.Done + 1, p.Total), p.Total, shownCurrent);
                bar.sizeDelta = new Vector2(barWidth * p.Fraction, bar.sizeDelta.Y);
            }
            return;
        }
        if (imports?.TakeSummary() is { } summary && UIManager.Instance is { IsShown: true } or null)
        {
            Show(summary);
        }
    }

    /// <summary>Puts the new songs into the list and opens the summary.</summary>
    public void Show(ImportSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        if (summary.Folders.Count > 0)
        {
            list?.Rebuild();
        }
        var lines = summary.Lines(ScreenText.Get(texts.addedLabel), ScreenText.Get(texts.updatedLabel), ScreenText.Get(texts.skippedLabel), ScreenText.Get(texts.noteLabel), ScreenText.Get(texts.nothingImported)).ToList();
        string text = string.Join("\n", lines.Take(ShownLines));
        if (lines.Count > ShownLines)
        {
            text += string.Format(CultureInfo.InvariantCulture, "\n… (+{0})", lines.Count - ShownLines);
        }
        LastSummaryText = text;
        Debug.Log("select: import summary shown");
        NativeDialog.SetLabels(texts.closeLabel, texts.closeLabel, texts.closeLabel);
        NativeDialog.ShowMessage(texts.summaryTitle, text, null);
    }
}
