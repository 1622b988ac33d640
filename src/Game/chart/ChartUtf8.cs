using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Data.ChartData;

/// <summary>
/// The place of the first invalid UTF-8 in a chart text: the key or the value that holds it (as a path such as
/// <c>boxes[0].lines[1]['bad\xC3']</c>), its line and its byte in the line.
/// </summary>
internal static class ChartUtf8
{
    /// <summary>The error for <paramref name="utf8"/>, a text that is not valid UTF-8 (without its byte-order mark).</summary>
    public static ChartReadException Fault(ReadOnlySpan<byte> utf8)
    {
        int offset = FirstInvalid(utf8);
        var (line, column) = LineAndColumn(utf8, offset);
        string where = string.Create(CultureInfo.InvariantCulture, $"line {line}, byte {column}");
        System.Text.Rune.DecodeFromUtf8(utf8[offset..], out _, out int invalid);
        string bytes = Printable(utf8.Slice(offset, Math.Max(1, invalid)), escapeAll: true);
        var (path, what) = Locate(utf8, offset);
        return new ChartReadException(path, $"{what} holds bytes that are not UTF-8 ({bytes} at {where}); a chart text must be UTF-8");
    }

    /// <summary>The offset of the first byte that does not begin or continue a UTF-8 character; −1 for valid text.</summary>
    internal static int FirstInvalid(ReadOnlySpan<byte> utf8)
    {
        int i = 0;
        while (i < utf8.Length)
        {
            int ascii = utf8[i..].IndexOfAnyInRange((byte)0x80, (byte)0xFF);
            if (ascii < 0)
            {
                return -1;
            }

            i += ascii;
            if (System.Text.Rune.DecodeFromUtf8(utf8[i..], out _, out int used) != OperationStatus.Done)
            {
                return i;
            }

            i += used;
        }

        return -1;
    }

    private static (int Line, int Column) LineAndColumn(ReadOnlySpan<byte> utf8, int offset)
    {
        ReadOnlySpan<byte> before = utf8[..offset];
        int line = before.Count((byte)'\n') + 1;
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (line, offset - lineStart + 1);
    }

    /// <summary>
    /// Reads the JSON up to <paramref name="offset"/> keeping the path of keys and indexes, and names the token that
    /// holds it: a key, a string value, or (outside every token) a comment.
    /// </summary>
    private static (string Path, string What) Locate(ReadOnlySpan<byte> utf8, int offset)
    {
        var frames = new List<(bool IsArray, int Index, string? Name)>();
        var json = new Utf8JsonReader(utf8, ChartJsonReader.Options);
        try
        {
            while (json.Read())
            {
                long start = json.TokenStartIndex;
                if (start > offset)
                {
                    break;
                }

                if (json.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.RemoveAt(frames.Count - 1);
                    Advance(frames);
                    continue;
                }

                bool holds = json.BytesConsumed > offset;
                if (json.TokenType == JsonTokenType.PropertyName)
                {
                    string name = Printable(json.HasValueSequence ? json.ValueSequence.ToArray() : json.ValueSpan, escapeAll: false);
                    frames[^1] = frames[^1] with { Name = name };
                    if (holds)
                    {
                        return (PathOf(frames), "the key " + Quoted(name));
                    }

                    continue;
                }

                if (holds)
                {
                    return (PathOf(frames), "the value");
                }

                if (json.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    frames.Add((json.TokenType == JsonTokenType.StartArray, 0, null));
                    continue;
                }

                Advance(frames);
            }
        }
        catch (JsonException)
        {
            // Broken JSON before the place: the line and byte still say where it is.
        }

        return (PathOf(frames), "a comment or the text between values");
    }

    /// <summary>After a value: in an array the next element, in an object no key until the next one.</summary>
    private static void Advance(List<(bool IsArray, int Index, string? Name)> frames)
    {
        if (frames.Count > 0)
        {
            frames[^1] = frames[^1].IsArray ? frames[^1] with { Index = frames[^1].Index + 1 } : frames[^1] with { Name = null };
        }
    }

    private static string PathOf(List<(bool IsArray, int Index, string? Name)> frames)
    {
        var path = new StringBuilder();
        foreach (var (isArray, index, name) in frames)
        {
            if (isArray)
            {
                path.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            else if (name is not null)
            {
                if (name.AsSpan().IndexOfAny(SpecialInPath) >= 0 || name.Length == 0)
                {
                    path.Append("['").Append(name.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
                }
                else
                {
                    if (path.Length > 0)
                    {
                        path.Append('.');
                    }

                    path.Append(name);
                }
            }
        }

        return path.ToString();
    }

    private static readonly SearchValues<char> SpecialInPath = SearchValues.Create(".'[]()\"/ \t\n\r\\");

    private static string Quoted(string name) => "\"" + name + "\"";

    /// <summary>The bytes as text, every byte that is not part of a UTF-8 character (or every byte) written as \xNN.</summary>
    private static string Printable(ReadOnlySpan<byte> raw, bool escapeAll)
    {
        var text = new StringBuilder(raw.Length);
        int i = 0;
        while (i < raw.Length)
        {
            if (!escapeAll && System.Text.Rune.DecodeFromUtf8(raw[i..], out var rune, out int used) == OperationStatus.Done)
            {
                text.Append(rune.ToString());
                i += used;
                continue;
            }

            if (escapeAll && text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(escapeAll ? "0x" : "\\x").Append(raw[i].ToString("X2", CultureInfo.InvariantCulture));
            i++;
        }

        return text.ToString();
    }
}
