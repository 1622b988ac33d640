using Scenes.PublicScripts;

namespace Scenes.SelectMusic.S20250401;

/// <summary>The button on song selection that opens the Nim-Ra layer.</summary>
public class NimRa : PublicButton
{
    /// <summary>The layer.</summary>
    public DialogCanvas dialogCanvas = null!;

    protected override void OnPress()
    {
        dialogCanvas.gameObject.SetActive(true);
        Framebeat.Engine.Debug.Log("event: the layer is open");
    }
}
