using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Persistent;
using Persistent.Canvas;
using Scenes.PublicScripts;

namespace Framebeat.Desktop;

/// <summary>
/// "--scene NAME": starts the run at a screen of the game instead of the title, with the run-wide objects made as
/// the title makes them (the privacy step counted as taken); with --autoplay every play of the run plays by itself
/// (never stored). A way in for development and end-to-end tests.
/// </summary>
internal static class SceneOption
{
    public const string Usage = "  --scene NAME [--autoplay]          start at a screen (SelectMusic, Settings) instead of the title; every play of the run plays by itself with --autoplay";

    public static readonly string[] Scenes = ["SelectMusic", "Settings"];

    public static void Build(string scene, bool autoplay = false)
    {
        if (autoplay)
        {
            RunObjects.PlayByItself();
        }
        var (_, background, account) = RunObjects.Create();
        // Put away until the screen is there, then brought in with it.
        background.SetActivate2False();
        account.SetActivate2False();
        var load = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
        load.completed += _ =>
        {
            Background.Instance?.PlayEntrance();
            Account.Instance?.PlayEntrance();
            if (scene == "SelectMusic")
            {
                global::Scenes.SelectMusic.UIManager.Instance?.PlayEntrance();
            }
            else
            {
                global::Scenes.Settings.UIManager.Instance?.PlayEntrance();
            }
        };
        Debug.Log($"start: scene {scene}");
    }
}
