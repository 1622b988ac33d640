using System.Collections;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;
using Persistent.Canvas;
using Scenes.PublicScripts;

namespace Scenes.End;

/// <summary>Retry: the results and the account overlay leave, and the same chart is played again.</summary>
public class Retry : PublicButton
{
    /// <summary>Seconds the exit animation runs before the gameplay scene is loaded.</summary>
    public float waitTime;

    protected override void OnPress() => StartCoroutine(Leave());

    /// <summary>Leaves for the play as a press would (the results' keys: a replay watched is played through the same way).</summary>
    public void Press() => OnPress();

    private IEnumerator Leave()
    {
        UIManager.Instance?.PlayComingOut();
        Account.Instance?.PlayComingOut();
        yield return new WaitForSeconds(waitTime);
        Background.Instance?.SetActivate2False();
        Account.Instance?.SetActivate2False();
        SceneManager.LoadScene(SceneNames.Gameplay, LoadSceneMode.Single);
    }
}
