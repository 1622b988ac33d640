using System.Text;

namespace Library.AutoChart;

/// <summary>
/// Title and artist of an audio file: from its Vorbis comments (OGG), ID3v2 or ID3v1 tags (MP3) or its
/// RIFF INFO list (WAV); where a tag is missing, from the file name ("Artist - Title" splits, otherwise
/// the whole name is the title and the artist is left empty).
/// </summary>
public sealed record SongTags(string Title, string Artist)
{
    /// <summary>Longest tag text kept, in characters.</summary>
    public const int MaxLength = 120;

    public static SongTags Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? title = null, artist = null;
        try
        {
            using var file = File.OpenRead(path);
            var head = new byte[12];
            int n = file.Read(head);
            file.Position = 0;
            if (n >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                (title, artist) = FromVorbis(file);
            }
            else if (n >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            {
                (title, artist) = FromRiff(file);
            }
            else
            {
                (title, artist) = FromId3(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or EndOfStreamException)
        {
            // Unreadable tags: the file name stands in.
        }

        return FromName(path, Clean(title), Clean(artist));
    }

    private static SongTags FromName(string path, string? title, string? artist)
    {
        if (title != null)
        {
            return new SongTags(title, artist ?? "");
        }

        string name = Path.GetFileNameWithoutExtension(path).Replace('_', ' ').Trim();
        int dash = name.IndexOf(" - ", StringComparison.Ordinal);
        if (dash > 0 && artist == null)
        {
            return new SongTags(Clean(name[(dash + 3)..]) ?? name, Clean(name[..dash]) ?? "");
        }

        return new SongTags(Clean(name) ?? "Untitled", artist ?? "");
    }

    /// <summary>Trimmed, without control characters, at most <see cref="MaxLength"/> characters; null when nothing is left.</summary>
    private static string? Clean(string? text)
    {
        if (text == null)
        {
            return null;
        }

        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        string s = sb.ToString().Trim();
        if (s.Length > MaxLength)
        {
            s = s[..MaxLength].TrimEnd();
            if (char.IsHighSurrogate(s[^1]))
            {
                s = s[..^1];
            }
        }

        return s.Length == 0 ? null : s;
    }

    /// <summary>The comment header, the second Vorbis packet, read from the first pages.</summary>
    private static (string?, string?) FromVorbis(Stream file)
    {
        var packets = new List<byte>();
        var header = new byte[27];
        int packet = 0;
        for (int page = 0; page < 16 && packet < 2; page++)
        {
            file.ReadExactly(header);
            if (!header.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                throw new InvalidDataException("broken Ogg page");
            }

            var lacing = new byte[header[26]];
            file.ReadExactly(lacing);
            foreach (byte segment in lacing)
            {
                var data = new byte[segment];
                file.ReadExactly(data);
                if (packet == 1)
                {
                    packets.AddRange(data);
                }

                if (segment < 255)
                {
                    packet++;
                    if (packet == 2)
                    {
                        break;
                    }
                }
            }

            if (packets.Count > 1 << 20)
            {
                break;
            }
        }

        var comment = packets.ToArray();
        if (comment.Length < 11 || comment[0] != 3 || !comment.AsSpan(1, 6).SequenceEqual("vorbis"u8))
        {
            return (null, null);
        }

        int p = 7;
        int vendor = (int)Math.Min(int.MaxValue, BitConverter.ToUInt32(comment, p));
        p += 4 + vendor;
        if (p + 4 > comment.Length)
        {
            return (null, null);
        }

        uint count = BitConverter.ToUInt32(comment, p);
        p += 4;
        string? title = null, artist = null;
        for (uint i = 0; i < count && p + 4 <= comment.Length; i++)
        {
            int len = (int)Math.Min(int.MaxValue, BitConverter.ToUInt32(comment, p));
            p += 4;
            if (len < 0 || p + len > comment.Length)
            {
                break;
            }

            string entry = Encoding.UTF8.GetString(comment, p, len);
            p += len;
            int eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                continue;
            }

            string key = entry[..eq].ToUpperInvariant();
            string value = entry[(eq + 1)..];
            if (key == "TITLE")
            {
                title ??= value;
            }
            else if (key == "ARTIST")
            {
                artist ??= value;
            }
        }

        return (title, artist);
    }

    private static (string?, string?) FromRiff(Stream file)
    {
        using var reader = new BinaryReader(file, Encoding.Latin1, leaveOpen: true);
        file.Position = 12;
        string? title = null, artist = null;
        while (file.Position + 8 <= file.Length)
        {
            string id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            long size = reader.ReadUInt32();
            long next = file.Position + size + (size & 1);
            if (id == "LIST" && size >= 4 && Encoding.ASCII.GetString(reader.ReadBytes(4)) == "INFO")
            {
                long end = Math.Min(file.Length, file.Position - 4 + size);
                while (file.Position + 8 <= end)
                {
                    string key = Encoding.ASCII.GetString(reader.ReadBytes(4));
                    int len = (int)Math.Min(4096, reader.ReadUInt32());
                    var text = reader.ReadBytes(len);
                    if (len % 2 == 1 && file.Position < end)
                    {
                        reader.ReadByte();
                    }

                    string value = Decode(text).TrimEnd('\0');
                    if (key == "INAM")
                    {
                        title ??= value;
                    }
                    else if (key == "IART")
                    {
                        artist ??= value;
                    }
                }
            }

            if (next <= file.Position - 8 || next > file.Length)
            {
                break;
            }

            file.Position = next;
        }

        return (title, artist);
    }

    /// <summary>UTF-8 where the bytes are valid UTF-8, Latin-1 otherwise.</summary>
    private static string Decode(byte[] text)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(text);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.Latin1.GetString(text);
        }
    }

    private static (string?, string?) FromId3(Stream file)
    {
        string? title = null, artist = null;
        var head = new byte[10];
        if (file.Read(head) == 10 && head[0] == 'I' && head[1] == 'D' && head[2] == '3' && head[3] is >= 2 and <= 4)
        {
            int version = head[3];
            int size = Syncsafe(head, 6);
            var tag = new byte[Math.Min(size, 1 << 22)];
            file.ReadExactly(tag);
            int p = 0;
            int frameHeader = version == 2 ? 6 : 10;
            while (p + frameHeader <= tag.Length && tag[p] != 0)
            {
                string id = Encoding.ASCII.GetString(tag, p, version == 2 ? 3 : 4);
                int length = version switch
                {
                    2 => (tag[p + 3] << 16) | (tag[p + 4] << 8) | tag[p + 5],
                    3 => (tag[p + 4] << 24) | (tag[p + 5] << 16) | (tag[p + 6] << 8) | tag[p + 7],
                    _ => Syncsafe(tag, p + 4),
                };
                p += frameHeader;
                if (length <= 0 || p + length > tag.Length)
                {
                    break;
                }

                if (id is "TIT2" or "TT2")
                {
                    title ??= Id3Text(tag.AsSpan(p, length));
                }
                else if (id is "TPE1" or "TP1")
                {
                    artist ??= Id3Text(tag.AsSpan(p, length));
                }

                p += length;
            }
        }

        if ((title == null || artist == null) && file.Length >= 128)
        {
            file.Position = file.Length - 128;
            var v1 = new byte[128];
            file.ReadExactly(v1);
            if (v1[0] == 'T' && v1[1] == 'A' && v1[2] == 'G')
            {
                title ??= Encoding.Latin1.GetString(v1, 3, 30).TrimEnd('\0', ' ');
                artist ??= Encoding.Latin1.GetString(v1, 33, 30).TrimEnd('\0', ' ');
            }
        }

        return (title, artist);
    }

    private static int Syncsafe(byte[] b, int p) => (b[p] << 21) | (b[p + 1] << 14) | (b[p + 2] << 7) | b[p + 3];

    /// <summary>A text frame: an encoding byte (Latin-1, UTF-16 with byte-order mark, UTF-16BE, UTF-8), then the text (the first of several).</summary>
    private static string? Id3Text(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 2)
        {
            return null;
        }

        var body = frame[1..];
        string text = frame[0] switch
        {
            0 => Encoding.Latin1.GetString(body),
            1 => body.Length >= 2 && body[0] == 0xFE && body[1] == 0xFF ? Encoding.BigEndianUnicode.GetString(body[2..]) : Encoding.Unicode.GetString(body.Length >= 2 && body[0] == 0xFF && body[1] == 0xFE ? body[2..] : body),
            2 => Encoding.BigEndianUnicode.GetString(body),
            _ => Encoding.UTF8.GetString(body),
        };
        int nul = text.IndexOf('\0', StringComparison.Ordinal);
        return nul >= 0 ? text[..nul] : text;
    }
}
