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

    /// <summary>A scene in three steps, each a root object with a probe; the step count is written to <paramref name="steps"/>.</summary>
    private static IEnumerable<object?> ThreeSteps(List<string> log, List<int> steps)
    {
        for (int i = 0; i < 3; i++)
        {
            var probe = new GameObject("Step" + i).AddComponent<Probe>();
            probe.Tag = "Play" + i + ".";
            probe.Log = log;
            steps.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void AHeldLoadInStepsIsBuiltOverFramesAsleepBehindTheSceneOnTheScreenAndWakesWhenActivated()
    {
        var log = new List<string>();
        var steps = new List<int>();
        using var host = HostWithScenes(log);
        SceneManager.RegisterInSteps("Play", _ => ThreeSteps(log, steps));
        SceneManager.LoadScene("Title");
        host.Step();
        // No time left in a frame for a second step: one step a frame.
        host.Runtime.Scenes.StepBudget = 0;
        var op = SceneManager.LoadSceneAsync("Play");
        op.allowSceneActivation = false;
        host.Step();
        Assert.Equal([0], steps);
        Assert.True(op.progress < 0.9f);
        host.Step(2);
        Assert.Equal([0, 1, 2], steps);
        Assert.True(op.progress < 0.9f, "the load is not ready before its builder has ended");
        host.Step();
        Assert.Equal(0.9f, op.progress);
        // Built but asleep: nothing woke, nothing is found, the title is still the scene on the screen and runs.
        Assert.DoesNotContain(log, l => l.StartsWith("Play", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("Step0"));
        Assert.Equal(["Title"], Loaded());
        Assert.Contains("Title.Update", log);

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(["Play"], Loaded());
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        Assert.Equal(3, SceneManager.GetActiveScene().rootCount);
        // The scene it replaces goes first; then its objects wake in the order they were made and start that frame.
        int gone = log.IndexOf("Title.OnDestroy");
        Assert.True(gone >= 0 && gone < log.IndexOf("Play0.Awake"));
        Assert.Equal(["Play0.Awake", "Play0.OnEnable", "Play1.Awake", "Play1.OnEnable", "Play2.Awake", "Play2.OnEnable", "Play0.Start"],
            log.Where(l => l.StartsWith("Play", StringComparison.Ordinal)).Take(7));
    }

    [Fact]
    public void AStepsBuilderLoadedAtOnceRunsEveryStepInTheFrameOfTheLoad()
    {
        var log = new List<string>();
        var steps = new List<int>();
        using var host = HostWithScenes(log);
        SceneManager.RegisterInSteps("Play", _ => ThreeSteps(log, steps));
        host.Runtime.Scenes.StepBudget = 0;
        SceneManager.LoadScene("Play");
        host.Step();
        Assert.Equal([0, 1, 2], steps);
        Assert.Contains("Play2.Start", log);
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
