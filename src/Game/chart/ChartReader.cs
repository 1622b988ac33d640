using System.Buffers;
using System.Text;

namespace Data.ChartData;

/// <summary>
/// Reads chart texts (UTF-8 bytes, or text) into the chart records with the game's JSON reading
/// rules (<see cref="ChartJsonReader"/>) and validates the result (<see cref="ChartValidator"/>).
/// Text that is not JSON, a value of the wrong type and a chart in error all end as
/// <see cref="ChartFormatException"/> or as errors of a <see cref="ChartReadResult"/>; nothing else
/// escapes.
/// </summary>
public static class ChartReader
{
    /// <summary>Reads and validates a chart; throws <see cref="ChartFormatException"/> naming every problem.</summary>
    public static ChartData Read(ReadOnlySpan<byte> utf8) => Checked(ReadAll(utf8));

    /// <summary>Reads and validates a chart; throws <see cref="ChartFormatException"/> naming every problem.</summary>
    public static ChartData Read(string json) => Checked(ReadAll(json));

    /// <summary>Reads and validates a chart from a reader (which is left open).</summary>
    public static ChartData Read(TextReader reader) => Checked(ReadAll(reader));

    /// <summary>Reads and validates a chart from UTF-8 bytes (a byte-order mark is skipped), returning every error.</summary>
    public static ChartReadResult ReadAll(ReadOnlySpan<byte> utf8)
    {
        ChartData? chart;
        try
        {
            chart = ChartJsonReader.Read(utf8);
        }
        catch (ChartReadException e)
        {
            return ChartReadResult.Unreadable(e.Path, e.Message);
        }

        return new ChartReadResult(chart, ChartValidator.Validate(chart));
    }

    /// <summary>Reads and validates a chart, returning every error rather than throwing.</summary>
    public static ChartReadResult ReadAll(string json) => FromText(json, ReadAll);

    /// <summary>Reads and validates a chart from a reader (which is left open), returning every error.</summary>
    public static ChartReadResult ReadAll(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return ReadAll(reader.ReadToEnd());
    }

    /// <summary>
    /// Reads a chart text without validating it. Text that is not one JSON value of the chart's
    /// shape throws <see cref="ChartFormatException"/>.
    /// </summary>
    public static ChartData? ReadUnchecked(ReadOnlySpan<byte> utf8)
    {
        try
        {
            return ChartJsonReader.Read(utf8);
        }
        catch (ChartReadException e)
        {
            throw new ChartFormatException(ChartReadResult.Unreadable(e.Path, e.Message).Errors, e);
        }
    }

    /// <inheritdoc cref="ReadUnchecked(ReadOnlySpan{byte})"/>
    public static ChartData? ReadUnchecked(string json) => FromText(json, ReadUnchecked);

    private static ChartData Checked(ChartReadResult result) =>
        result.IsValid ? result.Chart! : throw new ChartFormatException(result.Errors);

    private delegate T Utf8Read<T>(ReadOnlySpan<byte> utf8);

    /// <summary>Reads <paramref name="json"/> through its UTF-8 form, held in a pooled buffer meanwhile.</summary>
    private static T FromText<T>(string json, Utf8Read<T> read)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            return read(utf8.AsSpan(0, Encoding.UTF8.GetBytes(json, utf8)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }
}
