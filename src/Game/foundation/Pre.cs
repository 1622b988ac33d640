using Data.ChartData;

namespace UtilityCode.Algorithm;

/// <summary>A search predicate over chart events that also receives the shared time by reference.</summary>
public delegate bool Pre(Event obj, ref float currentTime);
