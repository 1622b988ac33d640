using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Scenes.Settings;

namespace Framebeat.Benchmarks;

/// <summary>
/// One engine frame of a menu built with the screen kit (the settings screen, its rows shown) while it is used: the
/// focus ring moves every other frame (Down, Down, Up, Up, … by the keys) and the pointer goes back and forth between
/// two buttons, so that their hover states fade in and out. The whole tick is measured (the focus navigator, the
/// controls' state fades, the event system's hover, layout and the draw list); the target is no allocation per frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private HeadlessHost host = null!;
    private FocusNavigator navigator = null!;
    private Vector2 first;
    private Vector2 second;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1280, 720);
        host.Renderer.KeepCopy = false;
        SettingsScene.Register();
        SceneManager.LoadSceneAsync(SettingsScene.SceneName, LoadSceneMode.Single);
        host.Step(2);
        UIManager.Instance!.PlayEntrance();
        host.Step(60);
        navigator = FocusNavigator.For(host.Runtime);
        first = Centre("Return");
        second = Centre("Offset/Step +10");
        host.Runtime.Input.MousePresent = true;
        // A few rounds first, so that everything the frames reach has been made once.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
        var before = navigator.Focused;
        Frame();
        Frame();
        if (ReferenceEquals(before, navigator.Focused))
        {
            throw new InvalidOperationException("The focus does not move.");
        }
        Console.WriteLine($"// menu: {host.Runtime.Rendering.LastFrame.ItemCount} draw items, focus on {navigator.Focused?.name}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame of the settings screen with the focus moving and the pointer hovering.</summary>
    [Benchmark]
    public void FocusMovingAndPointerHovering()
    {
        Frame();
    }

    private void Frame()
    {
        // Down twice, then Up twice: the ring stays among the first rows.
        var key = (frame / 4) % 2 == 0 ? Key.Down : Key.Up;
        if (frame % 2 == 0)
        {
            host.Keys.Hold(key);
        }
        else
        {
            host.Keys.Release(Key.Down);
            host.Keys.Release(Key.Up);
        }
        host.Runtime.Input.MousePosition = (frame / 8) % 2 == 0 ? first : second;
        frame++;
        host.Step();
    }

    private static Vector2 Centre(string path)
    {
        var parts = path.Split('/');
        var go = GameObject.Find(parts[0]) ?? throw new InvalidOperationException($"no {parts[0]}");
        foreach (var part in parts.Skip(1))
        {
            go = Below(go.transform, part) ?? throw new InvalidOperationException($"no {part}");
        }
        var rect = (RectTransform)go.transform;
        var p = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        return new Vector2(p.X, p.Y);
    }

    private static GameObject? Below(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child.gameObject;
            }
            if (Below(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }
}
