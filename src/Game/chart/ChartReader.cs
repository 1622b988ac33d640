using Newtonsoft.Json;

namespace Data.ChartData;

/// <summary>The outcome of reading a chart text: the chart when it is valid, and every error found.</summary>
public sealed class ChartReadResult
{
    internal ChartReadResult(ChartData? chart, IReadOnlyList<ChartError> errors)
    {
        Chart = errors.Count == 0 ? chart : null;
        Errors = errors;
    }

    /// <summary>The chart, or null when the text has errors (no partial chart is handed out).</summary>
    public ChartData? Chart { get; }

    /// <summary>The errors with their places, in document order; empty for a valid chart.</summary>
    public IReadOnlyList<ChartError> Errors { get; }

    public bool IsValid => Errors.Count == 0;
}

/// <summary>
/// Reads chart texts with the JSON serializer's default settings and validates the result
/// (<see cref="ChartValidator"/>). Text that is not JSON, a value of the wrong type and a chart
/// in error all end as <see cref="ChartFormatException"/> or as errors of a
/// <see cref="ChartReadResult"/>; nothing else escapes.
/// </summary>
public static class ChartReader
{
    /// <summary>Reads and validates a chart; throws <see cref="ChartFormatException"/> naming every problem.</summary>
    public static ChartData Read(string json)
    {
        ChartReadResult result = ReadAll(json);
        if (!result.IsValid)
        {
            throw new ChartFormatException(result.Errors);
        }

        return result.Chart!;
    }

    /// <summary>Reads and validates a chart from a reader (which is left open).</summary>
    public static ChartData Read(TextReader reader)
    {
        ChartReadResult result = ReadAll(reader);
        if (!result.IsValid)
        {
            throw new ChartFormatException(result.Errors);
        }

        return result.Chart!;
    }

    /// <summary>Reads and validates a chart, returning every error rather than throwing.</summary>
    public static ChartReadResult ReadAll(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var reader = new StringReader(json);
        return ReadAll(reader);
    }

    /// <summary>Reads and validates a chart from a reader (which is left open), returning every error.</summary>
    public static ChartReadResult ReadAll(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ChartData? chart;
        try
        {
            chart = Deserialize(reader);
        }
        catch (JsonException e)
        {
            return new ChartReadResult(null, [JsonError(e)]);
        }

        var errors = ChartValidator.Validate(chart);
        return new ChartReadResult(chart, errors);
    }

    /// <summary>
    /// Reads a chart text without validating it. Text that is not one JSON value of the chart's
    /// shape throws <see cref="ChartFormatException"/>.
    /// </summary>
    public static ChartData? ReadUnchecked(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var reader = new StringReader(json);
        try
        {
            return Deserialize(reader);
        }
        catch (JsonException e)
        {
            throw new ChartFormatException([JsonError(e)], e);
        }
    }

    private static ChartData? Deserialize(TextReader text)
    {
        using var reader = new JsonTextReader(text) { CloseInput = false };
        var chart = JsonSerializer.Create().Deserialize<ChartData>(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException("There is more text after the end of the chart.", reader.Path, reader.LineNumber, reader.LinePosition, null);
            }
        }

        return chart;
    }

    private static ChartError JsonError(JsonException e)
    {
        string path = e switch
        {
            JsonReaderException r => r.Path ?? string.Empty,
            JsonSerializationException s => s.Path ?? string.Empty,
            _ => string.Empty,
        };
        return new ChartError(path, "the text is not a valid chart document: " + e.Message);
    }
}
