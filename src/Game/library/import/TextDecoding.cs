using System.Text;

namespace Library.Import;

/// <summary>
/// Reads the text files of other games' songs, which are not always UTF-8: UTF-8 (with or without a byte-order mark)
/// and UTF-16 with a mark are taken as they are; otherwise the bytes are tried as Shift-JIS (common for Japanese
/// simfiles and beatmaps) when that reads as Japanese text, and otherwise as Windows-1252. The encoding used is named so the summary
/// can say so.
/// </summary>
public static class TextDecoding
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static TextDecoding() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static DecodedText Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return new DecodedText(Encoding.Unicode.GetString(bytes[2..]), "UTF-16");
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return new DecodedText(Encoding.BigEndianUnicode.GetString(bytes[2..]), "UTF-16");
        }
        try
        {
            return new DecodedText(StrictUtf8.GetString(bytes), null);
        }
        catch (DecoderFallbackException)
        {
        }
        var shiftJis = Encoding.GetEncoding(932, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        try
        {
            string text = shiftJis.GetString(bytes);
            if (LooksJapanese(text))
            {
                return new DecodedText(text, "Shift-JIS");
            }
        }
        catch (DecoderFallbackException)
        {
        }
        return new DecodedText(Encoding.GetEncoding(1252).GetString(bytes), "Windows-1252");
    }

    /// <summary>
    /// Whether a Shift-JIS reading is a plausible Japanese text rather than Western text that happens to decode: it has
    /// full-width characters and none of the half-width katakana or private-use characters accented Latin letters turn into.
    /// </summary>
    private static bool LooksJapanese(string text)
    {
        bool wide = false;
        foreach (char c in text)
        {
            if (c is >= '\uFF61' and <= '\uFF9F' or >= '\uE000' and <= '\uF8FF')
            {
                return false;
            }
            wide |= c >= '\u3000';
        }
        return wide;
    }

    /// <summary>Reads a file whole and decodes it.</summary>
    /// <exception cref="ImportException">The file cannot be read.</exception>
    public static DecodedText ReadFile(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{Path.GetFileName(path)}: cannot be read ({e.Message}).", e);
        }
    }
}
