using System.Text;

namespace Framebeat.Engine;

/// <summary>
/// Text read from a file made valid UTF-16 before anything draws, compares or stores it: every lone surrogate (a high
/// one without a low one after it, or a low one without a high one before it, as a JSON <c>\ud800</c> escape gives)
/// becomes U+FFFD. Everything else stays as it is: U+0000, noncharacters such as U+FFFF, direction marks and
/// combining marks are valid text and are kept.
/// </summary>
public static class ValidText
{
    /// <summary>The text with every lone surrogate replaced by U+FFFD; the same instance when it has none (and null for null).</summary>
    public static string? Of(string? text)
    {
        if (text is null) return null;
        var bad = FirstLoneSurrogate(text);
        if (bad < 0) return text;
        return string.Create(text.Length, (text, bad), static (span, state) =>
        {
            state.text.AsSpan().CopyTo(span);
            Repair(span[state.bad..]);
        });
    }

    /// <summary>Replaces every lone surrogate of <paramref name="text"/> by U+FFFD, in place.</summary>
    public static void Repair(Span<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            text[i] = (char)Rune.ReplacementChar.Value;
        }
    }

    /// <summary>Whether the text holds no lone surrogate.</summary>
    public static bool IsValid(ReadOnlySpan<char> text) => FirstLoneSurrogate(text) < 0;

    /// <summary>The index of the first lone surrogate, or −1.</summary>
    public static int FirstLoneSurrogate(ReadOnlySpan<char> text)
    {
        var i = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return -1;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return i;
        }
        return -1;
    }

    /// <summary>Appends <paramref name="text"/> to <paramref name="into"/> with every lone surrogate as U+FFFD (allocates nothing once the builder has room).</summary>
    public static StringBuilder AppendValid(this StringBuilder into, ReadOnlySpan<char> text)
    {
        ArgumentNullException.ThrowIfNull(into);
        var bad = FirstLoneSurrogate(text);
        if (bad < 0) return into.Append(text);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                into.Append(c).Append(text[++i]);
            }
            else
            {
                into.Append(char.IsSurrogate(c) ? (char)Rune.ReplacementChar.Value : c);
            }
        }
        return into;
    }
}
