using Scenes.PublicScripts;

namespace Scenes.SelectMusic.S20250401;

/// <summary>The button that closes the Nim-Ra layer.</summary>
public class Close : PublicButton
{
    /// <summary>The layer.</summary>
    public DialogCanvas dialogCanvas = null!;

    protected override void OnPress() => dialogCanvas.gameObject.SetActive(false);
}
