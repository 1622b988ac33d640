using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// The one way a screen's visible text reaches its label: what a screen's configuration or code names (a literal
/// text today; a key once the game speaks more than one language) goes through <see cref="Resolve"/> on its way to
/// the label. Numbers that change every frame (score, combo) are written into their labels directly.
/// </summary>
public static class ScreenText
{
    /// <summary>Turns a named text into the text shown; by default the text itself.</summary>
    public static Func<string, string> Resolve { get; set; } = static text => text;

    /// <summary>Shows <paramref name="textOrKey"/> on <paramref name="label"/>; null shows as empty.</summary>
    public static void Set(Text label, string? textOrKey)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.text = textOrKey is null or "" ? "" : Resolve(textOrKey);
    }

    /// <summary>The text shown for <paramref name="textOrKey"/> (for texts that are composed before they are shown).</summary>
    public static string Get(string? textOrKey) => textOrKey is null or "" ? "" : Resolve(textOrKey);
}
