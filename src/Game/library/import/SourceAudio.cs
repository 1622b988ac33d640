namespace Library.Import;

/// <summary>An audio file of the source and the level it is mixed at (1 = as it is).</summary>
public readonly record struct SourceAudio(string Path, double Gain = 1.0);
