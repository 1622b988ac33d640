using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Play;
using Framebeat.Game.Tests.Select;
using Newtonsoft.Json;
using Persistent;
using Scenes.SelectMusic.S20250401;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Seasonal;

/// <summary>
/// Song selection of one plain song with the Nim-Ra layer, on a headless engine with the run-wide objects of a real
/// run; optionally already in the mode's second stage. Frames are 1/60 s of game time.
/// </summary>
internal sealed class NimRaRun : IDisposable
{
    public NimRaRun(bool secondStage = false)
    {
        Songs = new TestSongs();
        Song = Songs.AddPlain("Selection");
        Scene = new SelectScene([Song]);
        GlobalData.Instance.AprilFool = secondStage;
    }

    public TestSongs Songs { get; }

    public string Song { get; }

    public SelectScene Scene { get; }

    public Framebeat.Engine.Hosting.HeadlessHost Host => Scene.Host;

    public static DialogLayer Dialogs => UISystem.Current.Dialogs;

    public static DialogCanvas Layer => Scenes.SelectMusic.UIManager.Instance.eventLayer!;

    public static NimRaItem Main => Item("MainServer")!.GetComponent<NimRaItem>()!;

    public static CheckState? Code => Item("CheckState")?.GetComponent<CheckState>();

    /// <summary>Every server item of the layer, the main one first.</summary>
    public static List<NimRaItem> Servers
    {
        get
        {
            var items = new List<NimRaItem>();
            Layer.gameObject.GetComponentsInChildren(items, includeInactive: true);
            return [.. items.OrderBy(i => !i.isMain)];
        }
    }

    public static GameObject? Item(string name) => ScreenHarness.FindBelow(Layer.transform, name);

    /// <summary>Presses the button that opens the layer.</summary>
    public void OpenLayer()
    {
        Scene.Click("NimRa");
        Host.Step(2);
        Assert.True(Layer.IsShown, "the layer did not open");
    }

    public void Press(string item) => Scene.Click((RectTransform)Item(item)!.transform);

    /// <summary>Runs <paramref name="seconds"/> of game time.</summary>
    public void Wait(double seconds) => Host.Step((int)Math.Round(seconds * 60));

    /// <summary>Types <paramref name="code"/> into the code item's field and ends the edit.</summary>
    public void Enter(string code)
    {
        var field = Code!.inputField!;
        field.ActivateInputField();
        field.text = code;
        Host.Step();
        field.DeactivateInputField();
        Host.Step();
    }

    /// <summary>Steps (the loads run on worker threads) until the play has opened.</summary>
    public bool UntilPlay() => Host.WaitUntil(() => SceneManager.GetSceneByName("Gameplay") is not null && SceneManager.GetSceneByName("SelectMusic") is null, 20_000);

    /// <summary>
    /// A hidden song of the tests: a chart of one Tap at 2 s, three seconds of music and both pictures, under the
    /// metadata name <paramref name="name"/>. <paramref name="without"/> leaves one resource out ("chart", "meta",
    /// "music", "CP", "CPH") or breaks the chart ("broken chart").
    /// </summary>
    public string HiddenSong(string name, string? without = null)
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 2f)]));
        var meta = Meta(chart, length: 3f);
        meta.musicName = name;
        string chartText = without == "broken chart" ? "{ \"boxes\": [ {} ], \"texts\": [] }" : JsonConvert.SerializeObject(chart);
        string folder = Songs.Add(name, (Hard.Intuition, without == "meta" ? null : JsonConvert.SerializeObject(meta), without == "chart" ? null : chartText));
        if (without != "music")
        {
            Songs.Music(folder, 3.5f);
        }
        foreach (var picture in new[] { "CP", "CPH" })
        {
            if (without != picture)
            {
                Songs.Picture(folder, 1920, 1080, picture);
            }
        }
        return folder;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Songs.Dispose();
    }
}
