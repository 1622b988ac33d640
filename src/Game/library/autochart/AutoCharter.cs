using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Animation;
using UtilityCode;

namespace Library.AutoChart;

/// <summary>
/// Writes one chart of a song from its analysis. The difficulty sets how many of the onsets become notes
/// (Intuition about one a beat at most, Schizoid nearly every onset), with quiet sections thinner and loud
/// ones denser; sustained tones become holds, strong accents flicks, the first accent of a loud section a
/// full flick, quick runs drags, bright off-beats and backbeat snares point notes. Notes are struck together only on strong
/// accents, and never with more than two fingers at once in Intuition and Anatomy. The box pulses, sways
/// and turns on the beat and at the sections; the scroll speed changes at section starts.
/// </summary>
internal sealed class AutoCharter
{
    /// <summary>Resting scale of the main box (its judge line is the square's width) and of the second box.</summary>
    private const float MainScaleX = 3.2f, MainScaleY = 2.2f, SideScaleX = 2.0f, SideScaleY = 1.8f;

    /// <summary>Least beats between two notes, by difficulty.</summary>
    private static readonly double[] MinGapBeats = [1.0, 0.5, 0.25, 0];

    /// <summary>The weakest share of onsets left out, by difficulty (0: every onset may be a note).</summary>
    private static readonly double[] LeaveOut = [0.35, 0.25, 0.12, 0];

    /// <summary>Least length of a hold in beats, by difficulty.</summary>
    private static readonly double[] HoldBeats = [1.5, 1.0, 1.0, 1.0];

    /// <summary>Scroll speed at a normal section, units of the box's square per second, by difficulty.</summary>
    private static readonly int[] BaseSpeed = [1, 1, 1, 2];

    private readonly SongAnalysis song;
    private readonly int level;
    private readonly AutoChartOptions options;
    private readonly float length;
    private readonly bool twoFingers;

    private AutoCharter(SongAnalysis song, Hard hard, AutoChartOptions options)
    {
        this.song = song;
        level = Math.Clamp((int)hard, 0, 3);
        this.options = options;
        length = (float)song.Seconds;
        twoFingers = level <= 1;
    }

    /// <summary>The chart of <paramref name="hard"/> (Intuition … Schizoid).</summary>
    public static ChartData Write(SongAnalysis song, Hard hard, AutoChartOptions options)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(options);
        return new AutoCharter(song, hard, options).Write();
    }

    private ChartData Write()
    {
        var notes = PlaceNotes();
        bool side = level >= 2 && song.Sections.Any(s => s.Level == 2);
        var main = NewBox();
        var second = side ? NewBox() : null;
        var mainOnline = new List<Note>();
        var mainOffline = new List<Note>();
        var sideOnline = new List<Note>();
        foreach (var p in notes)
        {
            if (p.OnSide && second != null)
            {
                sideOnline.Add(p.Note);
            }
            else if (p.Offline)
            {
                mainOffline.Add(p.Note);
            }
            else
            {
                mainOnline.Add(p.Note);
            }
        }

        SetNotes(main.lines[0], mainOnline, mainOffline);
        MainBoxEvents(main.boxEvents, side);
        var boxes = new List<Box> { main };
        if (second != null)
        {
            SetNotes(second.lines[0], sideOnline, []);
            SideBoxEvents(second.boxEvents);
            boxes.Add(second);
        }

        foreach (var box in boxes)
        {
            foreach (var line in box.lines)
            {
                line.onlineNotes ??= [];
                line.offlineNotes ??= [];
                line.onlineNotesLength = line.onlineNotes.Length;
                line.offlineNotesLength = line.offlineNotes.Length;
                line.speed = SpeedEvents(box == second);
                var keys = GameUtility.CalculatedSpeedCurve(line.speed);
                var career = new AnimationCurve([.. keys]) { preWrapMode = WrapMode.ClampForever, postWrapMode = WrapMode.ClampForever };
                line.career = career;
                line.far = GameUtility.CalculatedOffsetCurve(career, keys, options.Curve.CalculatedAreaRange, options.Curve.ReservedBits);
            }
        }

        var chart = new ChartData { boxes = [.. boxes], texts = Texts() };
        MarkSimultaneous(chart);
        return chart;
    }

    private Box NewBox()
    {
        var lines = new Line[options.LinesPerBox];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = new Line { onlineNotes = [], offlineNotes = [] };
        }

        return new Box
        {
            boxEvents = new BoxEvents
            {
                moveX = [], moveY = [], rotate = [], alpha = [], scaleX = [], scaleY = [], centerX = [], centerY = [], lineAlpha = [],
            },
            lines = lines,
        };
    }

    private static void SetNotes(Line line, List<Note> online, List<Note> offline)
    {
        line.onlineNotes = [.. online.OrderBy(n => n.hitTime)];
        line.offlineNotes = [.. offline.OrderBy(n => n.hitTime)];
    }

    /// <summary>A note and where it goes.</summary>
    private sealed record Placed(Note Note, bool Offline, bool OnSide);

    /// <summary>The onsets kept for this difficulty: the strongest first, each at least the difficulty's gap from those already kept.</summary>
    private List<Onset> Select()
    {
        double density = Math.Clamp(options.Density, 0.25, 2);
        var kept = new List<Onset>();
        var taken = new SortedSet<double>();
        double end = length - 0.3;
        var candidates = song.Onsets
            .Where(o => o.Time > 0.05 && o.Time < end)
            .Where(o =>
            {
                var section = song.SectionAt(o.Time);
                double bar = LeaveOut[level] + (section?.Level switch { 0 => 0.15, 2 => -0.1, _ => 0 });
                bar = 1 - ((1 - Math.Clamp(bar, 0, 0.95)) * density);
                return level == 3 && density >= 1 ? true : o.Rank >= bar;
            })
            .OrderByDescending(o => o.Salience).ThenBy(o => o.Time);
        foreach (var o in candidates)
        {
            double gap = MinGapBeats[level] * song.BeatLength(o.Time) / Math.Max(1, density) * 0.97;
            var near = taken.GetViewBetween(o.Time - gap, o.Time + gap);
            if (gap > 0 && near.Count > 0)
            {
                continue;
            }

            taken.Add(o.Time);
            kept.Add(o);
        }

        kept.Sort((a, b) => a.Time.CompareTo(b.Time));
        return kept;
    }

    private List<Placed> PlaceNotes()
    {
        var onsets = Select();
        var placed = new List<Placed>();
        var holds = new List<(float Start, float End, float X)>();
        var loudStarts = song.Sections.Where((s, i) => s.Level == 2 && (i == 0 || song.Sections[i - 1].Level != 2)).Select(s => s.Start).ToList();
        int fullFlicks = 0;
        float previousX = 0;
        double previousTime = double.NegativeInfinity;
        int direction = 1;
        for (int k = 0; k < onsets.Count; k++)
        {
            var o = onsets[k];
            float t = (float)o.Time;
            double beat = song.BeatLength(o.Time);
            var section = song.SectionAt(o.Time);
            bool quiet = section?.Level == 0;
            bool loud = section?.Level == 2;
            double before = o.Time - previousTime;
            double after = k + 1 < onsets.Count ? onsets[k + 1].Time - o.Time : double.PositiveInfinity;
            bool stream = before <= beat * 0.3 && after <= beat * 0.3;
            int activeHolds = holds.Count(h => h.Start <= t && t <= h.End + 0.02f);

            var note = new Note { hitTime = t, effect = NoteEffect.CommonEffect };
            int loudStart = loudStarts.FindIndex(s => o.Time >= s - 0.05 && o.Time < s + beat);
            if (loudStart >= 0 && activeHolds == 0)
            {
                loudStarts.RemoveAt(loudStart);
                note.noteType = fullFlicks % 2 == 0 ? NoteType.FullFlickPink : NoteType.FullFlickBlue;
                note.isClockwise = (fullFlicks / 2) % 2 == 1;
                note.effect = NoteEffect.Ripple | NoteEffect.FullLine | NoteEffect.CommonEffect;
                note.positionX = 0;
                fullFlicks++;
                placed.Add(new Placed(note, false, false));
                previousTime = o.Time;
                previousX = 0;
                continue;
            }

            float x = Position(o, previousX, before, beat, ref direction);
            foreach (var h in holds.Where(h => h.Start <= t && t <= h.End + 0.02f))
            {
                if (Math.Abs(x - h.X) < 0.45f)
                {
                    x = Round(h.X > 0 ? h.X - 0.7f : h.X + 0.7f);
                }
            }

            bool canHold = o.Sustain >= (HoldBeats[level] * beat) - 1e-6 && !stream && (!twoFingers || activeHolds == 0) && activeHolds < 2;
            if (canHold)
            {
                float held = (float)Math.Min(o.Sustain, Math.Min(beat * (level <= 1 ? 4 : 8), length - 0.2 - o.Time));
                if (held >= beat * HoldBeats[level] * 0.9)
                {
                    note.noteType = NoteType.Hold;
                    note.holdTime = held;
                    holds.Add((t, t + held, x));
                }
            }

            if (note.noteType != NoteType.Hold)
            {
                double phase = o.Beat - Math.Floor(o.Beat);
                bool offBeat = Math.Abs(phase - 0.5) < 0.05;
                if (o.Accent)
                {
                    note.noteType = NoteType.Flick;
                    note.effect = NoteEffect.Ripple | NoteEffect.CommonEffect;
                }
                else if (stream && level >= 2)
                {
                    note.noteType = NoteType.Drag;
                }
                else if (level >= 1 && ((o.High >= 0.5f && offBeat) || (IsBackbeat(o) && o.High >= 0.25f)))
                {
                    note.noteType = NoteType.Point;
                }
                else if (level >= 1 && before <= beat * 0.55 && o.High > o.Mid && !loud)
                {
                    note.noteType = NoteType.Drag;
                }
                else
                {
                    note.noteType = NoteType.Tap;
                }
            }

            note.positionX = x;
            bool offline = quiet && level >= 1;
            placed.Add(new Placed(note, offline, false));

            // A second note on a strong accent, where the fingers allow it.
            bool fingersFree = twoFingers ? activeHolds == 0 : activeHolds <= 1;
            bool downbeat = IsDownbeat(o);
            bool wantDouble = o.Accent && fingersFree && note.noteType != NoteType.Hold && level switch
            {
                0 => loud && downbeat,
                1 => loud,
                _ => true,
            };
            if (wantDouble)
            {
                var partner = new Note
                {
                    noteType = note.noteType == NoteType.Point ? NoteType.Tap : note.noteType,
                    hitTime = t,
                    effect = NoteEffect.CommonEffect,
                    positionX = Math.Abs(x) < 0.3f ? Round(x + (x < 0 ? 0.7f : -0.7f)) : Round(-x),
                };
                bool onSide = level >= 2 && loud;
                if (onSide)
                {
                    partner.positionX = Round(x * 0.5f);
                }

                placed.Add(new Placed(partner, offline && !onSide, onSide));
            }

            previousX = x;
            previousTime = o.Time;
        }

        return placed;
    }

    /// <summary>On the second or the fourth beat of a bar (where snares and claps fall).</summary>
    private bool IsBackbeat(Onset o)
    {
        double b = o.Beat - song.FirstDownbeat;
        double r = b - (Math.Floor(b / 4) * 4);
        return Math.Abs(r - 1) < 0.05 || Math.Abs(r - 3) < 0.05;
    }

    private bool IsDownbeat(Onset o)
    {
        double b = o.Beat - song.FirstDownbeat;
        double r = b - Math.Floor(b / 4) * 4;
        return r < 0.05 || r > 3.95;
    }

    /// <summary>Across the line by pitch; quick notes step away from the note before so they do not sit on one spot.</summary>
    private static float Position(Onset o, float previousX, double before, double beat, ref int direction)
    {
        float x = (o.Pitch - 0.5f) * 1.6f;
        if (before < beat && Math.Abs(x - previousX) < 0.25f)
        {
            if (previousX + (0.35f * direction) is > 0.8f or < -0.8f)
            {
                direction = -direction;
            }

            x = previousX + (0.35f * direction);
        }

        return Round(x);
    }

    private static float Round(float x) => MathF.Round(Math.Clamp(x, -0.8f, 0.8f) * 20) / 20;

    private static void MarkSimultaneous(ChartData chart)
    {
        var all = chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes)).ToList();
        foreach (var group in all.GroupBy(n => n.hitTime))
        {
            bool shared = group.Count() > 1;
            foreach (var n in group)
            {
                n.hasOther = shared;
            }
        }
    }

    private static float OnGrid(double t) => MathF.Round((float)t * 100) / 100;

    /// <summary>Whole-number speeds, changed at section starts: slower in quiet sections, faster in loud ones from Reason on.</summary>
    private Event[] SpeedEvents(bool sideBox)
    {
        var events = new List<Event>();
        int baseSpeed = BaseSpeed[level];
        float start = 0;
        for (int i = 0; i < song.Sections.Count; i++)
        {
            var section = song.Sections[i];
            float end = i + 1 < song.Sections.Count ? OnGrid(song.Sections[i + 1].Start) : OnGrid(length + 1);
            if (end <= start)
            {
                continue;
            }

            int speed = sideBox ? baseSpeed : section.Level switch
            {
                0 => Math.Max(1, baseSpeed - 1),
                2 when level >= 2 => baseSpeed + 1,
                _ => baseSpeed,
            };
            if (events.Count > 0 && events[^1].startValue == speed)
            {
                events[^1].endTime = end;
            }
            else
            {
                events.Add(Span(start, end, speed, speed, AnimationCurve.Linear(0, 0, 1, 1)));
            }

            start = end;
        }

        if (events.Count == 0 || events[^1].endTime < length + 0.5f)
        {
            events.Add(Span(start, OnGrid(length + 1), baseSpeed, baseSpeed, AnimationCurve.Linear(0, 0, 1, 1)));
        }

        return [.. events];
    }

    private static Event Span(float start, float end, float from, float to, AnimationCurve curve) => new()
    {
        startTime = start,
        endTime = end,
        startValue = from,
        endValue = to,
        curve = curve,
    };

    private static AnimationCurve Linear() => AnimationCurve.Linear(0, 0, 1, 1);

    private static AnimationCurve EaseInOut() => AnimationCurve.EaseInOut(0, 0, 1, 1);

    private static AnimationCurve EaseOut() => new(new Keyframe(0, 0, 2, 2), new Keyframe(1, 1, 0, 0));

    private static AnimationCurve EaseIn() => new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));

    /// <summary>Appends <paramref name="e"/> unless it would start before the list's last event ends.</summary>
    private static void Add(List<Event> list, Event e)
    {
        if (list.Count == 0 || e.startTime >= Math.Max(list[^1].startTime, list[^1].endTime) - 1e-4f)
        {
            list.Add(e);
        }
    }

    /// <summary>Bar starts in seconds (every fourth beat from the first downbeat).</summary>
    private List<double> Bars()
    {
        var bars = new List<double>();
        for (int b = song.FirstDownbeat; b < song.Beats.Length; b += 4)
        {
            bars.Add(song.Beats[b]);
        }

        return bars;
    }

    /// <summary>Whether bar <paramref name="k"/> is the last bar before a loud section (and not in one itself).</summary>
    private bool BeforeLoud(List<double> bars, int k)
    {
        if (k + 1 >= bars.Count)
        {
            return false;
        }

        var section = song.SectionAt(bars[k] + 0.01);
        var following = song.SectionAt(bars[k + 1] + 0.01);
        return following != null && following != section && following.Level == 2 && section?.Level != 2;
    }

    private void MainBoxEvents(BoxEvents e, bool hasSide)
    {
        float first = (float)Math.Max(0.2, Math.Min(1.5, FirstNoteTime() - 0.3));
        float lastEnd = LastNoteEnd();
        var moveX = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        var moveY = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        var rotate = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        var alpha = new List<Event> { Span(0, first, 0, 1, EaseOut()) };
        var lineAlpha = new List<Event> { Span(0, first, 0, 1, Linear()) };
        var scaleX = new List<Event> { Span(0, first, 2.6f, MainScaleX, EaseOut()) };
        var scaleY = new List<Event> { Span(0, first, 1.6f, MainScaleY, EaseOut()) };
        var centerX = new List<Event> { Span(0, 0, 0.5f, 0.5f, Linear()) };
        var centerY = new List<Event> { Span(0, 0, 0.5f, 0.5f, Linear()) };

        var bars = Bars();
        double bar = bars.Count > 1 ? bars[1] - bars[0] : 2;
        int sway = 1, lean = 1;
        float angle = 0;
        for (int k = 0; k < bars.Count; k++)
        {
            float t = (float)bars[k];
            float next = k + 1 < bars.Count ? (float)bars[k + 1] : t + (float)bar;
            float beat = (next - t) / 4;
            if (t < first || next > lastEnd + 0.5f)
            {
                continue;
            }

            var section = song.SectionAt(t);
            var following = song.SectionAt(next + 0.01);
            bool sectionStart = section != null && Math.Abs(section.Start - t) < 0.02;
            if (section?.Level == 2 || sectionStart)
            {
                // A pulse on the downbeat.
                float grow = section?.Level == 2 ? 1.07f : 1.04f;
                Add(scaleX, Span(t, t + beat, MainScaleX * grow, MainScaleX, EaseOut()));
                Add(scaleY, Span(t, t + beat, MainScaleY * grow, MainScaleY, EaseOut()));
            }

            if (section?.Level == 2)
            {
                // Sway across each bar.
                float to = 0.1f * sway;
                float from = moveX.Count > 1 && moveX[^1].endTime >= t - 0.01f ? moveX[^1].endValue : 0;
                Add(moveX, Span(t, next, from, following?.Level == 2 ? to : 0, EaseInOut()));
                sway = -sway;
            }

            if (BeforeLoud(bars, k) && level >= 2)
            {
                // A full turn into the loud section, on its last two beats (from the angle the box leans at).
                Add(rotate, Span(next - (2 * beat), next, angle, angle + 360, EaseInOut()));
                Add(rotate, Span(next, next, 0, 0, Linear()));
                angle = 0;
            }
            else if (section?.Level == 0 && k % 2 == 0 && k + 2 < bars.Count && song.SectionAt(bars[k + 1]) == section && !BeforeLoud(bars, k + 1))
            {
                // Lean one way and the other across two bars.
                float to = 5f * lean;
                Add(rotate, Span(t, (float)bars[k + 2], angle, to, EaseInOut()));
                angle = to;
                lean = -lean;
            }
            else if (section?.Level != 0 && angle != 0 && rotate[^1].endTime <= t + 0.01f)
            {
                Add(rotate, Span(t, t + beat, angle, 0, EaseInOut()));
                angle = 0;
            }

            if (sectionStart && section != null)
            {
                float sectionEnd = (float)Math.Min(section.End, lastEnd);
                if (section.Level == 0 && sectionEnd - t > 2 * bar)
                {
                    Add(lineAlpha, Span(t, t + (float)bar, 1, 0.55f, EaseOut()));
                    Add(lineAlpha, Span(sectionEnd - (float)bar, sectionEnd, 0.55f, 1, EaseIn()));
                    Add(centerY, Span(t, t + (float)bar, 0.5f, 0.55f, EaseInOut()));
                    Add(centerY, Span(sectionEnd - (float)bar, sectionEnd, 0.55f, 0.5f, EaseInOut()));
                }

                if (section.Level == 2 && hasSide && sectionEnd - t > 2 * beat)
                {
                    Add(centerX, Span(t, t + beat, 0.5f, 0.34f, EaseInOut()));
                    Add(centerX, Span(sectionEnd - beat, sectionEnd, 0.34f, 0.5f, EaseInOut()));
                }
            }
        }

        float fadeStart = Math.Max(lastEnd + 0.2f, length - 1.8f);
        if (fadeStart < length - 0.3f)
        {
            Add(alpha, Span(fadeStart, length - 0.3f, 1, 0, EaseIn()));
        }

        (e.moveX, e.moveY, e.rotate, e.alpha, e.lineAlpha) = ([.. moveX], [.. moveY], [.. rotate], [.. alpha], [.. lineAlpha]);
        (e.scaleX, e.scaleY, e.centerX, e.centerY) = ([.. scaleX], [.. scaleY], [.. centerX], [.. centerY]);
    }

    /// <summary>The second box: shown in loud sections only, to the right of the main box.</summary>
    private void SideBoxEvents(BoxEvents e)
    {
        var alpha = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        var lineAlpha = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        var rotate = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        var scaleX = new List<Event> { Span(0, 0, SideScaleX, SideScaleX, Linear()) };
        var scaleY = new List<Event> { Span(0, 0, SideScaleY, SideScaleY, Linear()) };
        var moveY = new List<Event> { Span(0, 0, 0, 0, Linear()) };
        float lastEnd = LastNoteEnd();
        foreach (var s in song.Sections.Where(s => s.Level == 2))
        {
            float start = (float)s.Start, end = (float)Math.Min(s.End, lastEnd + 0.3);
            float beat = (float)song.BeatLength(s.Start);
            if (end - start < 3 * beat || start - beat < 0)
            {
                continue;
            }

            Add(alpha, Span(start - beat, start, 0, 1, EaseOut()));
            Add(alpha, Span(end - beat, end, 1, 0, EaseIn()));
            Add(lineAlpha, Span(start - beat, start, 0, 1, Linear()));
            Add(lineAlpha, Span(end - beat, end, 1, 0, Linear()));
            Add(moveY, Span(start - beat, start, -0.3f, 0, EaseOut()));
            Add(rotate, Span(start, end, -6, 6, EaseInOut()));
            Add(rotate, Span(end, end, 0, 0, Linear()));
            Add(scaleX, Span(start, start + beat, SideScaleX * 1.15f, SideScaleX, EaseOut()));
            Add(scaleY, Span(start, start + beat, SideScaleY * 1.15f, SideScaleY, EaseOut()));
        }

        e.alpha = [.. alpha];
        e.lineAlpha = [.. lineAlpha];
        e.rotate = [.. rotate];
        e.scaleX = [.. scaleX];
        e.scaleY = [.. scaleY];
        e.moveY = [.. moveY];
        e.moveX = [Span(0, 0, 0, 0, Linear())];
        e.centerX = [Span(0, 0, 0.72f, 0.72f, Linear())];
        e.centerY = [Span(0, 0, 0.5f, 0.5f, Linear())];
    }

    private float FirstNoteTime() => song.Onsets.Count == 0 ? 1f : (float)song.Onsets.Min(o => o.Time);

    private float LastNoteEnd() => song.Onsets.Count == 0 ? length : (float)Math.Min(length, song.Onsets.Max(o => o.Time + o.Sustain));

    private Text[] Texts()
    {
        if (string.IsNullOrEmpty(options.Title))
        {
            return [];
        }

        const float Start = 0.1f, Duration = 2.6f;
        return
        [
            new Text
            {
                startTime = Start,
                endTime = Start + Duration,
                size = 64,
                text = options.Title,
                moveX = Span(Start, Start + Duration, 0.5f, 0.5f, EaseOut()),
                moveY = Span(Start, Start + Duration, 0.78f, 0.82f, EaseOut()),
                thisEvent = [], positionX = [], positionY = [], spaceBetween = [], textSize = [], r = [], g = [], b = [], rotate = [], alpha = [],
            },
        ];
    }
}
