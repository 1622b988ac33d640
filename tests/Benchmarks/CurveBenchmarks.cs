using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Animation;

namespace Framebeat.Benchmarks;

/// <summary>Evaluating a keyframed curve: Hermite and weighted segments, 1,000 samples per call.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CurveBenchmarks
{
    private AnimationCurve _hermite = null!;
    private AnimationCurve _weighted = null!;

    [GlobalSetup]
    public void Setup()
    {
        var keys = new Keyframe[120];
        var weighted = new Keyframe[120];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = new Keyframe(i, i * 0.5f, 0.5f, 0.5f);
            weighted[i] = new Keyframe(i, i * 0.5f, 0.5f, 0.5f, 0.2f, 0.7f) { weightedMode = WeightedMode.Both };
        }

        _hermite = new AnimationCurve(keys);
        _weighted = new AnimationCurve(weighted);
    }

    [Benchmark]
    public float Hermite() => Sample(_hermite);

    [Benchmark]
    public float Weighted() => Sample(_weighted);

    private static float Sample(AnimationCurve curve)
    {
        float sum = 0f;
        for (int i = 0; i < 1000; i++)
        {
            sum += curve.Evaluate(i * 0.119f);
        }

        return sum;
    }
}
