/*
 * Walks a finished ChartDocument and throws InvalidOperationException at the first broken rule,
 * covering box events, scroll curves, notes and texts in that order. It needs the compiled form,
 * because a line without its two curves is refused.
 */
namespace Framebeat.Tools.Content;

/// <summary>Checks what the play path assumes of a chart; a generated chart that breaks it is a bug.</summary>
internal static class ChartCheck
{
    public static void Validate(ChartDocument chart, float musicLength)
    {
        foreach (var box in chart.boxes)
        {
            foreach (var list in box.boxEvents.All)
            {
                for (var i = 1; i < list.Count; i++)
                {
                    // The tolerance of 0.0001 s absorbs float rounding where events meet: after an
                    // event ending at 2.0, a start at 1.99995 passes and one at 1.9998 fails.
                    if (list[i].startTime < list[i - 1].endTime - 1e-4f)
                    {
                        throw new InvalidOperationException($"box events overlap at {list[i].startTime} s");
                    }
                }
            }

            foreach (var line in box.lines)
            {
                if (line.far == null || line.career == null)
                {
                    throw new InvalidOperationException("a line has no scroll curves");
                }

                for (var i = 1; i < line.far.keys.Count; i++)
                {
                    // Key times must rise strictly, while the distance may stay level between two
                    // keys but must not fall.
                    if (line.far.keys[i].value < line.far.keys[i - 1].value || line.far.keys[i].time <= line.far.keys[i - 1].time)
                    {
                        throw new InvalidOperationException($"the scroll distance does not rise at {line.far.keys[i].time} s");
                    }
                }

                foreach (var notes in new[] { line.onlineNotes, line.offlineNotes })
                {
                    for (var i = 0; i < notes.Count; i++)
                    {
                        // Equal hit times are allowed, as simultaneous notes need them. The tail
                        // counts too: a hold at 58 s lasting 3 s fails in music of 60 s.
                        if ((i > 0 && notes[i].hitTime < notes[i - 1].hitTime) || notes[i].hitTime + notes[i].holdTime > musicLength)
                        {
                            throw new InvalidOperationException($"note at {notes[i].hitTime} s is out of order or past the end");
                        }
                    }
                }
            }
        }

        for (var i = 1; i < chart.texts.Count; i++)
        {
            if (chart.texts[i].startTime < chart.texts[i - 1].startTime)
            {
                throw new InvalidOperationException("chart texts are out of order");
            }
        }
    }
}
