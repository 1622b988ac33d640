using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// Look of the dialog layer, in canvas units of a 1920 × 1080 reference window, and the button labels in force
/// until the game sets its own. Read from the configuration section "DialogLayer" (Config/DialogLayer.json) when
/// present; the values below are the fallback.
/// </summary>
public sealed class DialogStyle
{
    public Color blockerColor = new(0, 0, 0, 0.55f);
    public Color panelColor = new(0.12f, 0.12f, 0.14f, 0.96f);
    public Color titleColor = Color.white;
    public Color messageColor = new(0.9f, 0.9f, 0.9f);
    public Color buttonColor = new(0.25f, 0.25f, 0.3f);
    public Color labelColor = Color.white;
    public float panelWidth = 1000;
    public float panelHeight = 520;
    public float buttonWidth = 360;
    public float buttonHeight = 100;
    public float titleSize = 44;
    public float messageSize = 36;
    public float labelSize = 36;
    public string confirmLabel = "OK";
    public string cancelLabel = "Cancel";
    public string closeLabel = "Close";

    /// <summary>The configured style, or the fallback when the section is absent.</summary>
    public static DialogStyle FromConfiguration()
    {
        var style = new DialogStyle();
        if (Configuration.Config.HasSection("DialogLayer"))
        {
            Configuration.Config.Populate("DialogLayer", style);
        }
        return style;
    }
}
