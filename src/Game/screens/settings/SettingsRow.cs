namespace Scenes.Settings;

/// <summary>One row of the list: <see cref="control"/> names its control, or <see cref="section"/> makes a heading.</summary>
public sealed class SettingsRow
{
    public string? control;
    public string? section;
    public string title = "";
    public string detail = "";

    /// <summary>The text on the row's button (the calibration and the two pages).</summary>
    public string button = "";
}
