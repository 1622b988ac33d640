using System.Globalization;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Animation;

namespace Library.Import;

/// <summary>One chart of this game made from a source difficulty, with its metadata and the level it was ordered by.</summary>
public sealed record BuiltChart(ChartData Chart, MetaData Meta, double Level, string SourceName, int Dropped);
