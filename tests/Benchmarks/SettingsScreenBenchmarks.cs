using BenchmarkDotNet.Attributes;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;
using Scenes.Settings;
using Scenes.Settings.Content;

namespace Framebeat.Benchmarks;

/// <summary>
/// One engine frame of the settings screen as the game builds it (its 22 rows, the list, the pages hidden): left
/// alone, and while the calibration takes taps (its per-frame reading of the touches, the keys and the mixer's clock).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SettingsScreenBenchmarks
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Calibrating { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Renderer.KeepCopy = false;
        SettingsScene.Register();
        SceneManager.LoadSceneAsync(SettingsScene.SceneName, LoadSceneMode.Single);
        host.Step(2);
        UIManager.Instance!.PlayEntrance();
        if (Calibrating)
        {
            var calibration = GameObject.Find(nameof(SettingOffset))!.GetComponent<SettingOffset>()!;
            calibration.Open();
            calibration.Begin();
            if (calibration.State != SettingOffset.Phase.Measuring)
            {
                throw new InvalidOperationException("The calibration did not start.");
            }
        }
        host.Step(60);
        Console.WriteLine($"// settings screen: {host.Runtime.Rendering.LastFrame.ItemCount} draw items");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
