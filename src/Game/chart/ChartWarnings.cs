using System.Globalization;
using Data.Enumerate;

namespace Data.ChartData;

/// <summary>
/// What a chart that reading accepted (<see cref="ChartValidator"/>) may still get wrong, which a play survives but
/// plays other than its author meant: box events that overlap, notes whose floor positions fall in list order, holds
/// that end before they start, a box with fewer lines than the box template (or notes on lines beyond it), and
/// metadata that does not count the chart or whose music ends before its notes. The game logs each as a warning when
/// it plays the chart; "chart validate" reports the same ones as warnings.
/// </summary>
public static class ChartWarnings
{
    /// <summary>Seconds of slack when comparing event times.</summary>
    private const float Slack = 1e-4f;

    /// <summary>How long before the end of the music the play stops (the driver's end check).</summary>
    private const float EndMargin = 0.1f;

    private static readonly string[] BoxEventNames = ["moveX", "moveY", "rotate", "alpha", "scaleX", "scaleY", "centerX", "centerY", "lineAlpha"];

    /// <summary>
    /// The warnings of a chart that reading accepted. <paramref name="templateLines"/> is the number of judge
    /// lines of the box template (null: not checked).
    /// </summary>
    public static List<ChartError> Check(ChartData chart, int? templateLines)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var errors = new List<ChartError>();
        for (var b = 0; b < chart.boxes.Length; b++)
        {
            var box = chart.boxes[b];
            if (templateLines is { } needed && box.lines.Length < needed)
            {
                errors.Add(new ChartError(Invariant($"boxes[{b}]"), Invariant($"has {box.lines.Length} lines but the box template has {needed} judge lines; a box needs a line for each (an empty one switches its judge line off)")));
            }
            else if (templateLines is { } template && box.lines.Skip(template).Any(l => l.onlineNotes.Length + l.offlineNotes.Length > 0))
            {
                errors.Add(new ChartError(Invariant($"boxes[{b}]"), Invariant($"has notes on lines past the box template's {template} judge lines; they are not played")));
            }

            var e = box.boxEvents;
            Event[][] lists = [e.moveX, e.moveY, e.rotate, e.alpha, e.scaleX, e.scaleY, e.centerX, e.centerY, e.lineAlpha];
            for (var k = 0; k < lists.Length; k++)
            {
                for (var i = 1; i < lists[k].Length; i++)
                {
                    var previousEnd = Math.Max(lists[k][i - 1].startTime, lists[k][i - 1].endTime);
                    if (lists[k][i].startTime < previousEnd - Slack)
                    {
                        errors.Add(new ChartError(Invariant($"boxes[{b}].boxEvents.{BoxEventNames[k]}[{i}]"), Invariant($"starts at {lists[k][i].startTime:R} s, before the previous event ends ({previousEnd:R} s); events of a list must not overlap")));
                    }
                }
            }

            for (var l = 0; l < box.lines.Length; l++)
            {
                var line = box.lines[l];
                CheckNotes(line, line.onlineNotes, line.OnlineNotesLength, Invariant($"boxes[{b}].lines[{l}].onlineNotes"), errors);
                CheckNotes(line, line.offlineNotes, line.OfflineNotesLength, Invariant($"boxes[{b}].lines[{l}].offlineNotes"), errors);
            }
        }

        return errors;
    }

    /// <summary>
    /// The warnings of a chart's metadata: counts that differ from the notes a play hands out (those "chart count"
    /// writes, within the lines of a box template of <paramref name="templateLines"/> lines when given), or a length
    /// that cuts off notes.
    /// </summary>
    public static List<ChartError> CheckMetaData(ChartData chart, MetaData meta, int? templateLines = null)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(meta);
        var errors = new List<ChartError>();
        Span<int> played = stackalloc int[6];
        Controller.GameController.PlayedCounts(chart, templateLines, played);
        int total = played[0] + played[1] + played[2] + played[3] + played[4] + played[5];
        (string Key, int Have, int Want)[] counts =
        [
            ("trueTapCount", meta.trueTapCount, played[0]),
            ("trueHoldCount", meta.trueHoldCount, played[1]),
            ("trueDragCount", meta.trueDragCount, played[2]),
            ("trueFlickCount", meta.trueFlickCount, played[3]),
            ("trueFullFlickCount", meta.trueFullFlickCount, played[4]),
            ("truePointCount", meta.truePointCount, played[5]),
            ("trueNoteCount", meta.trueNoteCount, total),
            ("noteCount", meta.noteCount, total),
        ];
        foreach (var (key, have, want) in counts.Where(c => c.Have != c.Want))
        {
            errors.Add(new ChartError(key, Invariant($"is {have} but the chart has {want} (run 'chart count')")));
        }

        if (!(meta.musicLength > 0))
        {
            errors.Add(new ChartError("musicLength", Invariant($"is {meta.musicLength:R}; the play would end at once")));
            return errors;
        }

        var end = meta.musicLength - EndMargin;
        var late = chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes))
            .Select(n => n.hitTime + (n.noteType == NoteType.Hold ? Math.Max(0, n.holdTime) : 0))
            .Where(t => t > end).DefaultIfEmpty(float.NaN).Max();
        if (!float.IsNaN(late))
        {
            errors.Add(new ChartError("musicLength", Invariant($"is {meta.musicLength:R} s: the play ends at {end:R} s, before a note that ends at {late:R} s")));
        }

        return errors;
    }

    private static void CheckNotes(Line line, Note[] notes, int count, string place, List<ChartError> errors)
    {
        var previous = float.NegativeInfinity;
        for (var i = 0; i < Math.Min(count, notes.Length); i++)
        {
            var note = notes[i];
            if (note.noteType == NoteType.Hold && note.holdTime < 0)
            {
                errors.Add(new ChartError(Invariant($"{place}[{i}]"), Invariant($"\"holdTime\" is {note.holdTime:R}; a hold cannot end before it starts")));
            }

            // The note's floor position, as the judge line computes it.
            var floor = (float)Math.Round((double)line.far.Evaluate(note.hitTime), 3, MidpointRounding.ToEven);
            if (floor < previous)
            {
                errors.Add(new ChartError(Invariant($"{place}[{i}]"), Invariant($"its floor position {floor:R} is below the previous note's {previous:R}: \"far\" falls before {note.hitTime:R} s, so the notes would not arrive in order")));
            }

            previous = Math.Max(previous, floor);
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
