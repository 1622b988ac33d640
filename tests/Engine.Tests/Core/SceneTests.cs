using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;

namespace Framebeat.Engine.Tests.Core;

public class SceneTests
{
    private static HeadlessHost HostWithScenes(List<string> log)
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "Title", "SelectMusic", "Gameplay" })
        {
            SceneManager.Register(name, scene =>
            {
                var probe = new GameObject(name + "Root").AddComponent<Probe>();
                probe.Tag = name + ".";
                probe.Log = log;
            });
        }
        return host;
    }

    private static string[] Loaded() => Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name).ToArray();

    [Fact]
    public void SingleLoadReplacesScenesAtTheNextFrameAndKeepsPersistentObjects()
    {
        var log = new List<string>();
        using var host = HostWithScenes(log);
        SceneManager.LoadScene("Title");
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["Title"], Loaded());
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        var kept = new GameObject("Kept");
        Object.DontDestroyOnLoad(kept);
        var titleRoot = GameObject.Find("TitleRoot")!;

        SceneManager.LoadScene("Gameplay", LoadSceneMode.Single);
        host.Step();
        Assert.Equal(["Gameplay"], Loaded());
        Assert.False(titleRoot.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Contains("Title.OnDestroy", log);
        Assert.Equal(["Gameplay.Awake", "Gameplay.OnEnable", "Gameplay.Start"], log.Where(l => l.StartsWith("Gameplay.", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void AdditiveAsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var log = new List<string>();
        using var host = HostWithScenes(log);
        SceneManager.LoadScene("Title");
        host.Step();
        var op = SceneManager.LoadSceneAsync("SelectMusic", LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        int completedCalls = 0;
        op.completed += _ => completedCalls++;
        Assert.Equal(0f, op.progress);
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("SelectMusicRoot"));
        Assert.Equal(0, completedCalls);

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completedCalls);
        Assert.Equal(["Title", "SelectMusic"], Loaded());
        Assert.Equal("Title", SceneManager.GetActiveScene().name); // additive loads do not change the active scene

        var unload = SceneManager.UnloadSceneAsync("Title");
        host.Step();
        Assert.True(unload.isDone);
        Assert.Equal(["SelectMusic"], Loaded());
        Assert.Equal("SelectMusic", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void LoadsRunInOrderBehindAHeldOne()
    {
        var log = new List<string>();
        using var host = HostWithScenes(log);
        var held = SceneManager.LoadSceneAsync("Title");
        held.allowSceneActivation = false;
        var next = SceneManager.LoadSceneAsync("Gameplay", LoadSceneMode.Additive);
        host.Step(3);
        Assert.False(next.isDone);
        held.allowSceneActivation = true;
        host.Step();
        Assert.True(held.isDone && next.isDone);
        Assert.Equal(["Title", "Gameplay"], Loaded());
    }

    [Fact]
    public void EveryLoadActivationAndUnloadIsLoggedWithTheSceneName()
    {
        var log = new List<string>();
        using var lines = new LogLines("scene: ");
        using (var host = HostWithScenes(log))
        {
            SceneManager.LoadScene("Title");
            SceneManager.LoadSceneAsync("SelectMusic", LoadSceneMode.Additive);
            host.Step();
            SceneManager.UnloadSceneAsync("Title");
            host.Step();
            SceneManager.LoadScene("Gameplay");
            host.Step();
        }
        Assert.Equal(
        [
            "scene: loaded Title (single)", "scene: active Title", "scene: loaded SelectMusic (additive)",
            "scene: unloaded Title", "scene: active SelectMusic",
            "scene: unloaded SelectMusic", "scene: loaded Gameplay (single)", "scene: active Gameplay",
            "scene: unloaded Gameplay",
        ], lines.Lines);
    }

    [Fact]
    public async Task UnknownSceneIsReportedAndFinishesAtOnce()
    {
        using var host = new HeadlessHost();
        var op = SceneManager.LoadSceneAsync("Nowhere");
        Assert.True(op.isDone);
        Assert.Contains("Nowhere", op.error, StringComparison.Ordinal);
        await op; // completes immediately
    }
}
