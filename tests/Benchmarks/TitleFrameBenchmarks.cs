using BenchmarkDotNet.Attributes;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;
using Manager;
using Persistent;
using Platform;
using Scenes.PublicScripts;
using Scenes.Title;

namespace Framebeat.Benchmarks;

/// <summary>
/// One engine frame of the title screen in its idle loop ("Keep"), as a player who has agreed and signed in before
/// sees it: the game's name pulsing on the beat, the drifting judge lines, the falling notes and the breathing hint,
/// with song selection loaded behind it and the title music playing. The whole tick is measured (animators, UI
/// layout and the draw list); the target is no allocation per frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TitleFrameBenchmarks
{
    private HeadlessHost host = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Application.SetDataPath(Path.Combine(RepositoryRoot(), "assets"));
        Config.Use(new ConfigSource(Path.Combine(Application.dataPath, "Config"), null));
        folder = Path.Combine(Path.GetTempPath(), "framebeat-title-bench-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(folder);

        host = new HeadlessHost();
        host.Renderer.KeepCopy = false;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.Context);
        // A returning player: the agreement (the device-info file) and the account are in the data folder.
        var tapTap = new TapTapConfig();
        var client = new OfflineTapTapClient(tapTap, folder);
        _ = client.LoginWithScopes(TapTapLogin.Scopes);
        TapTapServices.Client = new OfflineTapTapClient(tapTap, folder);
        host.Runtime.BeginBuild();
        var go = new GameObject("Persistent");
        go.AddComponent<PlatformManager>().currentPlatformDataPath = folder;
        go.AddComponent<GlobalData>();
        go.AddComponent<ArchiveManager>().enabled = false;
        host.Runtime.EndBuild();
        File.WriteAllText(PlatformManager.Instance.CurrentDeviceInfoDataPath, "{}");
        RunObjects.Create(agreed: false);
        SceneList.RegisterAll();
        SceneManager.LoadScene(TitleScene.SceneName);
        host.Step(300);

        var animator = GameObject.Find("Title Canvas")!.GetComponent<Animator>()!;
        if (!animator.GetCurrentAnimatorStateInfo().IsName(TouchToStart.Keep) || SceneManager.GetSceneByName("SelectMusic") is null)
        {
            throw new InvalidOperationException($"The title is not idling: state {animator.GetCurrentAnimatorStateInfo().name}.");
        }
        var hint = GameObject.Find("Hint")!.GetComponent<Framebeat.Engine.UI.CanvasGroup>()!;
        float before = hint.alpha;
        host.Step(20);
        if (hint.alpha == before)
        {
            throw new InvalidOperationException("The idle loop does not animate the hint.");
        }
        Console.WriteLine($"// title: {host.Runtime.Rendering.LastFrame.ItemCount} draw items, {host.Runtime.UpdaterCount} updaters, {host.Runtime.Animators.Count} animators");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void IdleTitleFrame() => host.Step();

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Framebeat.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The repository (Framebeat.slnx) is not above the benchmark's folder.");
    }
}
