namespace Data.ChartData;

/// <summary>
/// One problem found in a chart: where it is (a path such as <c>boxes[2].lines[0]</c>, empty for
/// the document itself) and what is wrong.
/// </summary>
public sealed record ChartError(string Path, string Message)
{
    public override string ToString() => Path.Length == 0 ? Message : Path + ": " + Message;
}
