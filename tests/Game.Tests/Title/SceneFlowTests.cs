using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Audio;
using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Persistent;
using Persistent.Canvas;
using Scenes.Loading;
using Scenes.PublicForm;

namespace Framebeat.Game.Tests.Title;

/// <summary>The rules of the screen changes: the guard of the shared background, back-jump buttons, the loading screen, the title music.</summary>
public class SceneFlowTests
{
    [Fact]
    public void ABackgroundStartedWithoutTheRunWideObjectsSendsTheRunToTheTitle()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Title", static _ => GameObject.Create<Framebeat.Engine.Transform>("Title Root"));
        SceneManager.Register("Lost", static _ => PersistentCanvas.Create());
        SceneManager.LoadScene("Lost");
        host.Step(2);

        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Title Root"));
        Assert.Null(SceneManager.GetSceneByName("Lost"));
    }

    [Fact]
    public void ABackJumpGoesToTheRecordedSceneAndRecordsItsOwn()
    {
        using var host = new HeadlessHost();
        new GameObject("GlobalData").AddComponent<GlobalData>();
        SceneManager.Register("Settings", static _ => Jump("Back", target: "", back: true));
        SceneManager.Register("SelectMusic", static _ => Jump("ToSettings", target: "Settings", back: false));
        SceneManager.LoadScene("SelectMusic");
        host.Step(2);
        Assert.Equal("SelectMusic", GlobalData.Instance.return2Where);

        Press("ToSettings");
        host.Step(2);
        Assert.Equal("Settings", SceneManager.GetActiveScene().name);
        // The back button took "SelectMusic" as its target and left its own scene for the next one.
        Assert.Equal("Settings", GlobalData.Instance.return2Where);
        Press("Back");
        host.Step(2);
        Assert.Equal("SelectMusic", SceneManager.GetActiveScene().name);
        Assert.Null(SceneManager.GetSceneByName("Settings"));
    }

    [Fact]
    public void TheLoadingScreenSwitchesScenesAndRunsEachCompletionHandlerOnceWithTheTargetActive()
    {
        using var host = new HeadlessHost { FrameLength = 0.05 };
        foreach (var name in new[] { "From", "Side", "To", "Again" })
        {
            SceneManager.Register(name, _ => GameObject.Create<Framebeat.Engine.Transform>(name + " Root"));
        }
        SceneManager.LoadScene("From");
        SceneManager.LoadSceneAsync("Side", LoadSceneMode.Additive);
        host.Step();
        var loading = LoadingScreen.Create();
        var seen = new List<string>();
        loading.OnLoadComplete += () => seen.Add("first in " + SceneManager.GetActiveScene().name);
        var draws = new ScriptedDraws(1);
        loading.overallAnim!.unitAnim!.randomSource = draws;

        var picture = new Texture2D("cph", 64, 36);
        loading.SetLoadSceneByName("To").StartLoad(true, picture, "Reason", "12", "Neon Tidewalk", "composer", "illustrator", "charter", 93.5f, 420);
        Assert.Equal(1, loading.targetCam!.depth);
        Assert.Equal("93.5", GameObject.Find("MusicLength")!.GetComponent<Text>()!.text);
        // The whole picture, pivoted at its lower-left corner.
        var shown = Framebeat.Engine.Object.FindAnyObjectByType<MusicInformation>()!.cph!;
        Assert.True(shown.enabled);
        Assert.Equal((picture, new Rect(0, 0, 64, 36), Vector2.Zero), (shown.sprite!.texture, shown.sprite.rect, shown.sprite.pivotNormalized));
        Assert.True(host.StepUntil(() => seen.Count > 0, 200));
        host.Step(100);

        // The active scene (not the one beside it) was unloaded; the target is active when the handler runs.
        Assert.Equal(["first in To"], seen);
        Assert.Null(SceneManager.GetSceneByName("From"));
        Assert.NotNull(SceneManager.GetSceneByName("Side"));
        // The second line of the packaged tips, as the scripted draw says.
        var tips = Resources.Load<TextAsset>(UnitAnim.TipsResource)!.text.Split('\n');
        Assert.Equal((1, "Tips: " + tips[1]), (draws.Drawn, GameObject.Find("Tip")!.GetComponent<Text>()!.text));
        Assert.False(loading.overallAnim!.unitAnim!.thisAnimator!.GetBool(UnitAnim.UIAnim));
        Assert.Equal(-1, loading.targetCam.depth);
        Assert.Equal(0f, loading.overallAnim.GetComponent<CanvasGroup>()!.alpha);

        // A second switch runs only the handlers added for it.
        loading.OnLoadComplete += () => seen.Add("second in " + SceneManager.GetActiveScene().name);
        loading.SetLoadSceneByName("Again").StartLoad(false, null, "", "", "", "", "", "", 0f, 0);
        Assert.True(host.StepUntil(() => seen.Count > 1, 200));
        host.Step(100);
        Assert.Equal(["first in To", "second in Again"], seen);
    }

    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    [InlineData(2, "")]      // the text ends with a line feed: its empty last line is a tip like the others
    public void ATipIsAnyLineOfTheTipsEmptyLinesIncluded(int draw, string tip)
    {
        var draws = new ScriptedDraws(draw);
        Assert.Equal(tip, UnitAnim.PickTip("first\nsecond\n", draws));
        Assert.Equal(1, draws.Drawn);
        Assert.Equal("", UnitAnim.PickTip("", new ScriptedDraws(0)));
    }

    [Theory]
    [InlineData(true, "AnimationCanceled")]
    [InlineData(false, "AnimationStarted")]
    [InlineData(false, "AnimationCanceled")]
    public void AClipEventFromAnUnexpectedClipIsAnErrorAndSwitchesNothing(bool overlay, string operation)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("From", static _ => GameObject.Create<Framebeat.Engine.Transform>("From Root"));
        SceneManager.LoadScene("From");
        host.Step();
        var loading = LoadingScreen.Create();
        loading.SetLoadSceneByName("Elsewhere");
        var overall = loading.overallAnim!;
        Scenes.PublicScripts.PublicAnimator target = overlay ? overall : overall.unitAnim!;
        overall.thisAnimator!.SetBool(OverallAnim.AlphaChange, true);
        var stray = new AnimationEvent { functionName = operation };
        typeof(AnimationEvent).GetProperty(nameof(AnimationEvent.clip))!.SetValue(stray, new AnimationClip("Stray", 1f));

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            if (operation == "AnimationStarted")
            {
                target.AnimationStarted(stray);
            }
            else
            {
                target.AnimationCanceled(stray);
            }
        });
        Assert.Equal("Unknown Clip Name", error.Message);
        host.Step(3);
        Assert.Equal("From", SceneManager.GetActiveScene().name);
        Assert.True(overall.thisAnimator.GetBool(OverallAnim.AlphaChange));
    }

    [Fact]
    public void TheTitleMusicFadesOutWhenAPlayOpensAndComesBackWithSongSelection()
    {
        using var host = new HeadlessHost { FrameLength = 0.1 };
        SceneManager.Register("Gameplay", static _ => GameObject.Create<Framebeat.Engine.Transform>("Play"));
        SceneManager.Register("SelectMusic", static _ => GameObject.Create<Framebeat.Engine.Transform>("Songs"));
        var go = new GameObject("TitleBGM");
        var player = go.AddComponent<AudioSource>();
        player.clip = AudioClip.Create("title", new float[48_000], 1, 48_000);
        player.loop = true;
        var bgm = go.AddComponent<TitleBGM>();
        bgm.bgm = go;
        bgm.fadeLength = 0.5f;
        bgm.volume = 0.8f;
        host.Step();
        player.Play();

        SceneManager.LoadScene("Gameplay");
        host.Step(3);
        Assert.True(bgm.IsDucked);
        Assert.InRange(player.volume, 0.01f, 0.79f);
        host.Step(5);
        Assert.Equal(0f, player.volume);
        Assert.False(player.isPlaying);
        Assert.True(Framebeat.Engine.Object.Alive(go));

        SceneManager.LoadScene("SelectMusic");
        host.Step(8);
        Assert.True(player.isPlaying);
        Assert.Equal(0.8f, player.volume, 4);
    }

    private static void Jump(string name, string target, bool back)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.AddComponent<Framebeat.Engine.UI.Canvas>();
        var jump = go.AddComponent<JumpSceneByButton>();
        jump.thisButton = go.AddComponent<Button>();
        jump.targetScene = target;
        jump.return2LastScene = back;
    }

    private static void Press(string name) => GameObject.Find(name)!.GetComponent<Button>()!.onClick.Invoke();
}
