using Framebeat.Engine;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// The Nim-Ra layer. It hides itself when its objects are first activated, so song selection opens without it and
/// the layer's button shows it. It is a focus layer of its own while it is shown: Back (Esc, the gamepad's B) closes it
/// as its close button does.
/// </summary>
public class DialogCanvas : Behaviour
{
    /// <summary>True while the layer is shown.</summary>
    public bool IsShown => gameObject.activeInHierarchy;

    protected override void Start() => gameObject.SetActive(false);
}
