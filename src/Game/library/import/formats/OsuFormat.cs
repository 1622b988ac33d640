using System.Globalization;

namespace Library.Import.Formats;

/// <summary>
/// osu! beatmaps (.osu; an .osz is a zip of a beatmap set). Every mode is read: hit circles become taps; sliders
/// (their duration = pixel length ÷ (slider multiplier × 100 × slider velocity) × beat length × slides, so repeats
/// lengthen them), spinners and osu!mania hold notes become holds. osu! and osu!catch keep the object's x across the
/// 512-pixel playfield; osu!mania keeps its column (x × keys ÷ 512); osu!taiko puts don, rolls and kat in three lanes
/// and a finisher ripples its box. Uninherited timing points give the beats; inherited ones (−100 ÷ beat length) give
/// the scroll speed, in osu!mania times the tempo against the song's main tempo. Files before format version 5 are
/// played 24 ms later by osu! itself, and so here.
/// </summary>
public static class OsuFormat
{
    private const double EarlyVersionOffset = 24;

    /// <summary>Reads every .osu of a folder into songs, one per beatmap set (same title, artist, mapper and audio).</summary>
    public static List<SourceSong> ReadFolder(string folder, IEnumerable<string>? only = null)
    {
        var files = (only ?? Directory.EnumerateFiles(folder, "*.osu", SearchOption.TopDirectoryOnly)).OrderBy(f => f, StringComparer.Ordinal).ToList();
        var songs = new Dictionary<string, SourceSong>(StringComparer.Ordinal);
        var errors = new List<string>();
        foreach (var file in files)
        {
            Beatmap map;
            try
            {
                map = Parse(file);
            }
            catch (ImportException e)
            {
                errors.Add(e.Message);
                continue;
            }
            string key = string.Join("\n", map.Title, map.Artist, map.Creator, map.Audio.ToUpperInvariant());
            if (!songs.TryGetValue(key, out var song))
            {
                song = new SourceSong
                {
                    Format = "osu!",
                    Origin = file,
                    Title = map.Title,
                    Artist = map.Artist,
                    Charter = map.Creator,
                    Audio = [new SourceAudio(FileLookup.Find(folder, map.Audio) ?? Path.Combine(folder, map.Audio))],
                    Picture = map.Background is null ? null : FileLookup.Find(folder, map.Background),
                    PreviewTime = map.PreviewTime >= 0 ? map.PreviewTime / 1000.0 : null,
                    TextEncoding = map.Encoding,
                };
                songs[key] = song;
            }
            song.Charts.Add(map.Chart);
            song.Beats = song.Beats.Count >= map.Beats.Count ? song.Beats : map.Beats;
            song.BpmMin = song.BpmMin > 0 ? Math.Min(song.BpmMin, map.BpmMin) : map.BpmMin;
            song.BpmMax = Math.Max(song.BpmMax, map.BpmMax);
            song.TextEncoding ??= map.Encoding;
        }
        if (songs.Count == 0 && errors.Count > 0)
        {
            throw new ImportException(string.Join("\n", errors));
        }
        foreach (var song in songs.Values)
        {
            song.Notes.AddRange(errors);
        }
        return [.. songs.Values];
    }

    private sealed class Beatmap
    {
        public string Title = "", Artist = "", Creator = "", Audio = "";
        public string? Background;
        public string? Encoding;
        public double PreviewTime = -1;
        public double BpmMin, BpmMax;
        public List<double> Beats = [];
        public SourceChart Chart = new();
    }

    private readonly record struct TimingPoint(double Time, double BeatLength, int Meter, bool Uninherited);

    /// <summary>Reads one .osu file.</summary>
    /// <exception cref="ImportException">The file cannot be read or is not a beatmap.</exception>
    private static Beatmap Parse(string path)
    {
        string name = Path.GetFileName(path);
        DecodedText decoded = TextDecoding.ReadFile(path);
        var lines = decoded.Text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        const string Header = "osu file format v";
        string first = lines.Count > 0 ? lines[0].Trim().TrimStart('\uFEFF') : "";
        if (!first.StartsWith(Header, StringComparison.Ordinal))
        {
            throw new ImportException($"{name}: not an osu! beatmap (no \"osu file format\" line).");
        }
        int version = int.TryParse(first.AsSpan(Header.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 14;
        double shift = version < 5 ? EarlyVersionOffset : 0;

        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var timing = new List<TimingPoint>();
        var objects = new List<string[]>();
        string? background = null;
        string section = "";
        foreach (var raw in lines.Skip(1))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1];
                continue;
            }
            switch (section)
            {
                case "General" or "Metadata" or "Difficulty":
                    int colon = line.IndexOf(':', StringComparison.Ordinal);
                    if (colon > 0)
                    {
                        values[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }
                    break;
                case "Events":
                    var ev = line.Split(',');
                    if (ev.Length >= 3 && ev[0].Trim() is "0" or "Background" && background is null)
                    {
                        background = ev[2].Trim().Trim('"');
                    }
                    break;
                case "TimingPoints":
                    var tp = line.Split(',');
                    if (tp.Length >= 2 && Number(tp[0]) is { } t && Number(tp[1]) is { } bl)
                    {
                        int meter = tp.Length > 2 && int.TryParse(tp[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 4;
                        bool uninherited = tp.Length > 6 ? tp[6].Trim() == "1" : bl > 0;
                        timing.Add(new TimingPoint(t + shift, bl, meter, uninherited && bl > 0));
                    }
                    break;
                case "HitObjects":
                    objects.Add(line.Split(','));
                    break;
            }
        }

        var map = new Beatmap
        {
            Title = Pick(values, "TitleUnicode", "Title"),
            Artist = Pick(values, "ArtistUnicode", "Artist"),
            Creator = Pick(values, "Creator"),
            Audio = Pick(values, "AudioFilename"),
            Background = background,
            Encoding = decoded.Encoding,
            PreviewTime = Number(Pick(values, "PreviewTime")) is { } p && p >= 0 ? p + shift : -1,
        };
        if (map.Audio.Length == 0)
        {
            throw new ImportException($"{name}: the beatmap names no audio file (AudioFilename).");
        }
        // In time order, an uninherited point before an inherited one at the same time (the inherited one then applies).
        timing = [.. timing.OrderBy(t => t.Time).ThenBy(t => t.Uninherited ? 0 : 1)];
        var red = timing.Where(t => t.Uninherited).ToList();
        if (red.Count == 0)
        {
            throw new ImportException($"{name}: the beatmap has no timing point with a tempo.");
        }
        int mode = int.TryParse(Pick(values, "Mode"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var md) ? md : 0;
        double sliderMultiplier = Number(Pick(values, "SliderMultiplier")) is { } sm && sm > 0 ? sm : 1.4;
        int keys = Math.Clamp((int)Math.Round(Number(Pick(values, "CircleSize")) ?? 4), 1, 18);

        var chart = map.Chart;
        chart.Name = Pick(values, "Version");
        chart.Lanes = mode switch { 1 => 3, 3 => keys, _ => 0 };
        foreach (var o in objects)
        {
            if (o.Length < 4 || Number(o[0]) is not { } x || Number(o[2]) is not { } rawTime || !int.TryParse(o[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type))
            {
                continue;
            }
            double time = rawTime + shift;
            int sound = o.Length > 4 && int.TryParse(o[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hs) ? hs : 0;
            double? end = null;
            if ((type & 2) != 0 && o.Length > 7 && Number(o[7]) is { } pixels)
            {
                int slides = int.TryParse(o[6], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 1;
                end = time + SliderDuration(timing, time, pixels, sliderMultiplier) * slides;
            }
            else if ((type & 8) != 0 && o.Length > 5 && Number(o[5]) is { } spinnerEnd)
            {
                end = spinnerEnd + shift;
            }
            else if ((type & 128) != 0 && o.Length > 5 && Number(o[5].Split(':')[0]) is { } holdEnd)
            {
                end = holdEnd + shift;
            }
            else if ((type & 1) == 0)
            {
                continue;
            }
            double lane = mode switch
            {
                1 => end is not null ? 1 : (sound & (2 | 8)) != 0 ? 2 : 0,
                3 => Math.Clamp(Math.Floor(x * keys / 512.0), 0, keys - 1),
                _ => (type & 8) != 0 ? 0.5 : Math.Clamp(x / 512.0, 0, 1),
            };
            bool strong = mode == 1 && (sound & 4) != 0;
            chart.Notes.Add(end is { } e && e > time
                ? SourceNote.Hold(time / 1000.0, e / 1000.0, lane)
                : SourceNote.Tap(time / 1000.0, lane, strong));
        }

        double lastObject = chart.Notes.Count > 0 ? chart.Notes.Max(n => n.EndTime) * 1000 : red[0].Time;
        double mainBeat = MainBeatLength(red, lastObject);
        foreach (var t in timing)
        {
            double tempo = mode == 3 ? mainBeat / BeatLengthAt(red, t.Time) : 1;
            double velocity = t.Uninherited ? 1 : Math.Clamp(-100.0 / t.BeatLength, 0.1, 10);
            if (!t.Uninherited && !(t.BeatLength < 0))
            {
                velocity = 1;
            }
            chart.Speeds.Add(new SpeedChange(t.Time / 1000.0, velocity * tempo));
        }
        map.Beats = Beats(red, lastObject + 2000);
        map.BpmMin = red.Min(r => 60000.0 / r.BeatLength);
        map.BpmMax = red.Max(r => 60000.0 / r.BeatLength);
        return map;
    }

    /// <summary>Milliseconds one slide of a slider lasts at <paramref name="time"/>.</summary>
    private static double SliderDuration(List<TimingPoint> timing, double time, double pixels, double multiplier)
    {
        double beat = 500, velocity = 1;
        foreach (var t in timing)
        {
            if (t.Time > time)
            {
                break;
            }
            if (t.Uninherited)
            {
                beat = t.BeatLength;
                velocity = 1;
            }
            else if (t.BeatLength < 0)
            {
                velocity = Math.Clamp(-100.0 / t.BeatLength, 0.1, 10);
            }
        }
        return pixels / (multiplier * 100 * velocity) * beat;
    }

    private static double BeatLengthAt(List<TimingPoint> red, double time)
    {
        double beat = red[0].BeatLength;
        foreach (var r in red)
        {
            if (r.Time > time)
            {
                break;
            }
            beat = r.BeatLength;
        }
        return beat;
    }

    /// <summary>The beat length that lasts longest up to <paramref name="end"/>.</summary>
    private static double MainBeatLength(List<TimingPoint> red, double end)
    {
        var spans = new Dictionary<double, double>();
        for (int i = 0; i < red.Count; i++)
        {
            double until = i + 1 < red.Count ? red[i + 1].Time : Math.Max(end, red[i].Time);
            spans[red[i].BeatLength] = spans.GetValueOrDefault(red[i].BeatLength) + Math.Max(0, until - red[i].Time);
        }
        return spans.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>Beat times in seconds from each uninherited point to the next (the first one also back to 0).</summary>
    private static List<double> Beats(List<TimingPoint> red, double end)
    {
        var beats = new List<double>();
        for (double t = red[0].Time - red[0].BeatLength; t >= 0; t -= red[0].BeatLength)
        {
            beats.Add(t / 1000.0);
        }
        beats.Reverse();
        for (int i = 0; i < red.Count; i++)
        {
            double until = i + 1 < red.Count ? red[i + 1].Time : end;
            for (double t = red[i].Time; t < until - 1 && beats.Count < 100_000; t += red[i].BeatLength)
            {
                beats.Add(t / 1000.0);
            }
        }
        return beats;
    }

    private static double? Number(string? s) =>
        double.TryParse(s?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;

    private static string Pick(Dictionary<string, string> values, params string[] keys)
    {
        foreach (var k in keys)
        {
            if (values.TryGetValue(k, out var v) && v.Length > 0)
            {
                return v;
            }
        }
        return "";
    }
}
