using Framebeat.Engine.Configuration;
using UtilityCode;

namespace Library.AutoChart;

/// <summary>How the charts of a song are made.</summary>
public sealed class AutoChartOptions
{
    /// <summary>
    /// The difficulty mix: 1 is the standard density of every difficulty; below 1 thins all four (0.5 about
    /// halves the notes of the lower ones), above 1 fills them (up to 2).
    /// </summary>
    public float Density { get; init; } = 1f;

    /// <summary>Judge lines of the box template: every box gets as many lines, the notes go on the first.</summary>
    public int LinesPerBox { get; init; } = Math.Max(1, Config.Load<Scenes.Gameplay.GameplayConfig>().linesPerBox);

    /// <summary>The integration step and decimals of the scroll curves.</summary>
    public ICurveTuning Curve { get; init; } = UtilityCode.Tuning.Curve;

    /// <summary>Shown as the chart's opening caption (none when empty).</summary>
    internal string Title { get; init; } = "";
}
