using System.Text;

namespace Data.ChartData;

/// <summary>A chart text that is not valid JSON or describes a chart the game cannot play.</summary>
public sealed class ChartFormatException : FormatException
{
    /// <summary>How many errors the message lists before it summarises the rest.</summary>
    public const int ListedErrors = 20;

    public ChartFormatException(IReadOnlyList<ChartError> errors)
        : this(errors, null)
    {
    }

    public ChartFormatException(IReadOnlyList<ChartError> errors, Exception? innerException)
        : base(Describe(errors), innerException)
    {
        Errors = errors;
    }

    /// <summary>Every error found, in document order.</summary>
    public IReadOnlyList<ChartError> Errors { get; }

    private static string Describe(IReadOnlyList<ChartError> errors)
    {
        if (errors.Count == 1)
        {
            return "The chart is not valid: " + errors[0];
        }

        var text = new StringBuilder();
        text.Append("The chart is not valid (").Append(errors.Count).Append(" errors):");
        int listed = Math.Min(errors.Count, ListedErrors);
        for (int i = 0; i < listed; i++)
        {
            text.Append('\n').Append(errors[i]);
        }

        if (errors.Count > listed)
        {
            text.Append("\n... and ").Append(errors.Count - listed).Append(" more");
        }

        return text.ToString();
    }
}
