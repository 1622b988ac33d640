using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// The Nim-Ra layer. It hides itself when its objects are first activated, so song selection opens without it and
/// the layer's button shows it. While it is shown, Esc closes it as its close button does, unless a dialog or the
/// code field takes the key, or a hidden song is being loaded (the screen takes no input then).
/// </summary>
public class DialogCanvas : Behaviour
{
    private bool keyTakenLastFrame;

    /// <summary>True while the layer is shown.</summary>
    public bool IsShown => gameObject.activeInHierarchy;

    protected override void Start() => gameObject.SetActive(false);

    protected override void Update()
    {
        bool taken = KeyTaken();
        bool skip = taken || keyTakenLastFrame;
        keyTakenLastFrame = taken;
        if (!skip && Input.GetKeyDown(Key.Escape) && UIManager.Instance?.group is not { interactable: false })
        {
            gameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => keyTakenLastFrame = false;

    // A dialog, or a field being typed into, answers Esc itself (in this frame, or it closed in the last one).
    private static bool KeyTaken()
    {
        var ui = UISystem.Current;
        return ui.Dialogs.IsOpen || ui.EventSystem.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
    }
}
