using System.Text;
using Data.Enumerate;
using Newtonsoft.Json;

namespace Data.ChartData;

/// <summary>
/// Chart reading through the general-purpose JSON serializer, kept as the reference that
/// <see cref="ChartJsonReader"/> is checked against (a differential test) and measured beside (a
/// benchmark); the game reads charts with <see cref="ChartReader"/>. It is the serializer with its
/// default settings, except that serializer metadata keys ("$id", "$ref", "$values", "$type") are
/// ordinary unknown keys and note kinds are read from JSON integers only, as the chart reader does;
/// the text must first pass the chart reader's JSON syntax (standard JSON with comments and trailing
/// commas), which the serializer alone would stretch (single quotes, bare names, NaN, hex numbers), and be
/// UTF-8 (the serializer reads a lone surrogate escape as U+FFFD, as the chart reader does).
/// </summary>
internal static class SerializerChartReader
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        Converters = [new WholeNumberNoteTypeConverter()],
    };

    public static ChartReadResult ReadAll(ReadOnlySpan<byte> utf8)
    {
        ChartData? chart;
        try
        {
            chart = ReadUnchecked(utf8);
        }
        catch (ChartReadException e)
        {
            return ChartReadResult.Unreadable(e.Path, e.Message);
        }

        return new ChartReadResult(chart, ChartValidator.Validate(chart));
    }

    /// <summary>The chart of the text, unchecked; throws <see cref="ChartReadException"/> when it cannot be read.</summary>
    public static ChartData? ReadUnchecked(ReadOnlySpan<byte> utf8)
    {
        utf8 = ChartJsonReader.WithoutByteOrderMark(utf8);
        if (ChartJsonReader.IsBlank(utf8))
        {
            return null; // no value at all, as the serializer reads it
        }

        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw ChartUtf8.Fault(utf8);
        }

        try
        {
            var syntax = new System.Text.Json.Utf8JsonReader(utf8, ChartJsonReader.Options);
            while (syntax.Read())
            {
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ChartReadException(string.Empty, e.Message);
        }

        try
        {
            return Deserialize(Encoding.UTF8.GetString(utf8));
        }
        catch (JsonException e)
        {
            string path = e switch
            {
                JsonReaderException r => r.Path ?? string.Empty,
                JsonSerializationException s => s.Path ?? string.Empty,
                _ => string.Empty,
            };
            throw new ChartReadException(path, e.Message);
        }
    }

    private static ChartData? Deserialize(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        var chart = JsonSerializer.Create(Settings).Deserialize<ChartData>(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException("There is more text after the end of the chart.", reader.Path, reader.LineNumber, reader.LinePosition, null);
            }
        }

        return chart;
    }

    /// <summary>Note kinds from JSON integers in the 32-bit range only (the kind's range is checked with the chart).</summary>
    private sealed class WholeNumberNoteTypeConverter : JsonConverter<NoteType>
    {
        public override NoteType ReadJson(JsonReader reader, Type objectType, NoteType existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            // A converter is handed a comment before the value as a token of its own.
            while (reader.TokenType == JsonToken.Comment && reader.Read())
            {
            }

            if (reader.TokenType == JsonToken.Integer && reader.Value is long value && value is >= int.MinValue and <= int.MaxValue)
            {
                return (NoteType)(int)value;
            }

            var position = reader as IJsonLineInfo;
            throw new JsonSerializationException(
                $"note kind {reader.Value ?? reader.TokenType} is not a whole number (the kinds are 0 to 6, Tap to FullFlickBlue)",
                reader.Path, position?.LineNumber ?? 0, position?.LinePosition ?? 0, null);
        }

        public override void WriteJson(JsonWriter writer, NoteType value, JsonSerializer serializer) => writer.WriteValue((int)value);
    }
}
