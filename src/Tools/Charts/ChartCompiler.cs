using System.Globalization;
using Data.ChartData;
using Framebeat.Tools.Content;
using UtilityCode;

namespace Framebeat.Tools.Charts;

/// <summary>
/// Turns a chart source (lines with "speed" events and no scroll curves) into a playable chart:
/// every line gets "career" and "far" from its speed events, its notes are sorted by hit time and
/// its cached note counts are written. "chart compile" and "content synth" both use it.
/// </summary>
internal static class ChartCompiler
{
    /// <summary>Seconds of slack when comparing the times of speed events and notes.</summary>
    private const float Slack = 1e-4f;

    /// <summary>
    /// Compiles <paramref name="chart"/> in place with the integration step and decimals of
    /// <paramref name="tuning"/>. Returns the errors that make the result unusable (the chart must
    /// then not be written); <paramref name="warnings"/> receives what compiles but is likely a mistake.
    /// </summary>
    public static List<ChartError> Compile(ChartDocument chart, ICurveTuning tuning, List<ChartError>? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(tuning);
        var errors = new List<ChartError>();
        if (chart.boxes is null)
        {
            errors.Add(new ChartError(string.Empty, "\"boxes\" is missing"));
            return errors;
        }

        for (var b = 0; b < chart.boxes.Count; b++)
        {
            var box = chart.boxes[b];
            var boxPlace = Invariant($"boxes[{b}]");
            if (box is null)
            {
                errors.Add(new ChartError(boxPlace, "the box is null"));
                continue;
            }

            if (box.lines is null)
            {
                errors.Add(new ChartError(boxPlace, "\"lines\" is missing"));
                continue;
            }

            for (var l = 0; l < box.lines.Count; l++)
            {
                var place = Invariant($"boxes[{b}].lines[{l}]");
                if (box.lines[l] is null)
                {
                    errors.Add(new ChartError(place, "the line is null"));
                    continue;
                }

                CompileLine(box.lines[l], place, tuning, errors, warnings);
            }
        }

        return errors;
    }

    private static void CompileLine(LineDocument line, string place, ICurveTuning tuning, List<ChartError> errors, List<ChartError>? warnings)
    {
        var before = errors.Count;
        line.onlineNotes = SortNotes(line.onlineNotes, "onlineNotes", place, errors);
        line.offlineNotes = SortNotes(line.offlineNotes, "offlineNotes", place, errors);
        line.onlineNotesLength = line.onlineNotes.Count;
        line.offlineNotesLength = line.offlineNotes.Count;
        if (line.speed is null)
        {
            errors.Add(new ChartError(place, "\"speed\" is missing; the scroll curves are computed from it"));
            return;
        }

        // The events are placed back to back from 0 s in list order, whatever their own start times say.
        var placedEnd = 0f;
        for (var i = 0; i < line.speed.Count; i++)
        {
            var ev = line.speed[i];
            var at = Invariant($"{place}.speed[{i}]");
            if (ev is null)
            {
                errors.Add(new ChartError(at, "the event is null"));
                continue;
            }

            if (ev.curve?.keys is not { Count: > 0 })
            {
                errors.Add(new ChartError(at, "\"curve\" is missing or has no keys"));
            }
            else if (ev.curve.keys.Any(k => k is null || !float.IsFinite(k.time) || !float.IsFinite(k.value) || !float.IsFinite(k.inTangent) || !float.IsFinite(k.outTangent)))
            {
                errors.Add(new ChartError(at, "a key of \"curve\" is null or not finite"));
            }

            if (!float.IsFinite(ev.startTime) || !float.IsFinite(ev.endTime) || !float.IsFinite(ev.startValue) || !float.IsFinite(ev.endValue))
            {
                errors.Add(new ChartError(at, "a time or value is not a finite number"));
                continue;
            }

            if (!(ev.endTime > ev.startTime))
            {
                errors.Add(new ChartError(at, Invariant($"lasts no time (from {ev.startTime:R} s to {ev.endTime:R} s); a speed event needs a duration")));
                continue;
            }

            if (warnings != null && Math.Abs(ev.startTime - placedEnd) > Slack)
            {
                warnings.Add(new ChartError(at, Invariant($"starts at {ev.startTime:R} s but is placed at {placedEnd:R} s: speed events run back to back from 0 s in list order")));
            }

            placedEnd += ev.endTime - ev.startTime;
        }

        var notes = line.onlineNotes.Concat(line.offlineNotes).ToList();
        if (line.speed.Count == 0 && notes.Count > 0)
        {
            errors.Add(new ChartError(place, "the line has notes but no speed events"));
        }

        if (errors.Count > before)
        {
            return;
        }

        var late = notes.Where(n => n.hitTime > placedEnd + Slack).Select(n => n.hitTime).DefaultIfEmpty(float.NaN).Min();
        if (!float.IsNaN(late))
        {
            errors.Add(new ChartError(place, Invariant($"the note at {late:R} s comes after the speed events end ({placedEnd:R} s) and would not scroll; extend the speed events over every note")));
            return;
        }

        try
        {
            (line.career, line.far) = ScrollCurves.FromSpeeds(line.speed, tuning);
        }
        catch (ArgumentException e)
        {
            errors.Add(new ChartError(Invariant($"{place}.speed"), "the scroll distance cannot be integrated: " + e.Message));
            return;
        }

        CheckIntegral(line, tuning, place, errors);
    }

    /// <summary>
    /// Compares "far" at each of its keys with the exact integral of "career". The integration keeps
    /// <c>reservedBits</c> decimals after every step, so a step adds a whole multiple of 10^−r: speeds
    /// that are not multiples of 10^−r / h units per second (1 for a step of 0.01 s and 2 decimals)
    /// are integrated as if rounded to one, and the notes no longer scroll as their speed says (a
    /// slow enough line does not scroll at all). Allowed: the trapezoid sum's one-step shift, and one
    /// step per speed key passed, as each span between keys is summed in whole steps (no error when
    /// the speed keys lie on the step's grid).
    /// </summary>
    private static void CheckIntegral(LineDocument line, ICurveTuning tuning, string place, List<ChartError> errors)
    {
        var speed = ScrollCurves.ToCurve(line.career!);
        var far = ScrollCurves.ToCurve(line.far!);
        var keys = far.keys;
        if (keys.Length < 2)
        {
            return;
        }

        const double dt = 0.001;
        double h = tuning.CalculatedAreaRange, unit = Math.Pow(10, -tuning.ReservedBits);
        double integral = 0, t = 0, fastest = 0, previous = speed.Evaluate(0);
        var spans = 0;
        foreach (var key in keys)
        {
            spans++;
            while (t < key.time)
            {
                var next = Math.Min(key.time, t + dt);
                double v = speed.Evaluate((float)next);
                integral += (previous + v) * 0.5 * (next - t);
                fastest = Math.Max(fastest, Math.Abs(v));
                previous = v;
                t = next;
            }

            var tolerance = ((spans + 1) * fastest * h) + unit + (1e-5 * Math.Abs(integral));
            if (Math.Abs(key.value - integral) > tolerance)
            {
                errors.Add(new ChartError(Invariant($"{place}.speed"), Invariant(
                    $"the scroll distance at {key.time:R} s is {key.value:R} but the speed integrates to {integral:0.###} there: each integration step of {h:R} s adds a multiple of {unit:R}, so speeds must be multiples of {unit / h:0.###} units/s and change linearly between them")));
                return;
            }
        }

        // Between keys the distance follows its keys' slopes. A key where the speed arrives falling gets
        // a falling slope, so the distance can drop before it and the notes would move backwards.
        var end = keys[^1].time;
        var last = far.Evaluate(0);
        for (var k = 1; k * h <= end + h; k++)
        {
            var at = (float)Math.Min(end, k * h);
            var value = far.Evaluate(at);
            if (value < last - unit)
            {
                errors.Add(new ChartError(Invariant($"{place}.speed"), Invariant(
                    $"the scroll distance falls near {at:0.###} s ({last:0.###} to {value:0.###}), so notes would move backwards: a speed change that slows down linearly ends with a falling slope; end it with a jump or a curve whose last key is flat (tangent 0)")));
                return;
            }

            last = Math.Max(last, value);
        }
    }

    /// <summary>The notes in hit-time order; notes with the same time keep their order.</summary>
    private static List<NoteDocument> SortNotes(List<NoteDocument>? notes, string name, string place, List<ChartError> errors)
    {
        if (notes is null)
        {
            errors.Add(new ChartError(place, $"\"{name}\" is missing"));
            return [];
        }

        for (var i = 0; i < notes.Count; i++)
        {
            if (notes[i] is null)
            {
                errors.Add(new ChartError(Invariant($"{place}.{name}[{i}]"), "the note is null"));
            }
            else if (!float.IsFinite(notes[i].hitTime))
            {
                errors.Add(new ChartError(Invariant($"{place}.{name}[{i}]"), Invariant($"\"hitTime\" is {notes[i].hitTime:R}, not a finite number")));
            }
        }

        return notes.Any(n => n is null || !float.IsFinite(n.hitTime)) ? notes : [.. notes.OrderBy(n => n.hitTime)];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
