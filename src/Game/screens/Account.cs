using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Persistent.Canvas;

/// <summary>The account overlay of the persistent canvas: the signed-in player's name, its entrance and exit, and its group alpha.</summary>
public class Account : PersistentLayer<Account>
{
    public CanvasGroup? canvasGroup;

    /// <summary>The label with the player's name.</summary>
    public Text? userName;

    /// <summary>Shows the signed-in player's name (or the guest label when there is none).</summary>
    public void ShowAccount(string? playerName)
    {
        if (userName is not null)
        {
            if (string.IsNullOrEmpty(playerName))
            {
                ScreenText.Set(userName, PersistentCanvas.GuestName);
            }
            else
            {
                // A name is the player's own: shown as it is, whatever it spells.
                ScreenText.Plain(userName, playerName);
            }
        }
    }

    protected override void OnAwake()
    {
        if (ReferenceEquals(Instance, this))
        {
            DontDestroyOnLoad(transform.root.gameObject);
        }
    }

    /// <summary>Sets the group alpha to 0; nothing restores it but the scene's animations.</summary>
    public void SetAlpha2Zero()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 0f;
        }
    }
}
