using System.Globalization;
using System.Text;

namespace Library.Import.Formats;

/// <summary>
/// StepMania simfiles (.sm and .ssc). Every chart of the file is a difficulty, rated by its meter. Times come from the
/// offset, the tempo changes, stops (a pause after the notes on their beat), delays (a pause before them) and warps
/// (beats skipped; notes inside a warp are not played, as in StepMania); a stretch of zero or negative tempo is taken
/// as a warp too. Taps, lifts and the heads of holds and rolls become notes; holds and rolls become holds; mines, fakes
/// and keysounds are left out. Each column keeps its lane. .ssc charts may carry timing of their own.
/// </summary>
public static class StepManiaFormat
{
    private readonly record struct Tag(string Key, string Value);

    /// <summary>Reads one simfile.</summary>
    /// <exception cref="ImportException">The file cannot be read, or it has no tempo or no chart.</exception>
    public static SourceSong Read(string path)
    {
        string name = Path.GetFileName(path);
        DecodedText decoded = TextDecoding.ReadFile(path);
        var tags = Tags(decoded.Text);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var header = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var charts = new List<Dictionary<string, string>>();
        Dictionary<string, string>? current = null;
        foreach (var t in tags)
        {
            if (t.Key.Equals("NOTEDATA", StringComparison.OrdinalIgnoreCase))
            {
                current = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                charts.Add(current);
            }
            else if (t.Key.Equals("NOTES", StringComparison.OrdinalIgnoreCase) && current is null)
            {
                // .sm: type:description:difficulty:meter:radar:notes.
                var f = t.Value.Split(':');
                if (f.Length >= 6)
                {
                    charts.Add(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
                    {
                        ["STEPSTYPE"] = f[0].Trim(),
                        ["DESCRIPTION"] = f[1].Trim(),
                        ["DIFFICULTY"] = f[2].Trim(),
                        ["METER"] = f[3].Trim(),
                        ["NOTES"] = string.Join(":", f.Skip(5)),
                    });
                }
            }
            else if (current is not null)
            {
                current[t.Key] = t.Value;
            }
            else
            {
                header.TryAdd(t.Key, t.Value);
            }
        }
        var songTiming = Timing.From(header, null, name);
        var song = new SourceSong
        {
            Format = "StepMania",
            Origin = path,
            Title = Join(Get(header, "TITLE"), Get(header, "SUBTITLE")),
            Artist = Get(header, "ARTIST"),
            Charter = Get(header, "CREDIT"),
            PreviewTime = double.TryParse(Get(header, "SAMPLESTART"), NumberStyles.Float, CultureInfo.InvariantCulture, out var ps) && ps >= 0 ? ps : null,
            TextEncoding = decoded.Encoding,
        };
        string music = Get(header, "MUSIC");
        string? audio = FileLookup.Find(folder, music);
        if (audio is null && music.Length == 0)
        {
            audio = Directory.EnumerateFiles(folder).FirstOrDefault(f => Path.GetExtension(f).ToLowerInvariant() is ".ogg" or ".mp3" or ".wav");
        }
        song.Audio.Add(new SourceAudio(audio ?? Path.Combine(folder, music.Length > 0 ? music : "(no #MUSIC)")));
        song.Picture = new[] { "BACKGROUND", "JACKET", "BANNER" }.Select(k => FileLookup.Find(folder, Get(header, k))).FirstOrDefault(p => p is not null);
        if (song.Title.Length == 0)
        {
            song.Title = Path.GetFileNameWithoutExtension(path);
        }
        foreach (var c in charts)
        {
            var timing = c.ContainsKey("BPMS") || c.ContainsKey("OFFSET") || c.ContainsKey("STOPS") ? Timing.From(c, header, name) : songTiming;
            var chart = Chart(c, timing, song);
            if (chart is not null)
            {
                song.Charts.Add(chart);
            }
        }
        if (song.Charts.Count == 0)
        {
            throw new ImportException($"{name}: the simfile has no chart with notes.");
        }
        var (min, max) = songTiming.TempoRange();
        song.BpmMin = min;
        song.BpmMax = max;
        double last = song.Charts.SelectMany(ch => ch.Notes).Select(n => n.EndTime).DefaultIfEmpty(0).Max();
        song.Beats = songTiming.BeatTimes(last + 2);
        return song;
    }

    private static SourceChart? Chart(Dictionary<string, string> c, Timing timing, SourceSong song)
    {
        string data = Get(c, "NOTES");
        var measures = data.Split(',');
        var chart = new SourceChart
        {
            Name = Join(Get(c, "STEPSTYPE"), Get(c, "DIFFICULTY")),
            Rating = double.TryParse(Get(c, "METER"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : null,
            Charter = Get(c, "CREDIT").Length > 0 ? Get(c, "CREDIT") : "",
        };
        var open = new Dictionary<int, double>();
        int lanes = 0;
        for (int mi = 0; mi < measures.Length; mi++)
        {
            var rows = measures[mi].Split('\n').Select(Row).Where(r => r.Length > 0).ToList();
            for (int r = 0; r < rows.Count; r++)
            {
                double beat = (mi * 4.0) + (4.0 * r / rows.Count);
                string row = rows[r];
                lanes = Math.Max(lanes, row.Length);
                for (int col = 0; col < row.Length; col++)
                {
                    char ch = row[col];
                    if (ch is '0' or 'M' or 'F' or 'K')
                    {
                        continue;
                    }
                    if (ch == '3')
                    {
                        if (open.Remove(col, out var headBeat) && !timing.IsWarped(headBeat))
                        {
                            double start = timing.Time(headBeat);
                            chart.Notes.Add(SourceNote.Hold(start, Math.Max(start, timing.Time(beat)), col));
                        }
                        continue;
                    }
                    if (ch is '2' or '4')
                    {
                        open[col] = beat;
                        continue;
                    }
                    if (ch is '1' or 'L' && !timing.IsWarped(beat))
                    {
                        chart.Notes.Add(SourceNote.Tap(timing.Time(beat), col));
                    }
                }
            }
        }
        foreach (var (col, headBeat) in open)
        {
            // A hold without its end is played as a tap.
            if (!timing.IsWarped(headBeat))
            {
                chart.Notes.Add(SourceNote.Tap(timing.Time(headBeat), col));
            }
        }
        chart.Lanes = Math.Max(1, lanes);
        if (chart.Notes.Count == 0)
        {
            song.Notes.Add($"{chart.Name} has no notes and is left out.");
            return null;
        }
        return chart;
    }

    /// <summary>One row of a measure: its note characters, without comments, spaces or note attributes in brackets.</summary>
    private static string Row(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        if (comment >= 0)
        {
            line = line[..comment];
        }
        int amp = line.IndexOf('&', StringComparison.Ordinal);
        if (amp >= 0)
        {
            line = line[..amp];
        }
        var sb = new StringBuilder(line.Length);
        int depth = 0;
        foreach (char ch in line)
        {
            if (ch is '{' or '[')
            {
                depth++;
            }
            else if (ch is '}' or ']')
            {
                depth = Math.Max(0, depth - 1);
            }
            else if (depth == 0 && !char.IsWhiteSpace(ch))
            {
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    /// <summary>The #KEY:VALUE; tags of a simfile in order (comments removed; a value may span lines).</summary>
    private static List<Tag> Tags(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var line in text.Split('\n'))
        {
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            sb.Append(comment >= 0 ? line[..comment] : line).Append('\n');
        }
        string s = sb.ToString();
        var tags = new List<Tag>();
        int i = 0;
        while ((i = s.IndexOf('#', i)) >= 0)
        {
            int colon = s.IndexOf(':', i);
            if (colon < 0)
            {
                break;
            }
            int end = s.IndexOf(';', colon);
            int nextTag = s.IndexOf("\n#", colon, StringComparison.Ordinal);
            // A value ends at its ';', or at the next tag when the ';' is missing.
            if (end < 0 || (nextTag >= 0 && nextTag < end))
            {
                end = nextTag >= 0 ? nextTag : s.Length;
            }
            tags.Add(new Tag(s[(i + 1)..colon].Trim(), s[(colon + 1)..end].Trim()));
            i = end + 1;
        }
        return tags;
    }

    private static string Get(Dictionary<string, string> d, string key) => d.TryGetValue(key, out var v) ? v.Trim() : "";

    private static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + " " + b;

    /// <summary>The timing of a simfile or chart: beats to seconds through tempo changes, stops, delays and warps.</summary>
    internal sealed class Timing
    {
        private readonly List<(double Beat, double Bpm)> bpms;
        private readonly List<(double Beat, double Seconds)> stops;
        private readonly List<(double Beat, double Seconds)> delays;
        private readonly List<(double Beat, double Length)> warps;
        private readonly double offset;

        private Timing(double offset, List<(double, double)> bpms, List<(double, double)> stops, List<(double, double)> delays, List<(double, double)> warps)
        {
            this.offset = offset;
            this.bpms = bpms;
            this.stops = stops;
            this.delays = delays;
            this.warps = warps;
        }

        public static Timing From(Dictionary<string, string> tags, Dictionary<string, string>? fallback, string file)
        {
            string Value(string key) => tags.TryGetValue(key, out var v) ? v : fallback is not null && fallback.TryGetValue(key, out var f) ? f : "";
            double offset = double.TryParse(Value("OFFSET").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var o) ? o : 0;
            var bpms = Pairs(Value("BPMS"));
            if (bpms.Count == 0)
            {
                throw new ImportException($"{file}: the simfile has no tempo (#BPMS).");
            }
            var stops = Pairs(Value("STOPS").Length > 0 ? Value("STOPS") : Value("FREEZES"));
            var warps = Pairs(Value("WARPS"));
            // Zero and negative tempos are skipped over like warps; negative stops too.
            for (int i = 0; i < bpms.Count; i++)
            {
                if (bpms[i].Item2 <= 0)
                {
                    double until = i + 1 < bpms.Count ? bpms[i + 1].Item1 : bpms[i].Item1;
                    warps.Add((bpms[i].Item1, Math.Max(0, until - bpms[i].Item1)));
                }
            }
            stops.RemoveAll(s => s.Item2 <= 0);
            warps.Sort();
            return new Timing(offset, bpms, stops, Pairs(Value("DELAYS")).Where(d => d.Item2 > 0).ToList(), warps);
        }

        /// <summary>"beat=value,beat=value" pairs in beat order (broken pairs skipped).</summary>
        private static List<(double, double)> Pairs(string text)
        {
            var list = new List<(double, double)>();
            foreach (var part in text.Split(','))
            {
                var kv = part.Split('=');
                if (kv.Length >= 2 && double.TryParse(kv[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
                    && double.TryParse(kv[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(b) && double.IsFinite(v))
                {
                    list.Add((b, v));
                }
            }
            list.Sort((x, y) => x.Item1.CompareTo(y.Item1));
            return list;
        }

        /// <summary>True when a note on <paramref name="beat"/> lies inside a warp (from its start, up to but not at its end).</summary>
        public bool IsWarped(double beat) => warps.Any(w => beat >= w.Beat - 1e-9 && beat < w.Beat + w.Length - 1e-9);

        /// <summary>Seconds of the music at which a note on <paramref name="beat"/> is struck.</summary>
        public double Time(double beat)
        {
            double seconds = -offset;
            double at = 0;
            double bpm = bpms[0].Bpm;
            int next = 0;
            while (next < bpms.Count && bpms[next].Beat <= 0)
            {
                bpm = bpms[next].Bpm;
                next++;
            }
            // Beats before 0 run at the first tempo.
            if (beat < 0)
            {
                return seconds + (bpm > 0 ? beat * 60.0 / bpm : 0);
            }
            while (at < beat)
            {
                double until = next < bpms.Count ? Math.Min(beat, bpms[next].Beat) : beat;
                seconds += Played(at, until) * 60.0 / Math.Max(bpm, 1e-9) * (bpm > 0 ? 1 : 0);
                at = until;
                if (next < bpms.Count && bpms[next].Beat <= at)
                {
                    bpm = bpms[next].Bpm;
                    next++;
                }
            }
            foreach (var s in stops)
            {
                if (s.Beat < beat - 1e-9)
                {
                    seconds += s.Seconds;
                }
            }
            foreach (var d in delays)
            {
                if (d.Beat <= beat + 1e-9)
                {
                    seconds += d.Seconds;
                }
            }
            return seconds;
        }

        /// <summary>Beats between <paramref name="from"/> and <paramref name="to"/> that are not warped over.</summary>
        private double Played(double from, double to)
        {
            double length = to - from;
            foreach (var w in warps)
            {
                double a = Math.Max(from, w.Beat), b = Math.Min(to, w.Beat + w.Length);
                if (b > a)
                {
                    length -= b - a;
                }
            }
            return Math.Max(0, length);
        }

        public (double Min, double Max) TempoRange()
        {
            var positive = bpms.Where(b => b.Bpm > 0).Select(b => b.Bpm).ToList();
            return positive.Count == 0 ? (0, 0) : (positive.Min(), positive.Max());
        }

        /// <summary>The times of the whole beats up to <paramref name="until"/> seconds, without those warped over.</summary>
        public List<double> BeatTimes(double until)
        {
            var beats = new List<double>();
            for (int b = 0; beats.Count < 100_000; b++)
            {
                if (IsWarped(b))
                {
                    continue;
                }
                double t = Time(b);
                if (t > until)
                {
                    break;
                }
                if (t >= 0)
                {
                    beats.Add(t);
                }
            }
            return beats;
        }
    }
}
