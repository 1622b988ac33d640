using System.IO.Compression;
using System.Text;
using Data.Enumerate;
using Persistent;

namespace Data.ArchiveData;

/// <summary>
/// A recorded play: the chart it was played on (its identity, difficulty and a hash of the chart's content), what it ran
/// with (rate, start and section of a practice), its result (to check a replay against) and its input
/// (<see cref="InputRecord"/>). Written as one file: the 4 bytes "FBRP", a format version, then the rest compressed
/// (raw deflate): strings as a length and UTF-8, numbers little-endian. The same bytes are exported to share a replay
/// and, encoded like the archive, kept beside it with the play's history entry.
/// </summary>
public sealed class Replay
{
    /// <summary>The format version this game writes and reads (a file of a later one is refused).</summary>
    public const byte FormatVersion = 1;

    /// <summary>The file name ending of an exported replay.</summary>
    public const string Extension = ".fbreplay";

    private static ReadOnlySpan<byte> Magic => "FBRP"u8;

    /// <summary>The chart's identity as the archive keeps it ("musicName-musicWriter") and its difficulty.</summary>
    public string chartID = "";
    public Hard hard;

    /// <summary>The chart's name and writer, for showing (the identity joins them).</summary>
    public string musicName = "";
    public string musicWriter = "";

    /// <summary>SHA-256 of the chart's content (<see cref="ChartHash"/>): a replay of another version of the chart is refused.</summary>
    public byte[] chartHash = new byte[32];

    /// <summary>The history entry of the play (empty when the play is not in a history).</summary>
    public string playId = "";

    /// <summary>When the play ended (as the history writes it).</summary>
    public string playedAt = "";

    /// <summary>The rate the play ran at, and for a practice its start and section.</summary>
    public float rate = 1f;
    public double startFrom;
    public float judgeFrom = float.NegativeInfinity;
    public float judgeUntil = float.PositiveInfinity;
    public bool practice;

    /// <summary>The play's result, which replaying the input gives again.</summary>
    public float score;
    public int maxCombo;
    public int perfect;
    public int good;
    public int bad;
    public int miss;
    public int noteCount;
    public int judgementCount;
    public ulong judgementDigest;

    /// <summary>The play's input.</summary>
    public InputRecord input = new();

    /// <summary>Seconds of chart time the input spans (from its first to its last frame).</summary>
    public double Span
    {
        get
        {
            var reader = new InputRecord.Reader(input);
            long first = long.MinValue, last = 0;
            while (reader.Next())
            {
                if (first == long.MinValue)
                {
                    first = reader.Ticks;
                }
                last = reader.Ticks;
            }
            return first == long.MinValue ? 0 : (last - first) / 1_000_000.0;
        }
    }

    /// <summary>
    /// The replay of a play that has just ended on <paramref name="chart"/> (<paramref name="meta"/> at <paramref name="hard"/>):
    /// its result (<paramref name="grade"/>, <paramref name="log"/>), a copy of its <paramref name="input"/>, and what it ran
    /// with (<paramref name="plan"/>: a practice's rate and section; null for an ordinary play).
    /// </summary>
    public static Replay Of(ChartData.ChartData chart, ChartData.MetaData meta, Hard hard, Grade grade, JudgementLog log, InputRecord input, PlayPlan? plan)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(grade);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(input);
        return new Replay
        {
            chartID = (meta.musicName ?? "") + "-" + (meta.musicWriter ?? ""),
            hard = hard,
            musicName = meta.musicName ?? "",
            musicWriter = meta.musicWriter ?? "",
            chartHash = ChartHash(chart),
            rate = plan?.rate ?? 1f,
            startFrom = plan?.startFrom ?? 0,
            judgeFrom = plan?.judgeFrom ?? float.NegativeInfinity,
            judgeUntil = plan?.judgeUntil ?? float.PositiveInfinity,
            practice = plan is { practice: true },
            score = grade.Score,
            maxCombo = grade.maxCombo,
            perfect = grade.Perfect,
            good = grade.Good,
            bad = grade.Bad,
            miss = grade.Miss,
            noteCount = grade.NoteCount,
            judgementCount = log.Count,
            judgementDigest = log.Digest(),
            input = InputRecord.FromBytes(input.Bytes),
        };
    }

    /// <summary>The plan that watches this replay: its input, from its start, at its rate, over its section.</summary>
    public PlayPlan Plan() => PlayPlan.Replay(input, rate, startFrom, judgeFrom, judgeUntil);

    /// <summary>The file's bytes.</summary>
    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(chartID);
            w.Write((byte)hard);
            w.Write(musicName);
            w.Write(musicWriter);
            w.Write(chartHash.Length == 32 ? chartHash : new byte[32]);
            w.Write(playId);
            w.Write(playedAt);
            w.Write(rate);
            w.Write(startFrom);
            w.Write(judgeFrom);
            w.Write(judgeUntil);
            w.Write((byte)(practice ? 1 : 0));
            w.Write(score);
            w.Write(maxCombo);
            w.Write(perfect);
            w.Write(good);
            w.Write(bad);
            w.Write(miss);
            w.Write(noteCount);
            w.Write(judgementCount);
            w.Write(judgementDigest);
            w.Write(input.Length);
            w.Write(input.Bytes);
        }
        var bytes = new byte[Magic.Length + 1 + body.Length];
        Magic.CopyTo(bytes);
        bytes[Magic.Length] = FormatVersion;
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(bytes.AsSpan(Magic.Length + 1));
        return bytes;
    }

    /// <summary>Reads a replay from its file's bytes; a file that is not one, is of a later version or is damaged raises a <see cref="FormatException"/> saying which.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new FormatException("not a replay file");
        }
        byte version = bytes[Magic.Length];
        if (version > FormatVersion)
        {
            throw new FormatException($"a replay of format {version}, made by a later version of the game (this one reads format {FormatVersion})");
        }
        try
        {
            using var body = new MemoryStream(bytes[(Magic.Length + 1)..].ToArray(), writable: false);
            using var deflate = new DeflateStream(body, CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            var replay = new Replay
            {
                chartID = r.ReadString(),
                hard = (Hard)r.ReadByte(),
                musicName = r.ReadString(),
                musicWriter = r.ReadString(),
                chartHash = r.ReadBytes(32),
                playId = r.ReadString(),
                playedAt = r.ReadString(),
                rate = r.ReadSingle(),
                startFrom = r.ReadDouble(),
                judgeFrom = r.ReadSingle(),
                judgeUntil = r.ReadSingle(),
                practice = (r.ReadByte() & 1) != 0,
                score = r.ReadSingle(),
                maxCombo = r.ReadInt32(),
                perfect = r.ReadInt32(),
                good = r.ReadInt32(),
                bad = r.ReadInt32(),
                miss = r.ReadInt32(),
                noteCount = r.ReadInt32(),
                judgementCount = r.ReadInt32(),
                judgementDigest = r.ReadUInt64(),
            };
            int length = r.ReadInt32();
            if (length < 0 || length > 256 * 1024 * 1024)
            {
                throw new FormatException($"an input record of {length} bytes");
            }
            var record = r.ReadBytes(length);
            if (record.Length != length || replay.chartHash.Length != 32 || !Enum.IsDefined(replay.hard) || !(replay.rate > 0))
            {
                throw new FormatException("the file ends early or holds impossible values");
            }
            replay.input = InputRecord.FromBytes(record);
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or DecoderFallbackException)
        {
            throw new FormatException($"a damaged replay file ({e.Message})", e);
        }
    }

    /// <summary>SHA-256 of a chart's content: its records written as the chart JSON the game reads (spacing and key order of the file do not count).</summary>
    public static byte[] ChartHash(ChartData.ChartData chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        return Framebeat.Engine.Sha256.HashData(Encoding.UTF8.GetBytes(ChartData.ChartJsonWriter.Write(chart)));
    }

    /// <summary>Whether <paramref name="chart"/> is the chart this replay was played on (same content).</summary>
    public bool IsOf(ChartData.ChartData chart) => ChartHash(chart).AsSpan().SequenceEqual(chartHash);

    /// <summary>A name for the file of this replay: the chart, the difficulty and when it was played, safe on any file system.</summary>
    public string FileName()
    {
        var name = new StringBuilder();
        foreach (char c in $"{musicName} {hard} {playedAt}")
        {
            name.Append(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_');
        }
        string stem = name.ToString().Trim();
        return (stem.Length == 0 ? "replay" : stem[..Math.Min(stem.Length, 100)]) + Extension;
    }
}
