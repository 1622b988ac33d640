namespace Framebeat.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit in the rectangle's height are not shown.</summary>
    Truncate = 0,
    /// <summary>Every line is shown.</summary>
    Overflow = 1,
}
