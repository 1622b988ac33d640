using Framebeat.Engine.Configuration;

namespace Library.Import;

/// <summary>
/// How converted charts look and how imports are guarded (an optional Config/Library.json). Every value has a working
/// default, so the tools and the command line convert the same way without the game's scenes.
/// </summary>
[ConfigSection(Section)]
public sealed class ImportConfig
{
    public const string Section = "Library";

    /// <summary>Scroll speed of a converted chart at factor 1, in units of the box's square per second.</summary>
    [Between(0.1, 20)]
    public float baseSpeed = 1.5f;

    /// <summary>The range a source's speed factor is kept in (osu! slider velocities, tempo ratios).</summary>
    [Between(0.01, 1)]
    public float minSpeedFactor = 0.25f;
    [Between(1, 100)]
    public float maxSpeedFactor = 4f;

    /// <summary>Half width and half height of a box at rest (the play area is about 17.8 × 10 units).</summary>
    [Between(0.5, 10)]
    public float boxScaleX = 3.2f;
    [Between(0.5, 10)]
    public float boxScaleY = 2.2f;

    /// <summary>How much a box grows on a beat, and on the first beat of a bar.</summary>
    [Between(0, 0.5)]
    public float beatPulse = 0.025f;
    [Between(0, 0.5)]
    public float barPulse = 0.05f;

    /// <summary>Degrees a box leans one way and the other, a lean every two bars.</summary>
    [Between(0, 45)]
    public float sway = 1.2f;

    /// <summary>The band of a line notes are placed in (local x of the box) and the least distance between notes in view together.</summary>
    [Between(0.1, 1)]
    public float laneExtent = 0.8f;
    [Between(0, 2)]
    public float noteSpacing = 0.4f;

    /// <summary>Columns a box holds; a source with more columns gets more boxes side by side, at most <see cref="maxBoxes"/>.</summary>
    [Between(1, 16)]
    public int lanesPerBox = 5;
    [Between(1, 16)]
    public int maxBoxes = 4;

    /// <summary>Holds shorter than this (seconds) become taps.</summary>
    [Between(0, 2)]
    public float shortestHold = 0.08f;

    /// <summary>Archive limits: bytes and entries unpacked in all, and the largest ratio of unpacked to packed size of one entry.</summary>
    [Between(1048576, 1099511627776)]
    public long maxUnpackedBytes = 2L * 1024 * 1024 * 1024;
    [Between(1, 10000000)]
    public int maxEntries = 100_000;
    [Between(1, 100000)]
    public double maxEntryRatio = 100;

    /// <summary>The configuration in force: Config/Library.json, where there is one, over the defaults.</summary>
    public static ImportConfig Load() => Config.Load<ImportConfig>();
}
