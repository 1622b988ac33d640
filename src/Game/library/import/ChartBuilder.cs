using System.Globalization;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Animation;

namespace Library.Import;

/// <summary>
/// Turns a source difficulty into a chart of this game. Notes keep their source times (stored as seconds in single
/// precision, well inside 1 ms for songs of any length) and go on the first line of a box, arriving from above. Their
/// place along the line comes from the source: column c of K is spread evenly over the line's band (more than
/// <see cref="ImportConfig.lanesPerBox"/> columns split over boxes side by side); a free position across the source's
/// playfield maps onto the band. Notes that would be in view together at less than <see cref="ImportConfig.noteSpacing"/>
/// apart (struck at the same time, or one inside a hold's span) move to the nearest free place, then to another box.
/// The scroll speed follows the source's speed factors; each box pulses on the beats and leans gently every two bars.
/// </summary>
public sealed class ChartBuilder(ImportConfig config, int linesPerBox)
{
    /// <summary>Notes within this many seconds of each other count as struck together.</summary>
    public const double Together = 0.001;

    private const float PositionGrid = 0.05f;

    /// <summary>Builds the chart of <paramref name="source"/>; null when it has no playable note.</summary>
    public BuiltChart? Build(SourceSong song, SourceChart source, double musicLength)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(source);
        var notes = source.Notes
            .Where(n => double.IsFinite(n.Time) && double.IsFinite(n.EndTime) && n.Time >= 0)
            .OrderBy(n => n.Time).ThenBy(n => n.Lane)
            .ToList();
        int dropped = source.Notes.Count - notes.Count;
        if (notes.Count == 0)
        {
            return null;
        }
        double lastEnd = notes.Max(n => Math.Max(n.Time, n.EndTime));
        float length = (float)Math.Max(musicLength, lastEnd + 1.0);

        var placed = Place(notes, source.Lanes, ref dropped);
        if (placed.Count == 0)
        {
            return null;
        }
        int boxCount = placed.Max(p => p.Box) + 1;
        var far = FarCurve(source.Speeds, length + 10f);
        var beats = (source.Beats ?? song.Beats).Where(b => b >= notes[0].Time - 4 && b <= lastEnd + 1).ToList();
        var boxes = new Box[boxCount];
        for (int b = 0; b < boxCount; b++)
        {
            var mine = placed.Where(p => p.Box == b).Select(p => p.Note).ToArray();
            boxes[b] = new Box
            {
                boxEvents = Motion(b, boxCount, beats, notes[0].Time, length),
                lines = Lines(mine, far),
            };
        }
        var chart = new ChartData { boxes = boxes, texts = [] };
        MarkTogether(chart);

        double level = source.Rating ?? DensityLevel(notes);
        var meta = new MetaData
        {
            musicName = song.Title,
            musicWriter = song.Artist,
            musicBpmText = BpmText(song.BpmMin, song.BpmMax),
            artWriter = song.Illustrator,
            description = string.IsNullOrEmpty(source.Name) ? song.Format : song.Format + " · " + source.Name,
            chartWriter = string.IsNullOrEmpty(source.Charter) ? song.Charter : source.Charter,
            chartLevel = LevelText(level),
            musicLength = length,
        };
        Controller.GameController.Count(meta, chart);
        return new BuiltChart(chart, meta, level, source.Name, dropped);
    }

    /// <summary>"120", or "90-180" for a song whose tempo changes; empty when unknown.</summary>
    public static string BpmText(double min, double max)
    {
        if (!(min > 0) || !(max > 0))
        {
            return "";
        }
        string a = Math.Round(min).ToString(CultureInfo.InvariantCulture), b = Math.Round(max).ToString(CultureInfo.InvariantCulture);
        return a == b ? a : a + "-" + b;
    }

    /// <summary>A level as shown: whole numbers without decimals, others with one.</summary>
    public static string LevelText(double level) =>
        Math.Abs(level - Math.Round(level)) < 0.05 ? Math.Round(level).ToString(CultureInfo.InvariantCulture) : level.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The level of a chart without a rating of its own: 1 + 1.2 × its notes per second over its span + 0.6 × the
    /// most notes per second in any 4-second window, rounded, from 1 to 20.
    /// </summary>
    public static double DensityLevel(IReadOnlyList<SourceNote> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (notes.Count == 0)
        {
            return 1;
        }
        double span = Math.Max(1.0, notes[^1].Time - notes[0].Time);
        double average = notes.Count / span;
        int peak = 0;
        for (int i = 0, j = 0; i < notes.Count; i++)
        {
            while (notes[i].Time - notes[j].Time > 4.0)
            {
                j++;
            }
            peak = Math.Max(peak, i - j + 1);
        }
        return Math.Clamp(Math.Round(1 + (1.2 * average) + (0.6 * peak / 4.0)), 1, 20);
    }

    private readonly record struct Placed(int Box, Note Note);

    private readonly record struct Occupant(float X, double Start, double End);

    /// <summary>Gives each note its box and its place on the line, so that notes in view together never overlap.</summary>
    private List<Placed> Place(List<SourceNote> notes, int lanes, ref int dropped)
    {
        float extent = config.laneExtent;
        int perBox = Math.Max(1, config.lanesPerBox);
        int columnBoxes = lanes > 0 ? Math.Min(Math.Max(1, config.maxBoxes), (lanes + perBox - 1) / perBox) : 1;
        int columnsPerBox = lanes > 0 ? (lanes + columnBoxes - 1) / columnBoxes : 0;
        var occupied = new List<List<Occupant>>();
        var result = new List<Placed>(notes.Count);
        foreach (var n in notes)
        {
            int box;
            float x;
            if (lanes > 0)
            {
                int column = Math.Clamp((int)n.Lane, 0, lanes - 1);
                box = Math.Min(column / columnsPerBox, columnBoxes - 1);
                int inBox = column - (box * columnsPerBox);
                int count = Math.Min(columnsPerBox, lanes - (box * columnsPerBox));
                x = count <= 1 ? 0f : -extent + (2f * extent * inBox / (count - 1));
            }
            else
            {
                box = 0;
                x = Snap(-extent + (2f * extent * (float)Math.Clamp(n.Lane, 0, 1)));
            }
            bool hold = n.Kind == SourceNoteKind.Hold && n.EndTime - n.Time >= config.shortestHold;
            double end = hold ? n.EndTime : n.Time;
            if (!FindPlace(occupied, n.Time, end, ref box, ref x))
            {
                dropped++;
                continue;
            }
            while (occupied.Count <= box)
            {
                occupied.Add([]);
            }
            occupied[box].Add(new Occupant(x, n.Time, end));
            result.Add(new Placed(box, new Note
            {
                noteType = hold ? NoteType.Hold : NoteType.Tap,
                hitTime = (float)n.Time,
                holdTime = hold ? (float)(n.EndTime - n.Time) : 0f,
                effect = n.Strong ? NoteEffect.Ripple | NoteEffect.CommonEffect : NoteEffect.CommonEffect,
                positionX = x,
            }));
        }
        return result;
    }

    /// <summary>The nearest free place to (<paramref name="box"/>, <paramref name="x"/>): that box first, on a grid across the band, then the next boxes.</summary>
    private bool FindPlace(List<List<Occupant>> occupied, double start, double end, ref int box, ref float x)
    {
        float extent = config.laneExtent;
        int steps = (int)MathF.Round(2f * extent / PositionGrid);
        for (int b = box; b < Math.Max(1, config.maxBoxes); b++)
        {
            float wanted = b == box ? x : 0f;
            if (IsFree(occupied, b, wanted, start, end))
            {
                box = b;
                x = wanted;
                return true;
            }
            float best = float.NaN;
            for (int i = 0; i <= steps; i++)
            {
                float candidate = MathF.Round((-extent + (i * PositionGrid)) * 100f) / 100f;
                if (IsFree(occupied, b, candidate, start, end) && (float.IsNaN(best) || MathF.Abs(candidate - wanted) < MathF.Abs(best - wanted)))
                {
                    best = candidate;
                }
            }
            if (!float.IsNaN(best))
            {
                box = b;
                x = best;
                return true;
            }
        }
        return false;
    }

    private bool IsFree(List<List<Occupant>> occupied, int box, float x, double start, double end)
    {
        if (box >= occupied.Count)
        {
            return true;
        }
        foreach (var o in occupied[box])
        {
            bool together = start <= o.End + Together && o.Start <= end + Together;
            if (together && MathF.Abs(o.X - x) < config.noteSpacing - 1e-4f)
            {
                return false;
            }
        }
        return true;
    }

    private static float Snap(float x) => MathF.Round(x / PositionGrid) * PositionGrid;

    private Line[] Lines(Note[] notes, AnimationCurve far)
    {
        var lines = new Line[Math.Max(1, linesPerBox)];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = new Line
            {
                onlineNotes = i == 0 ? notes : [],
                onlineNotesLength = i == 0 ? notes.Length : 0,
                offlineNotes = [],
                offlineNotesLength = 0,
                speed = [],
                far = far,
                career = null,
            };
        }
        return lines;
    }

    /// <summary>
    /// The scroll distance: the base speed times the source's factor, integrated piece by piece (straight between
    /// changes, so every key's tangents are the speeds on either side and the curve is exact), rising to <paramref name="end"/>.
    /// </summary>
    private AnimationCurve FarCurve(IReadOnlyList<SpeedChange> changes, float end)
    {
        var keys = new List<Keyframe>();
        double speed = config.baseSpeed;
        double distance = 0;
        double time = 0;
        foreach (var c in changes.Where(c => double.IsFinite(c.Time) && double.IsFinite(c.Speed)).OrderBy(c => c.Time))
        {
            double next = config.baseSpeed * Math.Clamp(c.Speed, config.minSpeedFactor, config.maxSpeedFactor);
            if (c.Time <= time)
            {
                speed = next;
                continue;
            }
            if (c.Time >= end)
            {
                break;
            }
            if (Math.Abs(next - speed) < 1e-9)
            {
                continue;
            }
            AddKey(keys, time, distance, speed);
            distance += speed * (c.Time - time);
            time = c.Time;
            speed = next;
        }
        AddKey(keys, time, distance, speed);
        distance += speed * (end - time);
        keys.Add(new Keyframe(end, (float)distance, (float)speed, (float)speed, 1f / 3f, 1f / 3f));
        return new AnimationCurve([.. keys]) { preWrapMode = WrapMode.ClampForever, postWrapMode = WrapMode.ClampForever };
    }

    private static void AddKey(List<Keyframe> keys, double time, double distance, double outSpeed)
    {
        float inSpeed = keys.Count == 0 ? (float)outSpeed : keys[^1].outTangent;
        keys.Add(new Keyframe((float)time, (float)distance, inSpeed, (float)outSpeed, 1f / 3f, 1f / 3f));
    }

    /// <summary>
    /// A calm motion for box <paramref name="index"/> of <paramref name="count"/>: it fades in before the first note and
    /// out at the end, pulses a little on every beat (more on the first of a bar) and leans a degree or so every two bars.
    /// </summary>
    private BoxEvents Motion(int index, int count, List<double> beats, double firstNote, float length)
    {
        float scaleX = count <= 1 ? config.boxScaleX : Math.Min(config.boxScaleX, 17.7f / count / 2f * 0.85f);
        float scaleY = config.boxScaleY;
        float centerX = (index + 0.5f) / count;
        float fadeEnd = (float)Math.Clamp(firstNote - 0.2, 0.05, 1.0);
        var alpha = new List<Event> { Span(0, fadeEnd, 0, 1, EaseOut()) };
        float outStart = Math.Max(fadeEnd + 0.1f, length - 1.5f);
        alpha.Add(Span(outStart, Math.Max(outStart + 0.05f, length - 0.3f), 1, 0, EaseIn()));

        var pulseX = new List<Event>();
        var pulseY = new List<Event>();
        var lean = new List<Event>();
        double last = double.NegativeInfinity;
        int beatNumber = 0;
        for (int i = 0; i < beats.Count; i++)
        {
            double b = beats[i];
            double next = i + 1 < beats.Count ? beats[i + 1] : b + 0.5;
            if (b - last < 0.25 || next - b <= 0.05)
            {
                continue;
            }
            last = b;
            bool bar = beatNumber % 4 == 0;
            float grow = bar ? config.barPulse : config.beatPulse;
            float span = (float)Math.Min(0.4, (next - b) * 0.8);
            pulseX.Add(Span((float)b, (float)b + span, scaleX * (1 + grow), scaleX, EaseOut()));
            pulseY.Add(Span((float)b, (float)b + span, scaleY * (1 + grow), scaleY, EaseOut()));
            if (beatNumber % 8 == 0 && config.sway != 0)
            {
                float to = beatNumber / 8 % 2 == 0 ? config.sway : -config.sway;
                int ahead = Math.Min(i + 8, beats.Count - 1);
                float leanEnd = ahead > i ? (float)beats[ahead] : (float)b + 2f;
                lean.Add(Span((float)b, leanEnd, lean.Count == 0 ? 0 : -to, to, EaseInOut()));
            }
            beatNumber++;
        }
        if (pulseX.Count == 0 || pulseX[0].startTime > 0)
        {
            pulseX.Insert(0, Span(0, 0, scaleX, scaleX, Linear()));
            pulseY.Insert(0, Span(0, 0, scaleY, scaleY, Linear()));
        }
        if (lean.Count == 0 || lean[0].startTime > 0)
        {
            lean.Insert(0, Span(0, 0, 0, 0, Linear()));
        }
        lean.Add(Span(length, length, 0, 0, Linear()));
        return new BoxEvents
        {
            moveX = [Span(0, 0, 0, 0, Linear())],
            moveY = [Span(0, 0, 0, 0, Linear())],
            rotate = [.. lean],
            alpha = [.. alpha],
            scaleX = [.. pulseX],
            scaleY = [.. pulseY],
            centerX = [Span(0, 0, centerX, centerX, Linear())],
            centerY = [Span(0, 0, 0.5f, 0.5f, Linear())],
            lineAlpha = [Span(0, fadeEnd, 0, 1, Linear())],
        };
    }

    /// <summary>Marks every note struck within <see cref="Together"/> of another note of the chart, on any box.</summary>
    private static void MarkTogether(ChartData chart)
    {
        var all = chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes).OrderBy(n => n.hitTime).ToList();
        for (int i = 0; i < all.Count; i++)
        {
            bool before = i > 0 && all[i].hitTime - all[i - 1].hitTime < Together;
            bool after = i + 1 < all.Count && all[i + 1].hitTime - all[i].hitTime < Together;
            all[i].hasOther = before || after;
        }
    }

    private static Event Span(float start, float end, float from, float to, AnimationCurve curve) =>
        new() { startTime = start, endTime = end, startValue = from, endValue = to, curve = curve };

    private static AnimationCurve Linear() => Curve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    private static AnimationCurve EaseOut() => Curve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 1, 0, 0));

    private static AnimationCurve EaseIn() => Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));

    private static AnimationCurve EaseInOut() => Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));

    private static AnimationCurve Curve(params Keyframe[] keys) =>
        new(keys) { preWrapMode = WrapMode.ClampForever, postWrapMode = WrapMode.ClampForever };
}
