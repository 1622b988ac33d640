using Framebeat.Engine;
using Scenes.PublicScripts;

namespace Scenes.Title;

/// <summary>The privacy panel's Reject button: the game cannot be played without agreement, so it ends the run.</summary>
public class RejectAndExit : PublicButton
{
    protected override void OnPress()
    {
        Debug.Log("privacy: the player rejected the policy; the game closes");
        Application.Quit();
    }
}
