using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// The base of the game's buttons: <see cref="thisButton"/> is the engine button whose press the derived class
/// listens to. The listener is added once, when the objects are first activated (after the scene has wired the button).
/// </summary>
public abstract class PublicButton : Behaviour
{
    public Button thisButton = null!;

    private bool subscribed;

    protected override void Start()
    {
        if (!subscribed)
        {
            subscribed = true;
            if (thisButton is null)
            {
                Debug.LogError($"{GetType().Name} on '{name}' has no button to listen to.");
            }
            else
            {
                thisButton.onClick.AddListener(OnPress);
            }
        }
        OnStart();
    }

    /// <summary>Runs when the button is pressed.</summary>
    protected abstract void OnPress();

    /// <summary>Further start-up of the derived button.</summary>
    protected virtual void OnStart()
    {
    }
}
