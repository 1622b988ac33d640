namespace Data.ArchiveData;

/// <summary>Called after every judgement that reaches a score record, with the values to display.</summary>
public delegate void ScoreRefreshHandler(Grade grade, int combo, float score, float accuracy);
