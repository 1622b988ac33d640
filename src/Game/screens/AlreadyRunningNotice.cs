using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// What a second copy of the game started on a data folder that another copy already runs on shows: a message that
/// the game is already running (whose window was asked to come forward), closed by the player or after
/// <see cref="AlreadyRunningConfig.closeAfter"/> seconds, and then the run ends. Nothing of the game is made, so
/// nothing is read from or written to the data folder. Its texts are the language tables'.
/// </summary>
public sealed class AlreadyRunningNotice : Behaviour
{
    public AlreadyRunningConfig config = new();

    private float shownFor;

    /// <summary>Shows the notice on its own object; the run ends when it closes.</summary>
    public static AlreadyRunningNotice Show()
    {
        var notice = new GameObject("Already running").AddComponent<AlreadyRunningNotice>();
        notice.config = Config.Load<AlreadyRunningConfig>();
        // No screen (and so not the kit's dialog) is made for a second copy: the texts are looked up here.
        var (title, message, close) = (ScreenText.Get(notice.config.title), ScreenText.Get(notice.config.message), ScreenText.Get(notice.config.closeLabel));
        Debug.LogWarning($"{title}: {message.Replace('\n', ' ')}");
        NativeDialog.SetLabels(close, close, close);
        NativeDialog.ShowMessage(title, message, static _ => Application.Quit());
        return notice;
    }

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        if (config.closeAfter > 0 && shownFor >= config.closeAfter && !Application.QuitRequested)
        {
            Application.Quit();
        }
    }
}
