using System.Text;

namespace Framebeat.Engine.UI;

/// <summary>
/// Text measurement for layout. The engine lays text out with it and hands the laid-out runs to the backend,
/// which draws them with the real font behind the same object (the desktop backend's fonts implement this
/// interface). Sizes are in the caller's units (canvas units for UI text): every measure scales linearly with
/// <c>fontSize</c>.
/// </summary>
public interface IFont
{
    /// <summary>A name for logs and tests.</summary>
    string name { get; }

    /// <summary>Horizontal advance of one character (a Unicode scalar value) at <paramref name="fontSize"/>.</summary>
    float GetAdvance(Rune character, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next line's top at <paramref name="fontSize"/>.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Distance from the line's top to its baseline at <paramref name="fontSize"/>.</summary>
    float GetAscent(float fontSize);
}
