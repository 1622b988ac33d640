namespace Data.ChartData;

/// <summary>How many notes a chart has in each stretch of its length: the graph a practice's seek bar is drawn over.</summary>
public static class NoteDensity
{
    /// <summary>
    /// The notes of every line, both sides, counted into <paramref name="bins"/> equal stretches of [0, <paramref name="length"/>)
    /// seconds by hit time (a note at or past the end in the last, one before 0 in the first).
    /// </summary>
    public static int[] Of(ChartData chart, float length, int bins)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bins);
        var counts = new int[bins];
        if (!(length > 0))
        {
            return counts;
        }
        foreach (var box in chart.boxes ?? [])
        {
            foreach (var line in box.lines ?? [])
            {
                Count(line.onlineNotes, length, counts);
                Count(line.offlineNotes, length, counts);
            }
        }
        return counts;
    }

    /// <summary>The latest end (hit time, or a hold's end) of any note of the chart; 0 for a chart without notes.</summary>
    public static float LastEnd(ChartData chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        float last = 0f;
        foreach (var box in chart.boxes ?? [])
        {
            foreach (var line in box.lines ?? [])
            {
                foreach (var note in (line.onlineNotes ?? []).Concat(line.offlineNotes ?? []))
                {
                    if (float.IsFinite(note.EndTime))
                    {
                        last = Math.Max(last, note.EndTime);
                    }
                }
            }
        }
        return last;
    }

    private static void Count(Note[]? notes, float length, int[] counts)
    {
        foreach (var note in notes ?? [])
        {
            if (float.IsNaN(note.hitTime))
            {
                continue;
            }
            int bin = (int)Math.Floor(note.hitTime / length * counts.Length);
            counts[Math.Clamp(bin, 0, counts.Length - 1)]++;
        }
    }
}
