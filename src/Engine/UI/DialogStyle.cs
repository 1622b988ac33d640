using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// Look of the dialog layer, in canvas units of a 1920 × 1080 reference window, and the button labels in force
/// until the game sets its own: the values below, each of which a "DialogLayer" configuration file may change.
/// </summary>
[Configuration.ConfigSection("DialogLayer")]
public sealed class DialogStyle
{
    public Color blockerColor = new(0, 0, 0, 0.55f);
    public Color panelColor = new(0.12f, 0.12f, 0.14f, 0.96f);
    public Color titleColor = Color.white;
    public Color messageColor = new(0.9f, 0.9f, 0.9f);
    public Color buttonColor = new(0.25f, 0.25f, 0.3f);
    public Color labelColor = Color.white;
    [Configuration.Between(200, 1920)]
    public float panelWidth = 1000;
    [Configuration.Between(120, 1080)]
    public float panelHeight = 520;
    [Configuration.Between(40, 900)]
    public float buttonWidth = 360;
    [Configuration.Between(32, 400)]
    public float buttonHeight = 100;
    [Configuration.Between(8, 120)]
    public float titleSize = 44;
    [Configuration.Between(8, 120)]
    public float messageSize = 36;
    [Configuration.Between(8, 120)]
    public float labelSize = 36;
    public string confirmLabel = "OK";
    public string cancelLabel = "Cancel";
    public string closeLabel = "Close";

    /// <summary>The configured style.</summary>
    public static DialogStyle FromConfiguration() => Configuration.Config.Load<DialogStyle>();
}
