namespace Framebeat.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine parts: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    Sliced = 1,
}
