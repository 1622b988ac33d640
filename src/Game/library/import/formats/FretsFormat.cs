using System.Buffers.Binary;
using System.Globalization;

namespace Library.Import.Formats;

/// <summary>
/// Frets on Fire and Clone Hero song folders: song.ini for the texts, notes.mid or notes.chart for the notes, and audio
/// stems (song, guitar, rhythm, bass, keys, drums, vocals) mixed into one track at import. The lead guitar part's
/// difficulties (Easy, Medium, Hard, Expert) become difficulties; the five frets keep their lanes, an open note takes
/// the middle lane, chords stay chords, and a note held longer than a beat becomes a hold. The ini's "delay"
/// (milliseconds) moves the notes later.
/// </summary>
public static class FretsFormat
{
    private static readonly string[] DifficultyNames = ["Easy", "Medium", "Hard", "Expert"];

    /// <summary>The stems that are mixed, by file name without extension.</summary>
    private static readonly string[] StemNames = ["song", "guitar", "rhythm", "bass", "keys", "drums", "drums_1", "drums_2", "drums_3", "drums_4", "vocals", "vocals_1", "vocals_2"];

    private static readonly string[] AudioExtensions = [".ogg", ".mp3", ".wav", ".opus", ".flac"];

    /// <summary>True when <paramref name="folder"/> is a song folder of this kind (song.ini with notes, or notes.chart).</summary>
    public static bool IsSongFolder(string folder) =>
        FileLookup.Find(folder, "notes.mid") is not null || FileLookup.Find(folder, "notes.chart") is not null;

    /// <exception cref="ImportException">The folder has no readable notes or no lead guitar part.</exception>
    public static SourceSong Read(string folder)
    {
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var ini = ReadIni(FileLookup.Find(folder, "song.ini"));
        var song = new SourceSong
        {
            Format = "Frets on Fire",
            Origin = folder,
            Title = Value(ini.Values, "name", "title"),
            Artist = Value(ini.Values, "artist"),
            Charter = Value(ini.Values, "charter", "frets"),
            TextEncoding = ini.Encoding,
        };
        double delay = double.TryParse(Value(ini.Values, "delay"), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d / 1000.0 : 0;
        if (double.TryParse(Value(ini.Values, "preview_start_time"), NumberStyles.Float, CultureInfo.InvariantCulture, out var preview) && preview >= 0)
        {
            song.PreviewTime = preview / 1000.0;
        }

        Tempo tempo;
        List<(string Name, List<SourceNote> Notes)> parts;
        string? chartFile = FileLookup.Find(folder, "notes.chart");
        string? midFile = FileLookup.Find(folder, "notes.mid");
        if (midFile is not null)
        {
            (tempo, parts) = ReadMidi(midFile);
        }
        else if (chartFile is not null)
        {
            (tempo, parts, var meta) = ReadChart(chartFile);
            song.Title = song.Title.Length > 0 ? song.Title : meta.GetValueOrDefault("Name", "");
            song.Artist = song.Artist.Length > 0 ? song.Artist : meta.GetValueOrDefault("Artist", "");
            song.Charter = song.Charter.Length > 0 ? song.Charter : meta.GetValueOrDefault("Charter", "");
            if (double.TryParse(meta.GetValueOrDefault("Offset", "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var offset))
            {
                delay += offset;
            }
        }
        else
        {
            throw new ImportException($"{name}: the song folder has neither notes.mid nor notes.chart.");
        }
        if (song.Title.Length == 0)
        {
            song.Title = name;
        }
        foreach (var (partName, notes) in parts)
        {
            if (notes.Count == 0)
            {
                continue;
            }
            song.Charts.Add(new SourceChart
            {
                Name = partName,
                Lanes = 5,
                Notes = [.. notes.Select(n => n with { Time = n.Time + delay, EndTime = n.EndTime + delay })],
            });
        }
        if (song.Charts.Count == 0)
        {
            throw new ImportException($"{name}: the lead guitar part has no notes.");
        }
        foreach (var stem in StemNames)
        {
            foreach (var ext in AudioExtensions)
            {
                if (FileLookup.Find(folder, stem + ext) is { } file)
                {
                    song.Audio.Add(new SourceAudio(file));
                    break;
                }
            }
        }
        if (song.Audio.Count == 0)
        {
            song.Audio.Add(new SourceAudio(Path.Combine(folder, "song.ogg")));
        }
        song.Picture = new[] { "album.png", "album.jpg", "background.png", "background.jpg", "label.png" }.Select(p => FileLookup.Find(folder, p)).FirstOrDefault(p => p is not null);
        double last = song.Charts.SelectMany(c => c.Notes).Max(n => n.EndTime);
        song.Beats = [.. tempo.Beats(last + 2).Select(b => b + delay)];
        (song.BpmMin, song.BpmMax) = tempo.Range();
        return song;
    }

    private sealed record Ini(Dictionary<string, string> Values, string? Encoding);

    private static Ini ReadIni(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (path is null)
        {
            return new Ini(values, null);
        }
        var text = TextDecoding.ReadFile(path);
        foreach (var raw in text.Text.Split('\n'))
        {
            string line = raw.Trim();
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && !line.StartsWith(';') && !line.StartsWith('['))
            {
                values[line[..eq].Trim()] = line[(eq + 1)..].Trim();
            }
        }
        return new Ini(values, text.Encoding);
    }

    private static string Value(Dictionary<string, string> values, params string[] keys) =>
        keys.Select(k => values.GetValueOrDefault(k, "")).FirstOrDefault(v => v.Length > 0) ?? "";

    /// <summary>Tempo changes in ticks, turned into seconds.</summary>
    private sealed class Tempo(int resolution, List<(long Tick, double MicrosPerBeat)> changes)
    {
        public int Resolution => resolution;

        public double Seconds(long tick)
        {
            double seconds = 0;
            long at = 0;
            double micros = 500_000;
            foreach (var (t, m) in changes)
            {
                if (t >= tick)
                {
                    break;
                }
                seconds += (t - at) * micros / 1e6 / resolution;
                at = t;
                micros = m;
            }
            return seconds + ((tick - at) * micros / 1e6 / resolution);
        }

        public List<double> Beats(double until)
        {
            var beats = new List<double>();
            for (long tick = 0; beats.Count < 100_000; tick += resolution)
            {
                double t = Seconds(tick);
                if (t > until)
                {
                    break;
                }
                beats.Add(t);
            }
            return beats;
        }

        public (double, double) Range()
        {
            if (changes.Count == 0)
            {
                return (120, 120);
            }
            return (60e6 / changes.Max(c => c.MicrosPerBeat), 60e6 / changes.Min(c => c.MicrosPerBeat));
        }
    }

    /// <summary>Holds are notes longer than this many beats (shorter lengths are how long a sequencer wrote the note, not a sustain).</summary>
    private const double HoldBeats = 1.0;

    private static (Tempo, List<(string, List<SourceNote>)>) ReadMidi(string path)
    {
        string name = Path.GetFileName(path);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{name}: cannot be read ({e.Message}).", e);
        }
        var midi = MidiFile.Parse(data, name);
        var tempo = new Tempo(midi.Division, midi.TempoChanges);
        var lead = midi.Tracks.FirstOrDefault(t => t.Name is "PART GUITAR" or "T1 GEMS")
            ?? midi.Tracks.FirstOrDefault(t => t.Notes.Any(n => n.Key is >= 60 and <= 100))
            ?? throw new ImportException($"{name}: no lead guitar part (PART GUITAR) in the MIDI file.");
        var parts = new List<(string, List<SourceNote>)>();
        for (int level = 0; level < 4; level++)
        {
            int low = 60 + (12 * level);
            var notes = new List<SourceNote>();
            foreach (var n in lead.Notes)
            {
                int fret = n.Key - low;
                if (fret is < -1 or > 4)
                {
                    continue;
                }
                // One below green is the open note of newer charts: it takes the middle lane.
                int lane = fret < 0 ? 2 : fret;
                double start = tempo.Seconds(n.Start);
                bool hold = n.End - n.Start > HoldBeats * midi.Division;
                notes.Add(hold ? SourceNote.Hold(start, tempo.Seconds(n.End), lane) : SourceNote.Tap(start, lane));
            }
            parts.Add((DifficultyNames[level], notes));
        }
        return (tempo, parts);
    }

    private static (Tempo, List<(string, List<SourceNote>)>, Dictionary<string, string>) ReadChart(string path)
    {
        string name = Path.GetFileName(path);
        var text = TextDecoding.ReadFile(path).Text;
        var sections = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                current = [];
                sections[line[1..^1]] = current;
            }
            else if (line is not ("{" or "}") && line.Length > 0)
            {
                current?.Add(line);
            }
        }
        var meta = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in sections.GetValueOrDefault("Song") ?? [])
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                meta[line[..eq].Trim()] = line[(eq + 1)..].Trim().Trim('"');
            }
        }
        int resolution = int.TryParse(meta.GetValueOrDefault("Resolution", "192"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 192;
        var changes = new List<(long, double)>();
        foreach (var line in sections.GetValueOrDefault("SyncTrack") ?? [])
        {
            var f = Fields(line);
            if (f is { } x && x.Kind == "B" && x.Values.Length > 0 && x.Values[0] > 0)
            {
                changes.Add((x.Tick, 60e6 / (x.Values[0] / 1000.0)));
            }
        }
        if (changes.Count == 0 && !sections.ContainsKey("SyncTrack"))
        {
            throw new ImportException($"{name}: the chart file has no [SyncTrack] tempo.");
        }
        changes.Sort();
        var tempo = new Tempo(resolution, changes);
        var parts = new List<(string, List<SourceNote>)>();
        foreach (var difficulty in DifficultyNames)
        {
            var notes = new List<SourceNote>();
            foreach (var line in sections.GetValueOrDefault(difficulty + "Single") ?? [])
            {
                if (Fields(line) is not { Kind: "N" } x || x.Values.Length < 2)
                {
                    continue;
                }
                int fret = (int)x.Values[0];
                if (fret is not (>= 0 and <= 4 or 7))
                {
                    continue;
                }
                int lane = fret == 7 ? 2 : fret;
                double start = tempo.Seconds(x.Tick);
                long length = (long)x.Values[1];
                notes.Add(length > 0 && length > HoldBeats * resolution ? SourceNote.Hold(start, tempo.Seconds(x.Tick + length), lane) : SourceNote.Tap(start, lane));
            }
            parts.Add((difficulty, notes));
        }
        return (tempo, parts, meta);
    }

    private readonly record struct ChartLine(long Tick, string Kind, double[] Values);

    /// <summary>"tick = K v v" of a .chart section, or null.</summary>
    private static ChartLine? Fields(string line)
    {
        int eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || !long.TryParse(line[..eq].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long tick))
        {
            return null;
        }
        var parts = line[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }
        var values = parts.Skip(1).Select(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();
        return new ChartLine(tick, parts[0], values);
    }

    /// <summary>The parts of a standard MIDI file the import reads: the tempo map and each track's name and notes.</summary>
    internal sealed class MidiFile
    {
        public int Division;
        public List<(long Tick, double MicrosPerBeat)> TempoChanges = [];
        public List<MidiTrack> Tracks = [];

        public static MidiFile Parse(byte[] data, string name)
        {
            var file = new MidiFile();
            var span = data.AsSpan();
            if (span.Length < 14 || !span[..4].SequenceEqual("MThd"u8))
            {
                throw new ImportException($"{name}: not a standard MIDI file.");
            }
            int headerLength = BinaryPrimitives.ReadInt32BigEndian(span[4..]);
            int tracks = BinaryPrimitives.ReadUInt16BigEndian(span[10..]);
            int division = BinaryPrimitives.ReadInt16BigEndian(span[12..]);
            if (division <= 0)
            {
                throw new ImportException($"{name}: MIDI files timed in SMPTE frames are not supported.");
            }
            file.Division = division;
            int pos = 8 + headerLength;
            for (int t = 0; t < tracks && pos + 8 <= span.Length; t++)
            {
                if (!span.Slice(pos, 4).SequenceEqual("MTrk"u8))
                {
                    throw new ImportException($"{name}: MIDI track {t + 1} is damaged.");
                }
                int length = BinaryPrimitives.ReadInt32BigEndian(span[(pos + 4)..]);
                if (length < 0 || pos + 8 + length > span.Length)
                {
                    throw new ImportException($"{name}: MIDI track {t + 1} ends early (the file is truncated).");
                }
                file.Tracks.Add(ReadTrack(span.Slice(pos + 8, length), file.TempoChanges, name));
                pos += 8 + length;
            }
            file.TempoChanges.Sort();
            return file;
        }

        private static MidiTrack ReadTrack(ReadOnlySpan<byte> s, List<(long, double)> tempo, string name)
        {
            var track = new MidiTrack();
            var open = new Dictionary<int, long>();
            long tick = 0;
            int i = 0;
            byte status = 0;
            while (i < s.Length)
            {
                tick += Vlq(s, ref i);
                if (i >= s.Length)
                {
                    break;
                }
                byte b = s[i];
                if (b >= 0x80)
                {
                    status = b;
                    i++;
                }
                if (status == 0xFF)
                {
                    byte type = s[i++];
                    int len = (int)Vlq(s, ref i);
                    if (len < 0 || i + len > s.Length)
                    {
                        throw new ImportException($"{name}: a MIDI event runs past the end of its track.");
                    }
                    var payload = s.Slice(i, len);
                    if (type == 0x51 && len == 3)
                    {
                        tempo.Add((tick, (payload[0] << 16) | (payload[1] << 8) | payload[2]));
                    }
                    else if (type == 0x03)
                    {
                        track.Name = System.Text.Encoding.Latin1.GetString(payload).Trim();
                    }
                    i += len;
                    status = 0;
                    continue;
                }
                if (status is 0xF0 or 0xF7)
                {
                    int len = (int)Vlq(s, ref i);
                    i += len;
                    status = 0;
                    continue;
                }
                int kind = status & 0xF0;
                int dataBytes = kind is 0xC0 or 0xD0 ? 1 : 2;
                if (status < 0x80 || i + dataBytes > s.Length)
                {
                    throw new ImportException($"{name}: a MIDI track holds an event that cannot be read.");
                }
                int key = s[i], velocity = dataBytes > 1 ? s[i + 1] : 0;
                i += dataBytes;
                if (kind == 0x90 && velocity > 0)
                {
                    if (open.Remove(key, out long started))
                    {
                        track.Notes.Add(new MidiNote(key, started, tick));
                    }
                    open[key] = tick;
                }
                else if (kind == 0x80 || (kind == 0x90 && velocity == 0))
                {
                    if (open.Remove(key, out long started))
                    {
                        track.Notes.Add(new MidiNote(key, started, tick));
                    }
                }
            }
            foreach (var (key, started) in open)
            {
                track.Notes.Add(new MidiNote(key, started, started));
            }
            track.Notes.Sort((a, b) => a.Start.CompareTo(b.Start));
            return track;
        }

        private static long Vlq(ReadOnlySpan<byte> s, ref int i)
        {
            long value = 0;
            for (int n = 0; n < 4 && i < s.Length; n++)
            {
                byte b = s[i++];
                value = (value << 7) | (uint)(b & 0x7F);
                if ((b & 0x80) == 0)
                {
                    break;
                }
            }
            return value;
        }
    }

    internal sealed class MidiTrack
    {
        public string Name = "";
        public List<MidiNote> Notes = [];
    }

    internal readonly record struct MidiNote(int Key, long Start, long End);
}
