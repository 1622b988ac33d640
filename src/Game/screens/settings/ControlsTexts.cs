using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

/// <summary>The texts of the controls page: its two sections, the names of the menus' keys, its prompts and its reset.</summary>
public sealed class ControlsTexts
{
    public string menuHeading = "settings.controls.menuHeading";
    public string fingersHeading = "settings.controls.fingersHeading";

    /// <summary>The menus' keys in the order of their rows: up, down, left, right, confirm, back, previous page, next page.</summary>
    [Count(8, 8)]
    public string[] menuNames = [];

    /// <summary>Shown on a key while it waits for the new key.</summary>
    public string waiting = "settings.controls.waiting";

    /// <summary>The line that tells what to do while a key is being chosen, and after a refused key.</summary>
    public string prompt = "settings.controls.prompt";
    public string refused = "settings.controls.refused";
    public string refusedBack = "settings.controls.refusedBack";
    public string reset = "settings.controls.reset";
    public string gamepadHint = "settings.controls.gamepadHint";
}
