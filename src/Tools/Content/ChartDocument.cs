namespace Framebeat.Tools.Content;

// The chart and metadata documents as the generator writes them. Field names are the JSON keys.

internal sealed class ChartDocument
{
    public List<BoxDocument> boxes = [];
    public List<TextDocument> texts = [];
}
