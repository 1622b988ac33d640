using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Persistent.Canvas;
using Framebeat.Engine.UI;
using Manager;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The way out of a play: fades the play out, opens song selection (single mode) and, once it is there, brings back the shared
/// background and the account overlay that the play had put away, and plays song selection's entrance.
/// </summary>
public class Exit : PublicButton
{
    public const string SelectMusic = SceneNames.SelectMusic;

    /// <summary>Raised when song selection has loaded from here, after the entrances have been started.</summary>
    public static event Action onSelectMusicLoaded = static () => { };

    /// <summary>The curtain the play fades out under before song selection is loaded; none leaves at once.</summary>
    public Image? curtain;

    /// <summary>Seconds of the fade.</summary>
    public float fadeTime = 0.45f;

    private bool leaving;

    protected override void OnPress()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        if (thisButton is not null)
        {
            thisButton.interactable = false;
        }
        StartCoroutine(FadeThenLeave());
    }

    /// <summary>The play's music and picture fade out under the curtain, then song selection is loaded.</summary>
    private IEnumerator FadeThenLeave()
    {
        ResumeCountdown.Instance?.Cancel();
        float volume = AssetManager.Instance?.musicPlayer?.musicPlayer is { } player ? player.volume : 0f;
        for (float t = 0f; curtain is not null && t < fadeTime; t += Time.unscaledDeltaTime)
        {
            float k = Math.Clamp(t / fadeTime, 0f, 1f);
            curtain.color = curtain.color.WithAlpha(k);
            if (AssetManager.Instance?.musicPlayer?.musicPlayer is { } music)
            {
                music.volume = volume * (1f - k);
            }
            yield return null;
        }
        if (curtain is not null)
        {
            curtain.color = curtain.color.WithAlpha(1f);
        }
        Leave();
    }

    public static void Leave()
    {
        Debug.Log("Exit: leaving the play for song selection");
        var load = SceneManager.LoadSceneAsync(SelectMusic, LoadSceneMode.Single);
        load.completed += _ =>
        {
            Background.Instance?.PlayEntrance();
            Account.Instance?.PlayEntrance();
            Scenes.SelectMusic.UIManager.Instance?.PlayEntrance();
            onSelectMusicLoaded();
        };
    }
}
