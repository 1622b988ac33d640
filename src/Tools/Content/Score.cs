namespace Framebeat.Tools.Content;

/// <summary>A sustained lead note of the score (hold notes follow these where they can).</summary>
internal sealed record LeadNote(int Step, int Length, double Midi);

/// <summary>The score laid out in time: the percussive beats and the lead line.</summary>
internal sealed class Score
{
    public Score(SongSpec song)
    {
        Song = song;
        var random = new Random(song.Seed);
        var step = 0;
        for (var si = 0; si < song.Sections.Length; si++)
        {
            var section = song.Sections[si];
            SectionStarts.Add(step);
            var melody = Melody(section, random);
            for (var bar = 0; bar < section.Bars; bar++)
            {
                for (var s = 0; s < 16; s++, step++)
                {
                    var drums = Drum.None;
                    drums |= Hit(section.Kick[s], Drum.Kick);
                    drums |= Hit(section.Snare[s], Drum.Snare);
                    drums |= section.Hat[s] switch { 'x' or 'X' => Drum.Hat, 'o' => Drum.OpenHat, _ => Drum.None };
                    drums |= Hit(section.Clap[s], Drum.Clap);
                    if (section.Kick[s] == 'X' || section.Snare[s] == 'X' || section.Clap[s] == 'X' || section.Hat[s] == 'X')
                    {
                        drums |= Drum.Accent;
                    }

                    // The first beat of every section is marked, so a section always starts on a hit.
                    if (bar == 0 && s == 0)
                    {
                        drums |= Drum.Accent | (drums == Drum.None ? Drum.Clap : Drum.None);
                    }

                    var lead = melody.TryGetValue(bar * 16 + s, out var m) ? m : double.NaN;
                    if (drums != Drum.None)
                    {
                        Beats.Add(new Beat(step, song.StepTime(step), drums, si, section.Kind, bar, s, lead));
                    }
                }
            }

            foreach (var (offset, (length, midi)) in MelodyNotes(section, melody))
            {
                Lead.Add(new LeadNote(SectionStarts[si] + offset, length, midi));
            }
        }

        SectionStarts.Add(step);
    }

    public SongSpec Song { get; }

    public List<Beat> Beats { get; } = [];

    public List<LeadNote> Lead { get; } = [];

    /// <summary>The first step of every section, and the total step count at the end.</summary>
    public List<int> SectionStarts { get; } = [];

    public double Pitch(int degree, int octave = 0)
    {
        var scale = Song.Scale;
        var o = Math.DivRem(degree, scale.Length, out var d);
        if (d < 0)
        {
            d += scale.Length;
            o--;
        }

        return Song.RootMidi + scale[d] + 12 * (o + octave);
    }

    public double[] ChordPitches(int degree) => [Pitch(degree, 0), Pitch(degree + 2, 0), Pitch(degree + 4, 0), Pitch(degree + 6, 0)];

    /// <summary>Renders the score into the synthesizer's buffer.</summary>
    public float[] Render()
    {
        var song = Song;
        var synth = new Synth(Synth.ToSample(song.Length), song.Seed);
        var stepLength = song.StepLength;
        var step = 0;
        for (var si = 0; si < song.Sections.Length; si++)
        {
            var section = song.Sections[si];
            for (var bar = 0; bar < section.Bars; bar++)
            {
                var chord = section.Chords[bar % section.Chords.Length];
                var barTime = song.StepTime(step);
                var padGain = section.Kind is SectionKind.Break or SectionKind.Intro ? 0.34f : 0.26f;
                synth.Chord(barTime, 16 * stepLength, ChordPitches(chord), padGain, ToneShape.Pad);
                for (var s = 0; s < 16; s++, step++)
                {
                    var t = song.StepTime(step);
                    Percussion(synth, section, s, t, bar == 0 && s == 0);
                    Bass(synth, section, s, t, chord, stepLength);
                }

                if (bar == section.Bars - 1 && si + 1 < song.Sections.Length && song.Sections[si + 1].Kind == SectionKind.Chorus)
                {
                    synth.Sweep(barTime, 15 * stepLength, 0.18f);
                }
            }
        }

        foreach (var note in Lead)
        {
            var t = song.StepTime(note.Step);
            synth.Tone(t, note.Length * stepLength * 0.95, note.Midi, 0.2f, ToneShape.Lead);
            synth.Tone(t, note.Length * stepLength * 0.95, note.Midi + 12, 0.045f, ToneShape.Bell);
        }

        // The final chord rings out over the tail.
        var last = song.Sections[^1];
        synth.Chord(song.StepTime(step), SongSpec.Tail - 0.6, ChordPitches(last.Chords[0]), 0.3f, ToneShape.Pad);
        synth.Kick(song.StepTime(step), 0.8f);
        synth.Master(Beats.Select(b => b.Time));
        return synth.Buffer;
    }

    private static Drum Hit(char c, Drum drum) => c is 'x' or 'X' ? drum : Drum.None;

    private static void Percussion(Synth synth, SectionSpec section, int s, double t, bool sectionStart)
    {
        var accent = 1f;
        if (section.Kick[s] is 'x' or 'X')
        {
            synth.Kick(t, section.Kick[s] == 'X' ? 0.95f : 0.8f);
        }

        if (section.Snare[s] is 'x' or 'X')
        {
            synth.Snare(t, section.Snare[s] == 'X' ? 0.55f : 0.42f);
        }

        switch (section.Hat[s])
        {
            case 'x':
                synth.Hat(t, s % 4 == 0 ? 0.26f * accent : 0.19f, false);
                break;
            case 'X':
                synth.Hat(t, 0.3f, false);
                break;
            case 'o':
                synth.Hat(t, 0.2f, true);
                break;
        }

        if (section.Clap[s] is 'x' or 'X')
        {
            synth.Clap(t, section.Clap[s] == 'X' ? 0.5f : 0.38f);
        }

        if (sectionStart)
        {
            synth.Tick(t, 0.12f);
            if (section.Kick[s] is not ('x' or 'X') && section.Snare[s] is not ('x' or 'X') && section.Clap[s] is not ('x' or 'X'))
            {
                synth.Clap(t, 0.4f);
            }
        }
    }

    private void Bass(Synth synth, SectionSpec section, int s, double t, int chord, double stepLength)
    {
        var c = section.Bass[s];
        if (c is not ('x' or 'o' or '5'))
        {
            return;
        }

        var length = 1;
        while (s + length < 16 && section.Bass[s + length] == '-')
        {
            length++;
        }

        var midi = Pitch(chord, -2) + (c == 'o' ? 12 : 0);
        if (c == '5')
        {
            midi = Pitch(chord + 4, -2);
        }

        synth.Tone(t, length * stepLength * 0.9, midi, 0.42f, ToneShape.Bass);
    }

    /// <summary>The lead pitch at each step of a section where a lead note starts.</summary>
    private Dictionary<int, double> Melody(SectionSpec section, Random random)
    {
        var result = new Dictionary<int, double>();
        var degree = 7 + random.Next(3);
        for (var bar = 0; bar < section.Bars; bar++)
        {
            var chord = section.Chords[bar % section.Chords.Length];
            for (var s = 0; s < 16; s++)
            {
                if (section.Lead[s] != 'x')
                {
                    continue;
                }

                // A random walk that prefers the chord's tones on strong steps.
                degree += random.Next(-2, 3);
                degree = Math.Clamp(degree, 5, 12);
                if (s % 4 == 0)
                {
                    var tones = new[] { chord, chord + 2, chord + 4, chord + 7, chord + 9, chord + 11 };
                    degree = tones.OrderBy(d => Math.Abs(d - degree)).First();
                }

                result[bar * 16 + s] = Pitch(degree, 0);
            }
        }

        return result;
    }

    private static IEnumerable<(int Offset, (int Length, double Midi))> MelodyNotes(SectionSpec section, Dictionary<int, double> melody)
    {
        foreach (var (offset, midi) in melody.OrderBy(p => p.Key))
        {
            var s = offset % 16;
            var length = 1;
            while (s + length < 16 && section.Lead[s + length] == '-')
            {
                length++;
            }

            yield return (offset, (length, midi));
        }
    }
}
