using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

/// <summary>The texts of the controls page: its two sections, the names of the menus' keys, its prompts and its reset.</summary>
public sealed class ControlsTexts
{
    public string menuHeading = "";
    public string fingersHeading = "";

    /// <summary>The menus' keys in the order of their rows: up, down, left, right, confirm, back, previous page, next page.</summary>
    [Count(8, 8)]
    public string[] menuNames = [];

    /// <summary>Shown on a key while it waits for the new key.</summary>
    public string waiting = "";

    /// <summary>The line that tells what to do while a key is being chosen, and after a refused key.</summary>
    public string prompt = "";
    public string refused = "";
    public string refusedBack = "";
    public string reset = "";
    public string gamepadHint = "";
}
