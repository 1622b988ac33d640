/*
 * Turns a Score into a ChartDocument at one density. Source is the entry point: it creates one or
 * two boxes, lets PlaceNotes walk the beats once and fill the first line of a box, and adds the
 * box movement. Then it writes the speed events, sorts the notes and stores their counts.
 * MarkSimultaneous follows, because it compares hit times across the finished boxes, and the
 * captions come last. Position draws from the shared random generator, so the result depends on
 * the order in which beats are visited.
 */
namespace Framebeat.Tools.Content;

/// <summary>
/// Writes the charts of a song from its score. Every note is placed on a percussive beat of the
/// score, so it sounds in the music at its hit time; the density, the note kinds, the second box,
/// the simultaneous notes and the speed changes grow with the chart's density level (0..4).
/// </summary>
internal sealed class ChartGenerator
{
    /// <summary>
    /// Resting vertical scale of the main box and of the second box (world units per unit of the
    /// square). The judge lines and their note holders sit inside the scaled square, so a scroll
    /// distance of 1 is the square's half height.
    /// </summary>
    private const float MainScaleY = 2.2f, SideScaleY = 1.8f;

    /// <summary>
    /// These numbers go into the document as noteType, so they are part of the file format and
    /// cannot be renumbered freely.
    /// </summary>
    private const int Tap = 0, Hold = 1, Drag = 2, Flick = 3, Point = 4, FullFlickPink = 5, FullFlickBlue = 6;
    /// <summary>
    /// Bit flags joined with |: a full flick gets 1 + 2 + 4 = 7, an accented tap 1 + 4 = 5.
    /// </summary>
    private const int Ripple = 1, FullLine = 2, CommonEffect = 4;

    /// <summary>Scroll speeds by density, in units of the box's square per second.</summary>
    private static readonly int[] BaseSpeed = [1, 1, 1, 2, 2];
    /// <summary>
    /// Lengths in steps, 16 to a bar, so 4 is one beat. PlaceNotes takes them in turn and starts
    /// over after the last.
    /// </summary>
    private static readonly int[] HoldLengths = [4, 8, 12, 6, 16, 10];

    private readonly Score score;
    private readonly SongSpec song;
    private readonly int density;
    private readonly int linesPerBox;
    /// <summary>
    /// Seeded from song and density, so the same score gives the same chart on each run. One number
    /// is drawn per Position call: an added or removed call shifts the positions of the notes that
    /// follow, and a second Source call on one instance would continue the sequence.
    /// </summary>
    private readonly Random random;

    /// <param name="score">The song's score.</param>
    /// <param name="density">0 (sparse) to 4 (dense).</param>
    /// <param name="linesPerBox">Judge lines of the box template: every chart box gets as many lines; the notes go on the first, the others stay empty (switched off at play).</param>
    public ChartGenerator(Score score, int density, int linesPerBox)
    {
        // PlaceNotes writes to lines[0], so a box needs at least one line.
        ArgumentOutOfRangeException.ThrowIfLessThan(linesPerBox, 1);
        this.score = score;
        song = score.Song;
        this.density = density;
        this.linesPerBox = linesPerBox;
        random = new Random(song.Seed * 31 + density);
    }

    /// <summary>The chart in its source form: lines carry "speed" events and no scroll curves (see <see cref="Charts.ChartCompiler"/>).</summary>
    public ChartDocument Source()
    {
        var chart = new ChartDocument();
        var main = NewBox();
        chart.boxes.Add(main);
        BoxDocument? side = null;
        // From density 2 on there is a second box; below that side stays null and the later steps
        // use the main box alone.
        if (density >= 2)
        {
            side = NewBox();
            chart.boxes.Add(side);
        }

        PlaceNotes(main, side);
        MainBoxEvents(main.boxEvents, side != null);
        if (side != null)
        {
            SideBoxEvents(side.boxEvents);
        }

        foreach (var box in chart.boxes)
        {
            foreach (var line in box.lines)
            {
                // With no second box side is null, the comparison is false, and the main box's
                // speeds are used.
                line.speed = SpeedEvents(box == side);
                // List.Sort does not keep the order of equal elements, so two notes with one hit
                // time may end up either way round.
                line.onlineNotes.Sort((a, b) => a.hitTime.CompareTo(b.hitTime));
                line.offlineNotes.Sort((a, b) => a.hitTime.CompareTo(b.hitTime));
                line.onlineNotesLength = line.onlineNotes.Count;
                line.offlineNotesLength = line.offlineNotes.Count;
            }
        }

        // Runs after both boxes are filled, since a note and its partner may sit in different
        // boxes.
        MarkSimultaneous(chart);
        chart.texts = Texts();
        return chart;
    }

    private BoxDocument NewBox()
    {
        var box = new BoxDocument();
        for (var i = 0; i < linesPerBox; i++)
        {
            box.lines.Add(new LineDocument());
        }

        return box;
    }

    /// <summary>
    /// Thins the beats out by density. The first step of a section is kept at any density, because
    /// full flicks and many holds start there.
    /// </summary>
    private bool Keep(Beat beat)
    {
        var s = beat.StepInBar;
        var strong = (beat.Drums & (Drum.Kick | Drum.Snare | Drum.Clap)) != 0;
        if (beat.BarInSection == 0 && s == 0)
        {
            return true;
        }

        // At density 0 a strong beat on step 4 is kept in a verse but dropped in a build, where
        // steps 0 and 8 remain. At density 1 a lone hat on step 2 is kept only in a chorus. At
        // density 3 what falls away is weak beats on odd steps outside choruses and builds.
        return density switch
        {
            0 => s % 4 == 0 && strong && !(beat.Kind == SectionKind.Build && s % 8 != 0),
            1 => (s % 4 == 0) || (s % 2 == 0 && (strong || beat.Kind == SectionKind.Chorus)),
            2 => s % 2 == 0 || strong,
            3 => strong || s % 2 == 0 || beat.Kind is SectionKind.Chorus or SectionKind.Build,
            _ => true,
        };
    }

    private void PlaceNotes(BoxDocument main, BoxDocument? side)
    {
        var fullFlicks = 0;
        var holdIndex = 0;
        // Index 0 is the online side and 1 the offline side, so a hold on one side does not
        // restrict the other. MinValue lets the first hold start at any time.
        var holdEnd = new[] { double.MinValue, double.MinValue };
        var holdX = new[] { 0f, 0f };
        foreach (var beat in score.Beats)
        {
            if (!Keep(beat))
            {
                continue;
            }

            var section = song.Sections[beat.Section];
            // Reads one entry past the beat's section, so SectionStarts must also hold the step
            // where the last section ends.
            var sectionEnd = score.SectionStarts[beat.Section + 1];
            var d = beat.Drums;
            var hatOnly = (d & (Drum.Kick | Drum.Snare | Drum.Clap)) == 0;
            // Picks the side of the line. Breaks and bridges are offline; from density 2 a verse
            // alternates in groups of four bars, so bars 4 to 7 are offline; from density 3 the
            // hats of a chorus alternate in groups of two, so bars 2 and 3 are offline.
            var offline = beat.Kind is SectionKind.Break or SectionKind.Bridge
                || (density >= 2 && beat.Kind == SectionKind.Verse && beat.BarInSection / 4 % 2 == 1)
                || (density >= 3 && beat.Kind == SectionKind.Chorus && hatOnly && beat.BarInSection / 2 % 2 == 1);
            var sideIndex = offline ? 1 : 0;
            var note = new NoteDocument { hitTime = (float)beat.Time, effect = CommonEffect };
            var sectionStart = beat.BarInSection == 0 && beat.StepInBar == 0;
            // The second box takes the weak beats of a chorus. The opening beat is left out, so
            // its full flick stays on the main box.
            var useSide = side != null && beat.Kind == SectionKind.Chorus && hatOnly && !sectionStart;

            if (sectionStart && (beat.Kind is SectionKind.Chorus or SectionKind.Bridge or SectionKind.Break) && (density > 0 || beat.Kind == SectionKind.Chorus))
            {
                // The colour follows the parity of section and density, while the turning
                // direction alternates with each full flick placed. At density 0 only choruses
                // open with one.
                note.noteType = (beat.Section + density) % 2 == 0 ? FullFlickPink : FullFlickBlue;
                note.isClockwise = fullFlicks % 2 == 1;
                note.effect = Ripple | FullLine | CommonEffect;
                note.positionX = 0;
                fullFlicks++;
            }
            else if (beat.StepInBar == 0 && !useSide && beat.Time >= holdEnd[sideIndex]
                     && (beat.Kind is SectionKind.Break or SectionKind.Intro or SectionKind.Bridge
                         || (density >= 1 && beat.Kind == SectionKind.Verse && beat.BarInSection % 2 == 0)
                         || (density >= 3 && beat.Kind == SectionKind.Outro)))
            {
                var length = HoldLengths[holdIndex++ % HoldLengths.Length];
                // Both values are in steps; the cut keeps the tail from running into the next
                // section.
                length = Math.Min(length, sectionEnd - beat.Step);
                note.noteType = Hold;
                note.holdTime = (float)(length * song.StepLength);
                note.positionX = Position(beat);
                // The margin outweighs the rounding of holdTime to float, so a beat exactly at the
                // tail's end still counts as held. After a 16-step hold the next downbeat
                // therefore cannot start another hold on that side.
                holdEnd[sideIndex] = beat.Time + note.holdTime + 1e-6;
                holdX[sideIndex] = note.positionX;
            }
            else if ((d & Drum.Clap) != 0 && (d & Drum.Kick) == 0)
            {
                // Tested before the snare branch, so a clap and snare together become a point
                // note, while a clap with a kick goes on to the branches below.
                note.noteType = Point;
                note.positionX = Position(beat);
            }
            else if (hatOnly)
            {
                // Density 0 keeps weak beats only at the start of a section, so a tap here is such
                // an opening beat.
                note.noteType = density == 0 ? Tap : Drag;
                // The sine places runs of hats along a wave that repeats about every 14 steps,
                // without drawing a random number.
                note.positionX = Round(0.65f * MathF.Sin(beat.Step * 0.45f));
            }
            else if ((d & Drum.Snare) != 0 && ((d & Drum.Accent) != 0 || (beat.BarInSection % 4 == 3 && beat.StepInBar == 12)))
            {
                // Reached by accented snares and by the snare on step 12 of every fourth bar of a
                // section, that is bars 3, 7 and so on.
                note.noteType = Flick;
                note.effect = Ripple | CommonEffect;
                note.positionX = Position(beat);
            }
            else
            {
                note.noteType = Tap;
                note.positionX = Position(beat);
                if ((d & Drum.Accent) != 0)
                {
                    note.effect = Ripple | CommonEffect;
                }
            }

            // Moves a note away from a hold still running on the same side. With the hold at 0.3
            // and the note at 0.1 the gap is 0.2, so the note goes to 0.3 - 0.7 = -0.4. Moving
            // towards the centre keeps it within the range of Round.
            if (note.noteType != Hold && beat.Time < holdEnd[sideIndex] && Math.Abs(note.positionX - holdX[sideIndex]) < 0.45f)
            {
                note.positionX = Round(holdX[sideIndex] > 0 ? holdX[sideIndex] - 0.7f : holdX[sideIndex] + 0.7f);
            }

            // Notes go on the first line of a box; its other lines stay empty.
            var line = (useSide ? side! : main).lines[0];
            (offline ? line.offlineNotes : line.onlineNotes).Add(note);

            if (Double(beat, note))
            {
                // The partner shares the hit time exactly, which MarkSimultaneous relies on. It is
                // mirrored, so 0.45 becomes -0.45; near the centre the mirror image would nearly
                // cover the note, so 0.2 is shifted by 0.7 to -0.5 instead. Beside a hold the
                // partner is a tap.
                var partner = new NoteDocument
                {
                    noteType = note.noteType == Hold ? Tap : note.noteType,
                    hitTime = note.hitTime,
                    effect = CommonEffect,
                    positionX = Math.Abs(note.positionX) < 0.3f ? Round(note.positionX + (note.positionX < 0 ? 0.7f : -0.7f)) : -note.positionX,
                };
                // In a chorus with two boxes the partner goes to the second box, on its online
                // side, at half the note's position: 0.6 becomes 0.3.
                if (side != null && beat.Kind == SectionKind.Chorus)
                {
                    partner.positionX = Round(note.positionX * 0.5f);
                    side.lines[0].onlineNotes.Add(partner);
                }
                else
                {
                    (offline ? line.offlineNotes : line.onlineNotes).Add(partner);
                }
            }
        }
    }

    /// <summary>Whether a second note is hit together with this one.</summary>
    private bool Double(Beat beat, NoteDocument note)
    {
        // Full flicks stand alone, so the opening beat of a chorus gets no partner at any density.
        if (note.noteType is FullFlickPink or FullFlickBlue)
        {
            return false;
        }

        var downbeat = beat.StepInBar == 0;
        var kick = (beat.Drums & Drum.Kick) != 0;
        // Pairs grow with density: chorus downbeats of bars 2, 6 and so on at 0, of odd bars at 1,
        // of each bar after the opening flick at 2. Density 3 pairs kicks on steps 0 and 8 of
        // choruses and builds, and density 4 pairs kicks on any step there and in verses.
        return density switch
        {
            0 => beat.Kind == SectionKind.Chorus && downbeat && beat.BarInSection % 4 == 2,
            1 => beat.Kind == SectionKind.Chorus && downbeat && beat.BarInSection % 2 == 1,
            2 => beat.Kind == SectionKind.Chorus && downbeat,
            3 => beat.Kind is SectionKind.Chorus or SectionKind.Build && kick && beat.StepInBar % 8 == 0,
            _ => beat.Kind is SectionKind.Chorus or SectionKind.Build or SectionKind.Verse && kick,
        };
    }

    /// <summary>
    /// Kicks lean left and snares right, with the kick deciding when both sound. The lead melody
    /// then shifts the note by its pitch: 22 semitones above the root adds 12 / 24 = 0.5, moving a
    /// kick from -0.45 to 0.05. A random part and a slow sine add up to 0.2 each way.
    /// </summary>
    private float Position(Beat beat)
    {
        float x;
        if ((beat.Drums & Drum.Kick) != 0)
        {
            x = -0.45f;
        }
        else if ((beat.Drums & Drum.Snare) != 0)
        {
            x = 0.45f;
        }
        else
        {
            x = 0;
        }

        // NaN marks a beat without a lead note; in the sum it would make the position NaN as well.
        if (!double.IsNaN(beat.LeadMidi))
        {
            x += (float)((beat.LeadMidi - song.RootMidi - 10) / 24.0);
        }

        x += (float)(random.NextDouble() - 0.5) * 0.4f + 0.2f * MathF.Sin(beat.Step * 0.31f);
        return Round(x);
    }

    /// <summary>
    /// Clamps to -0.85..0.85 and snaps to steps of 0.05: 0.43 becomes 8.6, rounds to 9 and gives
    /// 0.45.
    /// </summary>
    private static float Round(float x) => MathF.Round(Math.Clamp(x, -0.85f, 0.85f) * 20) / 20;

    private static void MarkSimultaneous(ChartDocument chart)
    {
        var all = chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes)).ToList();
        // Groups by exact float equality. That works because partners copy the hit time, so a time
        // computed another way could miss its group by a rounding error.
        foreach (var group in all.GroupBy(n => n.hitTime))
        {
            var shared = group.Count() > 1;
            foreach (var n in group)
            {
                n.hasOther = shared;
            }
        }
    }

    private float T(int step) => (float)song.StepTime(step);

    /// <summary>
    /// Takes a section index. Callers that need the end of the last section use a time based on the
    /// song length instead.
    /// </summary>
    private float SectionTime(int section) => T(score.SectionStarts[section]);

    /// <summary>
    /// The line's speed events in units of the box's square per second (a note shows 1 / speed seconds
    /// before its hit). Speeds are whole numbers and change linearly: the scroll distance is summed in
    /// steps that keep two decimals, which follows only such speeds.
    /// </summary>
    private List<EventDocument> SpeedEvents(bool sideBox)
    {
        // The changes lie on the summation's 0.01 s grid, where the sum has no error.
        float OnGrid(float t) => MathF.Round(t * 100) / 100;
        var events = new List<EventDocument>();
        var baseSpeed = BaseSpeed[Math.Min(density, 4)];
        var length = (float)song.Length;
        // Covers the lead-in, so that speed is defined from time 0 until the first section starts.
        events.Add(Span(0, OnGrid(SectionTime(0)), baseSpeed, baseSpeed));
        for (var i = 0; i < song.Sections.Length; i++)
        {
            var kind = song.Sections[i].Kind;
            var start = OnGrid(SectionTime(i));
            var end = OnGrid(i + 1 < song.Sections.Length ? SectionTime(i + 1) : length);
            // Speeds for the main box. At density 3 the base of 2 becomes 3 in a chorus and 1 in a
            // break, intro or bridge. At density 0 an intro would come to 0, which the next
            // statement raises to 1 so that notes keep moving.
            var speed = baseSpeed + kind switch
            {
                SectionKind.Break or SectionKind.Intro => -1,
                SectionKind.Chorus => density >= 2 ? 1 : 0,
                SectionKind.Bridge => density >= 3 ? -1 : 0,
                _ => 0,
            };
            // The second box keeps one speed throughout, so section changes affect the main box
            // alone.
            speed = sideBox ? baseSpeed : Math.Max(1, speed);
            if (!sideBox && density >= 3 && kind == SectionKind.Build)
            {
                // A build accelerates the notes into the next section.
                events.Add(Span(start, end, Math.Max(1, baseSpeed - 1), baseSpeed + 1));
            }
            else
            {
                events.Add(Span(start, end, speed, speed));
            }
        }

        return events;
    }

    /// <summary>
    /// Equal start and end times give an event without duration, used below to state a resting
    /// value.
    /// </summary>
    private static EventDocument Span(float start, float end, float from, float to, CurveDocument? curve = null) => new()
    {
        startTime = start,
        endTime = end,
        startValue = from,
        endValue = to,
        curve = curve ?? CurveDocument.Linear(),
    };

    private void MainBoxEvents(BoxEventsDocument e, bool hasSide)
    {
        var length = (float)song.Length;
        // A bar has 16 steps and a beat 4.
        var bar = (float)(song.StepLength * 16);
        var beat = (float)(song.StepLength * 4);
        var first = SectionTime(0);
        var last = SectionTime(song.Sections.Length - 1);

        // The box is fully visible 0.1 s before the first section and gone 0.3 s before the song
        // ends.
        e.alpha.Add(Span(0, first - 0.1f, 0, 1, CurveDocument.EaseOut()));
        e.alpha.Add(Span(length - 1.8f, length - 0.3f, 1, 0, CurveDocument.EaseIn()));
        e.lineAlpha.Add(Span(0, first - 0.1f, 0, 1));
        e.scaleX.Add(Span(0, first, 2.6f, 3.2f, CurveDocument.EaseOut()));
        e.scaleY.Add(Span(0, first, 1.6f, MainScaleY, CurveDocument.EaseOut()));
        e.centerX.Add(Span(0, 0, 0.5f, 0.5f));
        e.centerY.Add(Span(0, 0, 0.5f, 0.5f));
        e.moveX.Add(Span(0, 0, 0, 0));
        e.moveY.Add(Span(0, 0, 0, 0));
        e.rotate.Add(Span(0, 0, 0, 0));

        var direction = 1;
        for (var i = 0; i < song.Sections.Length; i++)
        {
            var section = song.Sections[i];
            var start = SectionTime(i);
            // The last section's effects stop 2 s before the end, which leaves that time for the
            // closing scale and the fade.
            var end = i + 1 < song.Sections.Length ? SectionTime(i + 1) : length - 2;
            switch (section.Kind)
            {
                case SectionKind.Chorus:
                    // A pulse on the downbeat, a sway on every bar; with a second box the main box moves left.
                    e.scaleX.Add(Span(start, start + beat, 3.5f, 3.2f, CurveDocument.EaseOut()));
                    // The pulse starts enlarged and falls back to the resting scale within a beat,
                    // so the next scale event starts from the value this one left.
                    e.scaleY.Add(Span(start, start + beat, 2.45f, MainScaleY, CurveDocument.EaseOut()));
                    if (hasSide)
                    {
                        e.centerX.Add(Span(start, start + beat, 0.5f, 0.33f, CurveDocument.EaseInOut()));
                        e.centerX.Add(Span(end - beat, end, 0.33f, 0.5f, CurveDocument.EaseInOut()));
                    }

                    for (var b = 0; b < section.Bars; b++)
                    {
                        var t = start + b * bar;
                        var to = b % 2 == 0 ? 0.12f : -0.12f;
                        // Each bar begins where the previous one ended. Over four bars the sway
                        // runs 0 to 0.12, to -0.12, to 0.12 and back to 0, so the section leaves
                        // no offset behind.
                        var from = b == 0 ? 0 : -to;
                        e.moveX.Add(Span(t, t + bar, from, b == section.Bars - 1 ? 0 : to, CurveDocument.EaseInOut()));
                    }

                    break;
                case SectionKind.Break or SectionKind.Bridge:
                    // Lean one way and the other on each bar; the line dims and comes back.
                    for (var b = 0; b < section.Bars; b++)
                    {
                        var t = start + b * bar;
                        // Chained like the chorus sway, with 8 degrees. The sign of direction
                        // flips after each break or bridge, so the next one leans the opposite way
                        // first.
                        var angle = (b % 2 == 0 ? 8f : -8f) * direction;
                        var from = b == 0 ? 0 : -angle;
                        e.rotate.Add(Span(t, t + bar, from, b == section.Bars - 1 ? 0 : angle, CurveDocument.EaseInOut()));
                    }

                    direction = -direction;
                    // Dimming takes the first bar and recovery the last, so the section needs at
                    // least two bars or the events overlap. The same holds for centerY below.
                    e.lineAlpha.Add(Span(start, start + bar, 1, 0.45f, CurveDocument.EaseOut()));
                    e.lineAlpha.Add(Span(end - bar, end, 0.45f, 1, CurveDocument.EaseIn()));
                    e.centerY.Add(Span(start, start + bar, 0.5f, 0.56f, CurveDocument.EaseInOut()));
                    e.centerY.Add(Span(end - bar, end, 0.56f, 0.5f, CurveDocument.EaseInOut()));
                    break;
                case SectionKind.Build:
                    e.moveY.Add(Span(start, end - beat, 0, 0.08f, CurveDocument.EaseIn()));
                    // Overshoot drops past 0 and settles there, so the box is back at rest when
                    // the next section begins.
                    e.moveY.Add(Span(end - beat, end, 0.08f, 0, CurveDocument.Overshoot()));
                    if (density >= 3)
                    {
                        // A full turn into the chorus.
                        e.rotate.Add(Span(end - 2 * beat, end, 0, 360, CurveDocument.EaseInOut()));
                        // Puts the angle back from 360 to 0. The picture is the same, but later
                        // rotations start from 0 and would otherwise unwind the full turn.
                        e.rotate.Add(Span(end, end, 0, 0));
                    }

                    break;
            }

            if (i == song.Sections.Length - 1 && last > 0)
            {
                // Starts where the last section's effects end and shrinks the box while it fades
                // out.
                e.scaleX.Add(Span(end, length - 0.3f, 3.2f, 2.4f, CurveDocument.EaseIn()));
                e.scaleY.Add(Span(end, length - 0.3f, MainScaleY, 1.4f, CurveDocument.EaseIn()));
            }
        }

        foreach (var list in e.All)
        {
            // Events were appended per section and per effect; rising start times are what lets
            // the overlap check compare neighbours.
            list.Sort((a, b) => a.startTime.CompareTo(b.startTime));
        }
    }

    private void SideBoxEvents(BoxEventsDocument e)
    {
        var beat = (float)(song.StepLength * 4);
        // The second box rests invisible, with its line dark as well, and appears for choruses
        // only.
        e.alpha.Add(Span(0, 0, 0, 0));
        e.lineAlpha.Add(Span(0, 0, 0, 0));
        e.centerX.Add(Span(0, 0, 0.7f, 0.7f));
        e.centerY.Add(Span(0, 0, 0.5f, 0.5f));
        e.scaleX.Add(Span(0, 0, 2.0f, 2.0f));
        e.scaleY.Add(Span(0, 0, SideScaleY, SideScaleY));
        e.moveX.Add(Span(0, 0, 0, 0));
        e.moveY.Add(Span(0, 0, 0, 0));
        e.rotate.Add(Span(0, 0, 0, 0));
        for (var i = 0; i < song.Sections.Length; i++)
        {
            if (song.Sections[i].Kind != SectionKind.Chorus)
            {
                continue;
            }

            var start = SectionTime(i);
            var end = i + 1 < song.Sections.Length ? SectionTime(i + 1) : (float)song.Length - 2;
            // The fade-in uses the beat before the chorus and the fade-out its last beat. Two
            // choruses in a row would put both on the same beat, so another section has to lie
            // between them.
            e.alpha.Add(Span(start - beat, start, 0, 1, CurveDocument.EaseOut()));
            e.alpha.Add(Span(end - beat, end, 1, 0, CurveDocument.EaseIn()));
            e.lineAlpha.Add(Span(start - beat, start, 0, 1));
            e.lineAlpha.Add(Span(end - beat, end, 1, 0));
            e.moveY.Add(Span(start - beat, start, -0.3f, 0, CurveDocument.Overshoot()));
            // One slow tilt across the whole chorus, from -6 to 6 degrees, in contrast to the main
            // box's sway per bar.
            e.rotate.Add(Span(start, end, -6, 6, CurveDocument.EaseInOut()));
            e.scaleX.Add(Span(start, start + beat, 2.3f, 2.0f, CurveDocument.EaseOut()));
            e.scaleY.Add(Span(start, start + beat, 2.1f, SideScaleY, CurveDocument.EaseOut()));
            e.centerY.Add(Span(start, end, 0.5f, 0.44f, CurveDocument.EaseInOut()));
            e.moveX.Add(Span(start, end, 0.05f, -0.05f, CurveDocument.Linear()));
        }

        foreach (var list in e.All)
        {
            list.Sort((a, b) => a.startTime.CompareTo(b.startTime));
        }
    }

    private List<TextDocument> Texts()
    {
        var texts = new List<TextDocument>();
        for (var i = 0; i < song.Sections.Length; i++)
        {
            var caption = song.Sections[i].Caption;
            if (caption == null)
            {
                continue;
            }

            // The first section's caption acts as a title: it appears at 0.1 s, during the
            // lead-in, for 2.6 s. Later captions start with their section and last one bar.
            var start = i == 0 ? 0.1f : SectionTime(i);
            var duration = i == 0 ? 2.6f : (float)(song.StepLength * 16);
            var large = i == 0;
            // The title stays centred and rises slightly, while later captions are smaller and
            // slide from 0.35 to 0.65 at a fixed height.
            texts.Add(new TextDocument
            {
                startTime = start,
                endTime = start + duration,
                size = large ? 64 : 44,
                text = caption,
                moveX = Span(start, start + duration, large ? 0.5f : 0.35f, large ? 0.5f : 0.65f, CurveDocument.EaseOut()),
                moveY = Span(start, start + duration, large ? 0.78f : 0.86f, large ? 0.82f : 0.86f, CurveDocument.EaseOut()),
            });
        }

        return texts;
    }
}
