namespace Library.AutoChart;

/// <summary>
/// Analyses decoded audio for charting: onsets, tempo and beats (the tempo may change), onsets near the
/// beat grid moved onto it, sections by loudness, sustained tones and strong accents. Deterministic: the
/// same samples give the same analysis, whatever the number of threads.
/// </summary>
public static class SongAnalyzer
{
    /// <summary>Seconds within which an onset is moved onto the beat grid.</summary>
    public const double SnapWindow = 0.02;

    /// <summary>Onsets farther than this from every grid point (seconds) are dropped.</summary>
    public const double OffGridLimit = 0.035;

    /// <summary>The subdivisions of a beat onto which onsets snap.</summary>
    private static readonly int[] Subdivisions = [4, 3];

    /// <summary>
    /// Seconds the strength peaks before the sound starts: the analysis frames are centred on their time, so
    /// a sharp attack shows in a frame's later half (12 ms on plucked tones; the attacks of real instruments rise more slowly and peak later). Added to every time.
    /// </summary>
    public const double DetectorLead = 0.004;

    /// <summary>Tempo range searched, beats per minute.</summary>
    public const double SlowestBpm = 60, FastestBpm = 220;

    /// <summary>A slow tempo whose every sixteenth carries notes is read as half time of the tempo twice as fast, up to this one.</summary>
    public const double HalfTimeBelow = 105, DoubledUpTo = 210;

    /// <summary>How often, against its off-beat eighths, a slow tempo's off-beat sixteenths must carry an onset for it to read as half time.</summary>
    public const double HalfTimeFill = 0.5;

    /// <summary>Two onsets closer than this share of a beat (or <see cref="CloseSeconds"/>, if less) are one note: the weaker goes.</summary>
    public const double CloseBeats = 0.19, CloseSeconds = 0.1;

    /// <summary>Analyses <paramref name="audio"/>; <paramref name="progress"/> gets 0 … 1 (from worker threads).</summary>
    public static SongAnalysis Analyze(PcmAudio audio, Action<double>? progress, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(audio);
        var features = SpectralFeatures.Compute(audio, p => progress?.Invoke(p * 0.85), cancel);
        if (features.Rms < SpectralFeatures.SilenceRms)
        {
            progress?.Invoke(1);
            return new SongAnalysis
            {
                Seconds = audio.Seconds,
                Silent = true,
                Onsets = [],
                Beats = [],
                FirstDownbeat = 0,
                MainBpm = 0,
                Tempos = [],
                Sections = [],
                LoudnessPerSecond = [],
                PitchPerSecond = [],
            };
        }

        cancel.ThrowIfCancellationRequested();
        CenterLoudness(features);
        var onsets = DetectOnsets(features);
        cancel.ThrowIfCancellationRequested();
        var beats = BeatTracker.Track(features.Flux, features.FrameRate, SlowestBpm, FastestBpm);
        progress?.Invoke(0.92);
        var beatTimes = HalfTimeDoubled(ThreeForTwo(beats.Select(b => (b / features.FrameRate) + DetectorLead).ToArray(), onsets), onsets);
        Snap(onsets, beatTimes);
        FindSustains(onsets, features, beatTimes);
        MarkAccents(onsets, [SectionFinder.Whole(features)]);
        int downbeat = FirstDownbeat(beatTimes, onsets);
        var sections = SectionFinder.Find(features, beatTimes, downbeat);
        MarkAccents(onsets, sections);
        RankOnsets(onsets);
        var (main, tempos) = Tempos(beatTimes);
        progress?.Invoke(1);
        return new SongAnalysis
        {
            Seconds = audio.Seconds,
            Silent = false,
            Onsets = onsets,
            Beats = beatTimes,
            FirstDownbeat = downbeat,
            MainBpm = main,
            Tempos = tempos,
            Sections = sections,
            LoudnessPerSecond = PerSecond(features.Loudness, features.FrameRate),
            PitchPerSecond = PerSecond(features.Pitch, features.FrameRate),
        };
    }

    /// <summary>Makes the loudness relative to the median of its audible frames.</summary>
    private static void CenterLoudness(SpectralFeatures f)
    {
        var sorted = f.Loudness.Where(v => v > -60).Order().ToArray();
        float median = sorted.Length > 0 ? sorted[sorted.Length / 2] : 0;
        for (int i = 0; i < f.Count; i++)
        {
            f.Loudness[i] -= median;
        }
    }

    private static List<Onset> DetectOnsets(SpectralFeatures f)
    {
        var onsets = new List<Onset>();
        foreach (var (frame, salience) in OnsetPicker.Pick(f.Flux, f.FrameRate))
        {
            // The rise of each band over the 30 ms before the onset.
            int before = Math.Max(0, frame - 6), after = Math.Min(f.Count - 1, frame + 2);
            float low = Math.Max(0, f.Low[after] - f.Low[before]);
            float mid = Math.Max(0, f.Mid[after] - f.Mid[before]);
            float high = Math.Max(0, f.High[after] - f.High[before]);
            float sum = low + mid + high;
            if (sum <= 0)
            {
                (low, mid, high, sum) = (0, 1, 0, 1);
            }

            double time = f.Seconds(frame) + DetectorLead;
            onsets.Add(new Onset
            {
                Time = time,
                DetectedTime = time,
                Salience = salience,
                Low = low / sum,
                Mid = mid / sum,
                High = high / sum,
                Pitch = f.Pitch[Math.Min(f.Count - 1, frame + 4)],
            });
        }

        return onsets;
    }

    /// <summary>
    /// Beats of one and a half true beats: when as many onsets fall on both triplet points of the beat as on the
    /// off-beat eighth, and at least half as many as on the beat, the triplets are a steady eighth layer of
    /// a tempo half as fast again (a shuffle fills only the later triplet). Then the beats are every two of those
    /// eighths, on whichever beats carry the stronger onsets.
    /// </summary>
    internal static double[] ThreeForTwo(double[] beats, List<Onset> onsets)
    {
        if (beats.Length < 8 || onsets.Count == 0)
        {
            return beats;
        }

        // Onsets near each twelfth of the beat.
        var share = new double[12];
        int counted = 0;
        foreach (var o in onsets)
        {
            int i = Array.BinarySearch(beats, o.DetectedTime);
            i = i < 0 ? ~i : i;
            if (i < 1 || i >= beats.Length)
            {
                continue;
            }

            double a = beats[i - 1], length = beats[i] - a, r = (o.DetectedTime - a) / length;
            double near = Math.Min(0.025, length / 12) / length;
            counted++;
            for (int k = 0; k < 12; k += 2)
            {
                double d = Math.Abs(r - (k / 12.0));
                if (Math.Min(d, 1 - d) <= near)
                {
                    share[k]++;
                }
            }
        }

        double beat = share[0], half = share[6], first = share[4], second = share[8];
        if (counted == 0 || Math.Min(first, second) < Math.Max(half, beat * 0.5) || 60 / (Median(Intervals(beats)) / 1.5) > FastestBpm)
        {
            return beats;
        }

        // New beats every two thirds of an old one, from an old beat of either parity.
        var times = onsets.Select(o => o.DetectedTime).ToArray();
        var weights = onsets.Select(o => (double)o.Salience).ToArray();
        double[] Grid(int start)
        {
            var grid = new List<double>();
            for (double x = start; x <= beats.Length - 1 + 1e-9; x += 2.0 / 3)
            {
                int i = Math.Min((int)Math.Floor(x + 1e-9), beats.Length - 2);
                grid.Add(beats[i] + ((x - i) * (beats[i + 1] - beats[i])));
            }

            return [.. grid];
        }

        double OnBeats(double[] grid)
        {
            double sum = 0;
            foreach (double g in grid)
            {
                int k = Array.BinarySearch(times, g - 0.025);
                for (k = k < 0 ? ~k : k; k < times.Length && times[k] <= g + 0.025; k++)
                {
                    sum += weights[k];
                }
            }

            return sum;
        }

        var even = Grid(0);
        var odd = Grid(1);
        return OnBeats(odd) > OnBeats(even) ? odd : even;
    }

    private static double[] Intervals(double[] beats)
    {
        var intervals = new double[beats.Length - 1];
        for (int i = 1; i < beats.Length; i++)
        {
            intervals[i - 1] = beats[i] - beats[i - 1];
        }

        return intervals;
    }

    /// <summary>
    /// Half time: a steady run of notes on the off-beat sixteenths of a slow tempo (hats on every eighth of a
    /// drum-and-bass groove whose kick and snare take a bar of the fast tempo each) is the eighths of the tempo
    /// twice as fast, the way such music is counted. Then a beat is added between every two.
    /// </summary>
    internal static double[] HalfTimeDoubled(double[] beats, List<Onset> onsets)
    {
        if (beats.Length < 8 || onsets.Count == 0)
        {
            return beats;
        }

        double bpm = 60 / Median(Intervals(beats));
        if (bpm >= HalfTimeBelow || bpm * 2 > DoubledUpTo)
        {
            return beats;
        }

        var times = onsets.Select(o => o.DetectedTime).ToArray();
        bool Has(double at, double near)
        {
            int k = Array.BinarySearch(times, at - near);
            k = k < 0 ? ~k : k;
            return k < times.Length && times[k] <= at + near;
        }

        int eighths = 0, sixteenths = 0;
        for (int i = 1; i < beats.Length; i++)
        {
            double a = beats[i - 1], length = beats[i] - a, near = Math.Min(0.03, length / 8);
            eighths += Has(a + (length / 2), near) ? 1 : 0;
            sixteenths += (Has(a + (length / 4), near) ? 1 : 0) + (Has(a + (3 * length / 4), near) ? 1 : 0);
        }

        // Sixteenths (two a beat) as well filled as the eighths, in proportion: an eighth layer of the double tempo.
        if (eighths == 0 || sixteenths / 2.0 < eighths * HalfTimeFill)
        {
            return beats;
        }

        var doubled = new double[(beats.Length * 2) - 1];
        for (int i = 0; i < beats.Length; i++)
        {
            doubled[2 * i] = beats[i];
            if (i + 1 < beats.Length)
            {
                doubled[(2 * i) + 1] = (beats[i] + beats[i + 1]) / 2;
            }
        }

        return doubled;
    }

    /// <summary>
    /// Drops the onsets that lie farther than <see cref="OffGridLimit"/> from every point of the beat grid
    /// (sixteenths and triplets of each beat: flams, echoes and noise between the notes), moves those within
    /// <see cref="SnapWindow"/> of a point onto it, and gives every onset its position in beats.
    /// </summary>
    internal static void Snap(List<Onset> onsets, double[] beats)
    {
        if (beats.Length < 2)
        {
            return;
        }

        for (int k = onsets.Count - 1; k >= 0; k--)
        {
            var onset = onsets[k];
            double t = onset.DetectedTime;
            int i = Array.BinarySearch(beats, t);
            if (i < 0)
            {
                i = ~i;
            }

            i = Math.Clamp(i, 1, beats.Length - 1);
            double a = beats[i - 1], length = beats[i] - a;
            double best = double.MaxValue, bestTime = t, bestBeat = i - 1 + ((t - a) / length);
            foreach (int division in Subdivisions)
            {
                double step = length / division;
                double slot = Math.Round((t - a) / step);
                double grid = a + (slot * step);
                if (Math.Abs(grid - t) < best)
                {
                    best = Math.Abs(grid - t);
                    bestTime = grid;
                    bestBeat = i - 1 + (slot / division);
                }
            }

            bool inside = t >= beats[0] - length && t <= beats[^1] + length;
            if (inside && best > OffGridLimit)
            {
                onsets.RemoveAt(k);
                continue;
            }

            onset.OnGrid = inside && best <= SnapWindow;
            onset.Time = onset.OnGrid ? bestTime : t;
            onset.Beat = bestBeat;
        }

        // Two onsets on one grid point, or closer than a sixteenth allows (a flam, an echo): keep the stronger.
        for (int k = onsets.Count - 1; k > 0; k = Math.Min(k - 1, onsets.Count - 1))
        {
            double close = Math.Min(CloseSeconds, CloseBeats * BeatLengthAt(beats, onsets[k].Time));
            if (onsets[k].Time - onsets[k - 1].Time < close)
            {
                onsets.RemoveAt(onsets[k].Salience > onsets[k - 1].Salience ? k - 1 : k);
            }
        }

        DropLoneOffBeats(onsets);
    }

    /// <summary>
    /// An onset on a weak point of the grid (a sixteenth or triplet between the eighths) belongs to a figure of
    /// that subdivision: with no onset one step of it before or after, it is an echo or a ghost and goes.
    /// </summary>
    private static void DropLoneOffBeats(List<Onset> onsets)
    {
        var positions = onsets.Select(o => o.Beat).ToArray();
        bool Near(double beat)
        {
            int k = Array.BinarySearch(positions, beat - 0.06);
            k = k < 0 ? ~k : k;
            return k < positions.Length && positions[k] <= beat + 0.06;
        }

        var lone = new bool[onsets.Count];
        for (int k = 0; k < onsets.Count; k++)
        {
            double r = positions[k] - Math.Floor(positions[k]);
            double step = Math.Abs(r - 0.25) < 0.02 || Math.Abs(r - 0.75) < 0.02 ? 0.25
                : Math.Abs(r - (1.0 / 3)) < 0.02 || Math.Abs(r - (2.0 / 3)) < 0.02 ? 1.0 / 3 : 0;
            lone[k] = step > 0 && onsets[k].OnGrid && !Near(positions[k] - step) && !Near(positions[k] + step);
        }

        for (int k = onsets.Count - 1; k >= 0; k--)
        {
            if (lone[k])
            {
                onsets.RemoveAt(k);
            }
        }
    }

    /// <summary>The beat among the first four whose every fourth beat carries the most strong onsets: low ones and held tones count more, bright ones (snares) less.</summary>
    private static int FirstDownbeat(double[] beats, List<Onset> onsets)
    {
        if (beats.Length < 8)
        {
            return 0;
        }

        var score = new double[4];
        foreach (var o in onsets)
        {
            double r = o.Beat - Math.Floor(o.Beat);
            if (r < 0.05 || r > 0.95)
            {
                int beat = (int)Math.Round(o.Beat);
                score[((beat % 4) + 4) % 4] += o.Salience * (0.3 + o.Low + (o.Sustain > 0 ? 1 : 0) - (0.5 * o.High));
            }
        }

        int best = 0;
        for (int p = 1; p < 4; p++)
        {
            if (score[p] > score[best])
            {
                best = p;
            }
        }

        return best;
    }

    /// <summary>
    /// An onset starts a sustained tone when, up to the next clear tone (an onset that rises in the mid bands
    /// and hardly in the high ones, or a much stronger onset), the spectrum above 150 Hz stays steady (drum hits
    /// over it may break that for up to 0.1 s) and the sound stays loud for at least half a beat; the tone ends
    /// on the half beat nearest to where it fades.
    /// </summary>
    private static void FindSustains(List<Onset> onsets, SpectralFeatures f, double[] beats)
    {
        for (int k = 0; k < onsets.Count; k++)
        {
            var onset = onsets[k];
            int start = f.Frame(onset.DetectedTime - DetectorLead) + 4;
            double limit = onset.DetectedTime + 4;
            // Drum hits over the tone (little of their rise in the mid bands) do not end it; a new tone does.
            for (int j = k + 1; j < onsets.Count; j++)
            {
                if ((onsets[j].Mid >= 0.6f && onsets[j].High < 0.25f) || onsets[j].Salience >= onset.Salience * 2f)
                {
                    limit = Math.Min(limit, onsets[j].Time);
                    break;
                }
            }

            if (start >= f.Count)
            {
                continue;
            }

            float peak = f.Loudness[Math.Min(f.Count - 1, start)];
            int end = start;
            int bad = 0;
            int last = Math.Min(f.Count - 1, f.Frame(limit - DetectorLead));
            while (end < last)
            {
                bool steady = f.Steadiness[end] > 0.93f && f.Loudness[end] > peak - 9;
                bad = steady ? 0 : bad + 1;
                if (bad > 20)
                {
                    end -= bad;
                    break;
                }

                end++;
            }

            double length = f.Seconds(end) + DetectorLead - onset.Time;
            double beat = beats.Length > 1 ? Math.Max(0.2, BeatLengthAt(beats, onset.Time)) : 0.5;
            if (length >= beat * 0.5 - 1e-9)
            {
                // End on the nearest half beat after the start, not past the limit.
                double halves = Math.Max(1, Math.Round(length / (beat / 2)));
                double held = Math.Min(halves * beat / 2, limit - onset.Time);
                onset.Sustain = held >= beat / 2 - 1e-9 ? held : 0;
            }
        }
    }

    private static double BeatLengthAt(double[] beats, double time)
    {
        int i = Array.BinarySearch(beats, time);
        if (i < 0)
        {
            i = ~i;
        }

        i = Math.Clamp(i, 1, beats.Length - 1);
        return beats[i] - beats[i - 1];
    }

    /// <summary>Strong accents: among the strongest tenth of their section's onsets, with a rise in both the low and the high band.</summary>
    private static void MarkAccents(List<Onset> onsets, IReadOnlyList<Section> sections)
    {
        foreach (var section in sections.Count > 0 ? sections : [new Section { Start = 0, End = double.MaxValue, Level = 1 }])
        {
            var inside = onsets.Where(o => o.Time >= section.Start && o.Time < section.End).ToList();
            if (inside.Count == 0)
            {
                continue;
            }

            var order = inside.Select(o => o.Salience).Order().ToArray();
            float bar = order[(int)(order.Length * 0.9)];
            foreach (var o in inside)
            {
                o.Accent = o.Salience >= bar && o.Salience > 2 && o.Low + o.High > 0.35f;
            }
        }
    }

    private static void RankOnsets(List<Onset> onsets)
    {
        var order = onsets.Select((o, i) => (o.Salience, i)).OrderBy(p => p.Salience).ThenBy(p => p.i).ToArray();
        for (int r = 0; r < order.Length; r++)
        {
            onsets[order[r].i].Rank = order.Length > 1 ? (float)r / (order.Length - 1) : 1f;
        }
    }

    /// <summary>The main tempo (the median beat) and the tempo changes: runs of eight beats whose median differs from the current tempo by over 4 %.</summary>
    private static (double Main, List<(double, double)> Changes) Tempos(double[] beats)
    {
        if (beats.Length < 3)
        {
            return (0, []);
        }

        var intervals = Intervals(beats);
        double main = 60 / Median(intervals);
        var windows = new List<(double Time, double Bpm)>();
        for (int i = 0; i + 8 <= intervals.Length; i += 4)
        {
            windows.Add((beats[i], 60 / Median(intervals[i..(i + 8)])));
        }

        // A change holds when two windows in a row agree on a tempo 4 % or more away from the current one.
        var changes = new List<(double, double)>();
        double current = 0;
        for (int w = 0; w < windows.Count; w++)
        {
            double bpm = windows[w].Bpm;
            bool lasting = w + 1 < windows.Count && Math.Abs((windows[w + 1].Bpm / bpm) - 1) < 0.02;
            if (current == 0 || (Math.Abs((bpm / current) - 1) > 0.04 && lasting))
            {
                current = Math.Round(bpm, 1);
                changes.Add((windows[w].Time, current));
            }
        }

        return (main, changes);
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static float[] PerSecond(float[] values, double frameRate)
    {
        int seconds = (int)Math.Ceiling(values.Length / frameRate);
        var result = new float[seconds];
        for (int s = 0; s < seconds; s++)
        {
            int a = (int)(s * frameRate), b = Math.Min(values.Length, (int)((s + 1) * frameRate));
            float sum = 0;
            for (int i = a; i < b; i++)
            {
                sum += values[i];
            }

            result[s] = b > a ? sum / (b - a) : 0;
        }

        return result;
    }
}
