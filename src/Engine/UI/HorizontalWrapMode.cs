namespace Framebeat.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width (between words, or anywhere in CJK text).</summary>
    Wrap = 0,
    /// <summary>Lines break only at line feeds.</summary>
    Overflow = 1,
}
