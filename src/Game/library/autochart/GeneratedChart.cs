using Data.ChartData;
using Data.Enumerate;

namespace Library.AutoChart;

/// <summary>A chart made from the audio, with its metadata.</summary>
public sealed record GeneratedChart(Hard Hard, ChartData Chart, MetaData Meta);
