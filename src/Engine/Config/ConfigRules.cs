using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Engine.Configuration;

/// <summary>
/// Whether a JSON value can stand for a configured member: of the member's type exactly (a number is no text, a text
/// no number, "NaN" no number at all), finite, inside its declared range, set and count, and for records every key
/// known and every value good. A value that passes is read by the JSON serializer without surprise.
/// </summary>
internal static class ConfigRules
{
    /// <summary>The fault of <paramref name="token"/> as a value of <paramref name="member"/>, or null when it is good.</summary>
    public static string? Check(JToken token, ConfigMember member, JsonSerializer serializer, bool secret)
        => Check(token, member.Type, member, member.Nullable, 0, serializer, secret);

    /// <summary>The fault of <paramref name="token"/> as a whole value of <paramref name="type"/> (an entry of a collection).</summary>
    public static string? Check(JToken token, Type type, ConfigMember? rules, NullabilityInfo? nullable, int level, JsonSerializer serializer, bool secret)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return IsNull(token) ? null : Check(token, underlying, rules, null, level, serializer, secret);
        }
        if (IsNull(token))
        {
            return !type.IsValueType && nullable?.ReadState == NullabilityState.Nullable ? null : "is null";
        }
        if (type == typeof(string))
        {
            return token.Type == JTokenType.String ? CheckText((string)token!, rules, secret) : $"is {Kind(token)}, not a text";
        }
        if (type == typeof(bool))
        {
            return token.Type == JTokenType.Boolean ? null : $"is {Kind(token)}, not true or false";
        }
        if (type.IsEnum)
        {
            return CheckEnum(token, type, secret);
        }
        if (IsWhole(type) || type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return CheckNumber(token, type, rules, secret);
        }
        if (type == typeof(Rendering.Color))
        {
            return CheckColour(token, secret);
        }
        if (ConfigMember.ElementType(type) is { } element)
        {
            if (token is not JArray array)
            {
                return $"is {Kind(token)}, not a list";
            }
            if (CountFault(array.Count, rules, level) is { } count)
            {
                return count;
            }
            var inner = type.IsArray ? nullable?.ElementType : nullable?.GenericTypeArguments.FirstOrDefault();
            for (int i = 0; i < array.Count; i++)
            {
                if (Check(array[i], element, rules, inner, level + 1, serializer, secret) is { } fault)
                {
                    return $"has an entry {i} that {fault}";
                }
            }
            return null;
        }
        if (ConfigMember.DictionaryValueType(type) is { } value)
        {
            if (token is not JObject entries)
            {
                return $"is {Kind(token)}, not an object";
            }
            if (CountFault(entries.Count, rules, level) is { } count)
            {
                return count;
            }
            var inner = nullable?.GenericTypeArguments.ElementAtOrDefault(1);
            foreach (var p in entries.Properties())
            {
                if (Check(p.Value, value, rules, inner, level + 1, serializer, secret) is { } fault)
                {
                    return $"has an entry \"{p.Name}\" that {fault}";
                }
            }
            return null;
        }
        return CheckRecord(token, type, serializer, secret);
    }

    /// <summary>Checks a record's values one by one and then, for <see cref="IConfigChecked"/> records, together.</summary>
    public static string? CheckRecord(JToken token, Type type, JsonSerializer serializer, bool secret)
    {
        if (token is not JObject obj)
        {
            return $"is {Kind(token)}, not an object";
        }
        foreach (var p in obj.Properties())
        {
            var m = ConfigMember.Find(type, p.Name);
            if (m is null)
            {
                return $"has \"{p.Name}\", which is not one of its values";
            }
            if (Check(p.Value, m, serializer, secret) is { } fault)
            {
                return $"has \"{p.Name}\" that {fault}";
            }
        }
        return Together(obj, type, serializer);
    }

    /// <summary>For a record whose values must agree, what is wrong with them together.</summary>
    public static string? Together(JObject obj, Type type, JsonSerializer serializer)
    {
        if (!typeof(IConfigChecked).IsAssignableFrom(type))
        {
            return null;
        }
        try
        {
            return obj.ToObject(type, serializer) is IConfigChecked read ? read.Problem() : "cannot be read";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return "cannot be read";
        }
    }

    /// <summary>A short form of a value for a message (never a secret one).</summary>
    public static string Show(JToken token, bool secret)
    {
        if (secret)
        {
            return "(a secret value)";
        }
        var text = token.ToString(Formatting.None);
        return text.Length <= 48 ? text : string.Concat(text.AsSpan(0, 45), "...");
    }

    private static bool IsNull(JToken token) => token.Type is JTokenType.Null or JTokenType.Undefined;

    private static bool IsWhole(Type type)
        => type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    private static string Kind(JToken token) => token.Type switch
    {
        JTokenType.String => "a text",
        JTokenType.Integer or JTokenType.Float => "a number",
        JTokenType.Boolean => (bool)token ? "true" : "false",
        JTokenType.Array => "a list",
        JTokenType.Object => "an object",
        JTokenType.Null => "null",
        _ => token.Type.ToString().ToLowerInvariant(),
    };

    private static string? CountFault(int count, ConfigMember? rules, int level)
    {
        if (rules is null)
        {
            return null;
        }
        foreach (var c in rules.Counts)
        {
            if (c.Level == level && (count < c.Min || count > c.Max))
            {
                return c.Min == c.Max
                    ? string.Create(CultureInfo.InvariantCulture, $"holds {count} entries, not {c.Min}")
                    : string.Create(CultureInfo.InvariantCulture, $"holds {count} entries, not {c.Min} to {c.Max}");
            }
        }
        return null;
    }

    private static string? CheckNumber(JToken token, Type type, ConfigMember? rules, bool secret)
    {
        double v;
        if (token.Type == JTokenType.Integer)
        {
            v = token is JValue { Value: BigInteger big } ? (double)big : token.Value<double>();
        }
        else if (token.Type == JTokenType.Float)
        {
            v = token.Value<double>();
        }
        else
        {
            return $"is {Kind(token)}, not a number";
        }
        if (!double.IsFinite(v))
        {
            return $"is {Show(token, secret)}, not a finite number";
        }
        if (IsWhole(type))
        {
            if (v != Math.Floor(v))
            {
                return $"is {Show(token, secret)}, not a whole number";
            }
            var (min, max) = WholeBounds(type);
            if (v < min || v > max)
            {
                return $"is {Show(token, secret)}, too large for its kind";
            }
        }
        else if (type == typeof(float) && Math.Abs(v) > float.MaxValue)
        {
            return $"is {Show(token, secret)}, too large for its kind";
        }
        if (rules?.Between is { } range && (v < range.Min || v > range.Max))
        {
            var shown = secret ? "" : string.Create(CultureInfo.InvariantCulture, $"is {Show(token, secret)}, ");
            return $"{shown}outside {Plain(range.Min)} to {Plain(range.Max)}";
        }
        return null;
    }

    /// <summary>A range's end as a designer writes it: 0.00001, not 1E-05.</summary>
    private static string Plain(double value)
        => value != 0 && Math.Abs(value) < 1e-4
            ? value.ToString("0.############", CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    private static (double min, double max) WholeBounds(Type type)
    {
        if (type == typeof(int)) return (int.MinValue, int.MaxValue);
        if (type == typeof(long)) return (long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (type == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        if (type == typeof(ulong)) return (ulong.MinValue, ulong.MaxValue);
        if (type == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        return (sbyte.MinValue, sbyte.MaxValue);
    }

    private static string? CheckEnum(JToken token, Type type, bool secret)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute));
        if (token.Type == JTokenType.Integer)
        {
            if (token is JValue { Value: BigInteger })
            {
                return $"is {Show(token, secret)}, not one of {string.Join(", ", Enum.GetNames(type))}";
            }
            long v = token.Value<long>();
            var underlying = Enum.GetUnderlyingType(type);
            var (min, max) = WholeBounds(underlying);
            if (v >= min && v <= max)
            {
                var value = Enum.ToObject(type, v);
                if (Enum.IsDefined(type, value))
                {
                    return null;
                }
                if (flags)
                {
                    long all = 0;
                    foreach (var d in Enum.GetValues(type))
                    {
                        all |= Convert.ToInt64(d, CultureInfo.InvariantCulture);
                    }
                    if ((v & ~all) == 0 && v >= 0)
                    {
                        return null;
                    }
                }
            }
            return $"is {Show(token, secret)}, not one of {string.Join(", ", Enum.GetNames(type))}";
        }
        if (token.Type == JTokenType.String)
        {
            var text = (string)token!;
            foreach (var name in Enum.GetNames(type))
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                {
                    return null;
                }
            }
            return $"is {Show(token, secret)}, not one of {string.Join(", ", Enum.GetNames(type))}";
        }
        return $"is {Kind(token)}, not one of {string.Join(", ", Enum.GetNames(type))}";
    }

    private static string? CheckColour(JToken token, bool secret)
    {
        if (token.Type == JTokenType.String)
        {
            return Rendering.Color.TryParseHtml((string)token!, out _) ? null : $"is {Show(token, secret)}, not a colour (#RRGGBB or #RRGGBBAA)";
        }
        if (token is JObject obj)
        {
            foreach (var p in obj.Properties())
            {
                if (p.Name is not ("r" or "g" or "b" or "a") || p.Value.Type is not (JTokenType.Integer or JTokenType.Float)
                    || p.Value.Value<double>() is var c && !(c >= 0 && c <= 1))
                {
                    return $"is {Show(token, secret)}, not a colour (r, g, b and a from 0 to 1)";
                }
            }
            return null;
        }
        return $"is {Kind(token)}, not a colour (#RRGGBB or #RRGGBBAA)";
    }

    private static string? CheckText(string text, ConfigMember? rules, bool secret)
    {
        if (rules is null)
        {
            return null;
        }
        string shown = secret ? "the text" : $"\"{(text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 37), "..."))}\"";
        if (rules.OneOf is { } set && !set.Values.Contains(text, StringComparer.Ordinal))
        {
            return $"is {shown}, not one of {string.Join(", ", set.Values.Select(v => $"\"{v}\""))}";
        }
        if (rules.Pattern is { } pattern && !pattern.Regex.IsMatch(text))
        {
            return $"is {shown}, not {pattern.Description}";
        }
        if (rules.Format is { } format && !Formats(text, format.Arguments))
        {
            return string.Create(CultureInfo.InvariantCulture, $"is {shown}, not a format of {format.Arguments} value{(format.Arguments == 1 ? "" : "s")} ({{0}} and so on)");
        }
        switch (rules.Text?.Rule)
        {
            case TextRule.NotEmpty when text.Length == 0:
                return "is empty";
            case TextRule.AbsoluteFolderOrEmpty when text.Length > 0 && !Path.IsPathFullyQualified(text):
                return $"is {shown}, not a folder given in full (from {(OperatingSystem.IsWindows() ? "a drive" : "/")})";
            case TextRule.FileName when !IsFileName(text):
                return $"is {shown}, not a plain file name";
            case TextRule.ResourcePath when !IsResourcePath(text):
                return $"is {shown}, not a path inside the packaged resources";
        }
        return null;
    }

    private static bool Formats(string text, int arguments)
    {
        var values = new object[arguments];
        Array.Fill(values, 0);
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, values);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static bool IsFileName(string text)
        => text.Length > 0 && text is not ("." or "..") && text.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && text.IndexOfAny(['/', '\\', ':']) < 0 && text.Trim() == text;

    private static bool IsResourcePath(string text)
    {
        if (text.Length == 0 || Path.IsPathRooted(text) || text.Contains('\\', StringComparison.Ordinal) || text.Contains(':', StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var part in text.Split('/'))
        {
            if (part is "" or "." or "..")
            {
                return false;
            }
        }
        return true;
    }
}
