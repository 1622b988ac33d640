using System.Globalization;
using Data.Enumerate;
using Framebeat.Engine.Animation;

namespace Data.ChartData;

/// <summary>
/// Checks that a chart read from JSON can be played: every required list and curve is present,
/// event lists are sorted by start time, note lists by hit time, note kinds are known, times
/// (and hold lengths) are finite and a cached note count does not exceed its list. One linear
/// pass over the chart; the places of errors are only formatted when an error is found. A chart without a note to
/// play is refused (it has no score). Not
/// checked: overlapping events, the speed events and "career" (not read at play), and whether a
/// box has as many lines as its template.
/// </summary>
public static class ChartValidator
{
    private static readonly string[] BoxEventNames =
        ["moveX", "moveY", "rotate", "alpha", "scaleX", "scaleY", "centerX", "centerY", "lineAlpha"];

    /// <summary>All errors of <paramref name="chart"/>, in document order; empty when it is valid.</summary>
    public static List<ChartError> Validate(ChartData? chart)
    {
        var errors = new List<ChartError>();
        Validate(chart, errors);
        return errors;
    }

    /// <summary>Appends the errors of <paramref name="chart"/> to <paramref name="errors"/>.</summary>
    public static void Validate(ChartData? chart, List<ChartError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (chart is null)
        {
            errors.Add(new ChartError(string.Empty, "the document holds no chart (it is null)"));
            return;
        }

        if (chart.boxes is null)
        {
            errors.Add(new ChartError(string.Empty, Missing("boxes")));
        }
        else
        {
            for (int b = 0; b < chart.boxes.Length; b++)
            {
                ValidateBox(chart.boxes[b], b, errors);
            }
            if (errors.Count == 0 && PlayedNotes(chart) == 0)
            {
                errors.Add(new ChartError(string.Empty, "the chart has no notes to play, so a play of it would have no score"));
            }
        }

        if (chart.texts is not null)
        {
            ValidateTexts(chart.texts, errors);
        }
    }

    private static void ValidateBox(Box? box, int b, List<ChartError> errors)
    {
        if (box is null)
        {
            errors.Add(new ChartError(Path("boxes", b), "the box is null"));
            return;
        }

        BoxEvents? events = box.boxEvents;
        if (events is null)
        {
            errors.Add(new ChartError(Path("boxes", b), Missing("boxEvents")));
        }
        else
        {
            Event[]?[] lists =
            [
                events.moveX, events.moveY, events.rotate, events.alpha, events.scaleX,
                events.scaleY, events.centerX, events.centerY, events.lineAlpha,
            ];
            for (int i = 0; i < lists.Length; i++)
            {
                if (lists[i] is null)
                {
                    errors.Add(new ChartError(Path("boxes", b) + ".boxEvents", Missing(BoxEventNames[i])));
                }
                else
                {
                    ValidateEvents(lists[i]!, new Place("boxes", b, null, -1, "boxEvents." + BoxEventNames[i]), errors);
                }
            }
        }

        if (box.lines is null)
        {
            errors.Add(new ChartError(Path("boxes", b), Missing("lines")));
            return;
        }

        for (int l = 0; l < box.lines.Length; l++)
        {
            ValidateLine(box.lines[l], b, l, errors);
        }
    }

    private static void ValidateLine(Line? line, int b, int l, List<ChartError> errors)
    {
        if (line is null)
        {
            errors.Add(new ChartError(LinePath(b, l), "the line is null"));
            return;
        }

        ValidateNotes(line.onlineNotes, line.onlineNotesLength, "onlineNotes", b, l, errors);
        ValidateNotes(line.offlineNotes, line.offlineNotesLength, "offlineNotes", b, l, errors);
        if (line.far is null)
        {
            errors.Add(new ChartError(LinePath(b, l), Missing("far")));
        }
        else
        {
            ValidateCurve(line.far, new Place("boxes", b, "lines", l, "far"), errors);
        }
    }

    private static void ValidateNotes(Note?[]? notes, int cachedCount, string name, int b, int l, List<ChartError> errors)
    {
        if (notes is null)
        {
            errors.Add(new ChartError(LinePath(b, l), Missing(name)));
            return;
        }

        if (cachedCount > notes.Length)
        {
            errors.Add(new ChartError(LinePath(b, l), string.Create(CultureInfo.InvariantCulture,
                $"\"{name}Length\" is {cachedCount} but \"{name}\" holds only {notes.Length} notes")));
        }

        float previous = float.NegativeInfinity;
        for (int i = 0; i < notes.Length; i++)
        {
            Note? note = notes[i];
            if (note is null)
            {
                errors.Add(new ChartError(NotePath(b, l, name, i), "the note is null"));
                continue;
            }

            if ((uint)note.noteType > (uint)NoteType.FullFlickBlue)
            {
                errors.Add(new ChartError(NotePath(b, l, name, i), string.Create(CultureInfo.InvariantCulture,
                    $"note kind {(int)note.noteType} is unknown (the kinds are 0 to 6, Tap to FullFlickBlue)")));
            }

            float hitTime = note.hitTime;
            if (!float.IsFinite(hitTime))
            {
                errors.Add(new ChartError(NotePath(b, l, name, i), NotFinite("hitTime", hitTime)));
                continue;
            }

            if (hitTime < previous)
            {
                errors.Add(new ChartError(NotePath(b, l, name, i), string.Create(CultureInfo.InvariantCulture,
                    $"\"hitTime\" {hitTime:R} comes before the previous note's {previous:R}: notes must be sorted by hit time")));
            }

            if (note.noteType == NoteType.Hold && !float.IsFinite(note.holdTime))
            {
                errors.Add(new ChartError(NotePath(b, l, name, i), NotFinite("holdTime", note.holdTime)));
            }

            previous = hitTime;
        }
    }

    private static void ValidateTexts(Text?[] texts, List<ChartError> errors)
    {
        float previous = float.NegativeInfinity;
        for (int t = 0; t < texts.Length; t++)
        {
            Text? text = texts[t];
            if (text is null)
            {
                errors.Add(new ChartError(Path("texts", t), "the text is null"));
                continue;
            }

            ValidateEvent(text.moveX, "moveX", new Place("texts", t, null, -1, "moveX"), errors);
            ValidateEvent(text.moveY, "moveY", new Place("texts", t, null, -1, "moveY"), errors);
            if (!float.IsFinite(text.startTime) || !float.IsFinite(text.endTime))
            {
                errors.Add(new ChartError(Path("texts", t), NotFinite(
                    float.IsFinite(text.startTime) ? "endTime" : "startTime",
                    float.IsFinite(text.startTime) ? text.endTime : text.startTime)));
                continue;
            }

            if (text.startTime < previous)
            {
                errors.Add(new ChartError(Path("texts", t), string.Create(CultureInfo.InvariantCulture,
                    $"\"startTime\" {text.startTime:R} comes before the previous text's {previous:R}: texts must be sorted by start time")));
            }

            previous = text.startTime;
        }
    }

    private static void ValidateEvent(Event? ev, string key, Place place, List<ChartError> errors)
    {
        if (ev is null)
        {
            errors.Add(new ChartError(place.Parent(), Missing(key)));
            return;
        }

        CheckEvent(ev, place, errors);
    }

    private static void ValidateEvents(Event?[] events, Place place, List<ChartError> errors)
    {
        float previous = float.NegativeInfinity;
        for (int i = 0; i < events.Length; i++)
        {
            Event? ev = events[i];
            if (ev is null)
            {
                errors.Add(new ChartError(place.At(i).Text(), "the event is null"));
                continue;
            }

            if (!CheckEvent(ev, place.At(i), errors))
            {
                continue;
            }

            if (ev.startTime < previous)
            {
                errors.Add(new ChartError(place.At(i).Text(), string.Create(CultureInfo.InvariantCulture,
                    $"\"startTime\" {ev.startTime:R} comes before the previous event's {previous:R}: events must be sorted by start time")));
            }

            previous = ev.startTime;
        }
    }

    /// <summary>Checks one event's times and curve; false when its times cannot be ordered.</summary>
    private static bool CheckEvent(Event ev, Place place, List<ChartError> errors)
    {
        bool finite = true;
        if (!float.IsFinite(ev.startTime))
        {
            errors.Add(new ChartError(place.Text(), NotFinite("startTime", ev.startTime)));
            finite = false;
        }

        if (!float.IsFinite(ev.endTime))
        {
            errors.Add(new ChartError(place.Text(), NotFinite("endTime", ev.endTime)));
            finite = false;
        }

        if (ev.curve is null)
        {
            errors.Add(new ChartError(place.Text(), Missing("curve")));
        }
        else
        {
            ValidateCurve(ev.curve, place.CurveOf(), errors);
        }

        return finite;
    }

    private static void ValidateCurve(AnimationCurve curve, Place place, List<ChartError> errors)
    {
        ReadOnlySpan<Keyframe> keys = curve.GetKeySpan();
        for (int k = 0; k < keys.Length; k++)
        {
            if (!float.IsFinite(keys[k].time))
            {
                errors.Add(new ChartError(place.Text() + ".keys[" + k.ToString(CultureInfo.InvariantCulture) + "]",
                    NotFinite("time", keys[k].time)));
            }
            else if (!float.IsFinite(keys[k].value))
            {
                errors.Add(new ChartError(place.Text() + ".keys[" + k.ToString(CultureInfo.InvariantCulture) + "]",
                    NotFinite("value", keys[k].value)));
            }
        }
    }

    /// <summary>The notes a play hands out: those of every line's lists, each within its cached count.</summary>
    private static int PlayedNotes(ChartData chart)
    {
        int total = 0;
        foreach (var box in chart.boxes)
        {
            foreach (var line in box.lines)
            {
                total += Math.Min(line.onlineNotes.Length, line.onlineNotesLength < 0 ? int.MaxValue : line.onlineNotesLength);
                total += Math.Min(line.offlineNotes.Length, line.offlineNotesLength < 0 ? int.MaxValue : line.offlineNotesLength);
            }
        }
        return total;
    }

    private static string Missing(string key) => "\"" + key + "\" is missing";

    private static string NotFinite(string key, float value) =>
        string.Create(CultureInfo.InvariantCulture, $"\"{key}\" is {value:R}, not a finite number");

    private static string Path(string list, int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{list}[{index}]");

    private static string LinePath(int b, int l) =>
        string.Create(CultureInfo.InvariantCulture, $"boxes[{b}].lines[{l}]");

    private static string NotePath(int b, int l, string list, int i) =>
        string.Create(CultureInfo.InvariantCulture, $"boxes[{b}].lines[{l}].{list}[{i}]");

    /// <summary>
    /// A place in the chart kept as its parts, so that the path text is built only for an error:
    /// <c>outer[outerIndex].inner[innerIndex].member[item]</c>, with ".curve" for an event's curve.
    /// </summary>
    private readonly record struct Place(string Outer, int OuterIndex, string? Inner, int InnerIndex, string Member, int ItemIndex = -1, bool Curve = false)
    {
        public string Parent() => Inner is null
            ? Path(Outer, OuterIndex)
            : Path(Outer, OuterIndex) + "." + Path(Inner, InnerIndex);

        public string Text()
        {
            string text = Parent() + "." + Member;
            if (ItemIndex >= 0)
            {
                text += "[" + ItemIndex.ToString(CultureInfo.InvariantCulture) + "]";
            }

            return Curve ? text + ".curve" : text;
        }

        public Place At(int index) => this with { ItemIndex = index };

        public Place CurveOf() => this with { Curve = true };
    }
}
