namespace Framebeat.Engine.Rendering;

/// <summary>A refresh rate given as a ratio of two unsigned integers.</summary>
public readonly record struct RefreshRate(uint numerator, uint denominator)
{
    /// <summary>numerator / denominator in double precision; 0 when the denominator is 0.</summary>
    public double value => denominator == 0 ? 0 : (double)numerator / denominator;
}
