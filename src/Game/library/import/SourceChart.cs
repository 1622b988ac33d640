namespace Library.Import;

/// <summary>One difficulty of a source song.</summary>
public sealed class SourceChart
{
    /// <summary>The source's own name of the difficulty ("Hard", "Insane", "ExpertSingle").</summary>
    public string Name = "";

    /// <summary>The source's own rating of the difficulty, or null when it has none (the level is then worked out from density).</summary>
    public double? Rating;

    /// <summary>Columns of a column-based source (mania keys, StepMania panels, frets), or 0 for positions across 0..1.</summary>
    public int Lanes;

    /// <summary>Who made this difficulty when it differs from the song's charter (empty otherwise).</summary>
    public string Charter = "";

    public List<SourceNote> Notes = [];

    /// <summary>Scroll-speed factors in time order (1 = the base speed); empty for a constant speed.</summary>
    public List<SpeedChange> Speeds = [];

    /// <summary>The beats (seconds) the box moves on; the song's beats when null.</summary>
    public List<double>? Beats;
}
