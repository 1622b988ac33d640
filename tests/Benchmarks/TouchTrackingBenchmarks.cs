using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Input;
using Manager;

namespace Framebeat.Benchmarks;

/// <summary>Feeding touches into their histories: ten fingers for 120 frames per call (rings of 12 slots, wrapping).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TouchTrackingBenchmarks
{
    private readonly Speckle[] speckles = new Speckle[10];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < speckles.Length; i++)
        {
            speckles[i] = new Speckle(default, TouchPhase.Canceled, 0f, 0, new Vector2[12], 0, false);
        }
    }

    [Benchmark]
    public float FeedTenFingersFor120Frames()
    {
        float sum = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            var phase = frame == 0 ? TouchPhase.Began : TouchPhase.Moved;
            for (int k = 0; k < speckles.Length; k++)
            {
                speckles[k].Feed(new Vector2(k + (frame * 0.3f), frame % 7 * 0.1f), phase, k, frame / 120f, 0.04f);
                sum += speckles[k].FlickDirection;
            }
        }
        return sum;
    }
}
