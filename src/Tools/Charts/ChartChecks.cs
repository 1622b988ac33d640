using System.Globalization;
using Data.ChartData;
using Data.Enumerate;

namespace Framebeat.Tools.Charts;

/// <summary>
/// What the play path assumes of a chart beyond what reading checks (<see cref="ChartValidator"/>):
/// box events that do not overlap, notes whose floor positions rise in list order, enough lines for
/// the box template, and metadata that counts the chart and covers its notes.
/// </summary>
internal static class ChartChecks
{
    /// <summary>Seconds of slack when comparing event times.</summary>
    private const float Slack = 1e-4f;

    /// <summary>How long before the end of the music the play stops (the driver's end check).</summary>
    private const float EndMargin = 0.1f;

    private static readonly string[] BoxEventNames = ["moveX", "moveY", "rotate", "alpha", "scaleX", "scaleY", "centerX", "centerY", "lineAlpha"];

    /// <summary>
    /// The errors of a chart that reading accepted. <paramref name="templateLines"/> is the number of judge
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

    /// <summary>The errors of a chart's metadata: counts that differ from what "chart count" writes, or a length that cuts off notes.</summary>
    public static List<ChartError> CheckMetaData(ChartData chart, MetaData meta)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(meta);
        var errors = new List<ChartError>();
        var expected = new MetaData(meta);
        ChartCounter.Count(chart, expected, meta.musicLength);
        (string Key, int Have, int Want)[] counts =
        [
            ("trueTapCount", meta.trueTapCount, expected.trueTapCount),
            ("trueHoldCount", meta.trueHoldCount, expected.trueHoldCount),
            ("trueDragCount", meta.trueDragCount, expected.trueDragCount),
            ("trueFlickCount", meta.trueFlickCount, expected.trueFlickCount),
            ("trueFullFlickCount", meta.trueFullFlickCount, expected.trueFullFlickCount),
            ("truePointCount", meta.truePointCount, expected.truePointCount),
            ("trueNoteCount", meta.trueNoteCount, expected.trueNoteCount),
            ("noteCount", meta.noteCount, expected.noteCount),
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
