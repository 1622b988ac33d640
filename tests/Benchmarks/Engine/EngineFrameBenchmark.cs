using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;

namespace Framebeat.Benchmarks.Engine;

/// <summary>One headless frame with 1,000 updating behaviours and 2,000 sprites (sorted, drawn into the recorded list).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineFrameBenchmark
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Behaviour
    {
        public float Speed;

        protected override void Update()
        {
            var t = transform;
            t.localPosition = t.localPosition with { X = MathF.Sin(Time.time * Speed) };
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080);
        Debug.ConsoleEnabled = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var texture = new Texture2D("note", 256, 64);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 256, 64), new Vector2(0.5f, 0.5f), 100);
        var root = new GameObject("Notes").transform;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("n");
            go.transform.SetParent(root, false);
            go.transform.localPosition = new Vector3(i % 40 * 0.4f - 8, i / 40 * 0.2f - 5, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = i % 7;
            if (i < 1000)
            {
                go.AddComponent<Spinner>().Speed = 1 + i % 5;
            }
        }
        // Warm up: first frames run Start and grow the reused buffers.
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return host.LastFrame.ItemCount;
    }
}
