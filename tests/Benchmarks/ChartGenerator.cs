/*
 * Builds a random chart out of anonymous objects and serializes it to JSON. Generate creates the
 * boxes, Box their events and lines, and Line its notes, speed events and curves, while each event
 * carries a curve of its own. One Random is passed down through all of them, so the same seed and
 * sizes repeat the same chart. Adding, removing or reordering a draw therefore changes the values
 * drawn after it.
 */
using Newtonsoft.Json;

namespace Framebeat.Benchmarks;

/// <summary>
/// Writes a chart text of the given size in the document format: every box with its nine event
/// lists, every line with notes of all kinds on both sides, speed events and realistic scroll curves.
/// </summary>
internal static class ChartGenerator
{
    public static string Generate(int boxes, int linesPerBox, int notesPerLine, int seed = 7)
    {
        var random = new Random(seed);
        // ToArray makes the draws happen here, all boxes before the texts, instead of whenever the
        // serializer enumerates. The ten texts do not depend on the size arguments; text 3 runs
        // from 30 to 33.
        var chart = new
        {
            boxes = Enumerable.Range(0, boxes).Select(_ => Box(random, linesPerBox, notesPerLine)).ToArray(),
            texts = Enumerable.Range(0, 10).Select(i => new
            {
                startTime = i * 10f,
                endTime = (i * 10f) + 3f,
                size = 48f,
                text = "Chart text " + i,
                moveX = Event(random, i * 10f, (i * 10f) + 3f),
                moveY = Event(random, i * 10f, (i * 10f) + 3f),
                thisEvent = Array.Empty<object>(),
                positionX = Array.Empty<object>(),
                positionY = Array.Empty<object>(),
                spaceBetween = Array.Empty<object>(),
                textSize = Array.Empty<object>(),
                r = Array.Empty<object>(),
                g = Array.Empty<object>(),
                b = Array.Empty<object>(),
                rotate = Array.Empty<object>(),
                alpha = Array.Empty<object>(),
            }).ToArray(),
        };
        return JsonConvert.SerializeObject(chart);
    }

    /// <summary>
    /// A box has 136 events of its own whatever the arguments are, so even a chart without lines or
    /// notes is not small.
    /// </summary>
    private static object Box(Random random, int lines, int notes) => new
    {
        boxEvents = new
        {
            moveX = Events(random, 24),
            moveY = Events(random, 24),
            rotate = Events(random, 24),
            alpha = Events(random, 8),
            scaleX = Events(random, 8),
            scaleY = Events(random, 8),
            centerX = Events(random, 16),
            centerY = Events(random, 16),
            lineAlpha = Events(random, 8),
        },
        lines = Enumerable.Range(0, lines).Select(_ => Line(random, notes)).ToArray(),
    };

    private static object Line(Random random, int notes)
    {
        // Integer division rounds down and the offline side takes the remainder, so no note is
        // lost: 7 notes give 28 / 5 = 5 online and 2 offline.
        int online = notes * 4 / 5;
        return new
        {
            onlineNotes = Notes(random, online),
            offlineNotes = Notes(random, notes - online),
            speed = Events(random, 40),
            far = Curve(random, 120, monotone: true),
            career = Curve(random, 80, monotone: false),
        };
    }

    private static object[] Notes(Random random, int count)
    {
        var notes = new object[count];
        float time = 1f;
        for (int i = 0; i < count; i++)
        {
            // Only adds to the time, by less than 0.6 per note, so the list is ordered by hitTime.
            time += (float)random.NextDouble() * 0.6f;
            // Kinds cycle from 0 to 6, so a list needs at least seven notes to contain them all.
            // Only kind 1 gets a hold time, from 0.5 up to 1.5.
            int kind = i % 7;
            notes[i] = new
            {
                noteType = kind,
                hitTime = time,
                holdTime = kind == 1 ? 0.5f + (float)random.NextDouble() : 0f,
                effect = random.Next(0, 8),
                positionX = ((float)random.NextDouble() * 2f) - 1f,
                isClockwise = random.Next(2) == 0,
                hasOther = random.Next(6) == 0,
            };
        }

        return notes;
    }

    /// <summary>
    /// Lays events end to end from time 0, each 0.5 to 4.5 long, so they neither overlap nor leave
    /// gaps. A count of zero gives an empty array.
    /// </summary>
    private static object[] Events(Random random, int count)
    {
        var events = new object[count];
        float time = 0f;
        for (int i = 0; i < count; i++)
        {
            float length = 0.5f + ((float)random.NextDouble() * 4f);
            events[i] = Event(random, time, time + length);
            time += length;
        }

        return events;
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so the curve has 2, 3 or 4 keys. Start and end values
    /// are drawn independently, so a value may jump between neighbouring events.
    /// </summary>
    private static object Event(Random random, float start, float end) => new
    {
        startTime = start,
        endTime = end,
        startValue = (float)random.NextDouble(),
        endValue = (float)random.NextDouble(),
        curve = Curve(random, random.Next(2, 5), monotone: true),
    };

    private static object Curve(Random random, int keys, bool monotone)
    {
        var list = new object[keys];
        float value = 0f;
        for (int i = 0; i < keys; i++)
        {
            // Monotone curves keep a running sum that never falls; the others draw each value
            // afresh between 0 and 10.
            value = monotone ? value + (float)random.NextDouble() : (float)random.NextDouble() * 10f;
            float tangent = (float)random.NextDouble() * 3f;
            // Key times spread evenly over 0 to 1: five keys give 0, 0.25, 0.5, 0.75 and 1. A
            // single key is set to 0 because 0 / 0 in float would give NaN.
            list[i] = new
            {
                time = keys == 1 ? 0f : i / (float)(keys - 1),
                value,
                inTangent = tangent,
                outTangent = tangent,
                inWeight = 0.33333334f,
                outWeight = 0.33333334f,
                weightedMode = random.Next(0, 4),
            };
        }

        return new { keys = list, preWrapMode = 8, postWrapMode = 8 };
    }
}
