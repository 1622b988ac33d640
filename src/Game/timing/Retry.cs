using Framebeat.Engine.SceneManagement;
using Persistent.Canvas;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>Retry on the pause screen: the play starts over from the beginning, as the results screen's Retry starts it.</summary>
public class Retry : PublicButton
{
    protected override void OnPress()
    {
        if (thisButton is not null)
        {
            thisButton.interactable = false;
        }
        ResumeCountdown.Instance?.Cancel();
        Background.Instance?.SetActivate2False();
        Account.Instance?.SetActivate2False();
        SceneManager.LoadScene(GameplayScene.SceneName, LoadSceneMode.Single);
    }
}
