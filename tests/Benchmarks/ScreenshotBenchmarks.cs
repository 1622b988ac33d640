using System.Buffers;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.Rendering;

namespace Framebeat.Benchmarks;

/// <summary>
/// A screenshot of a 1280 × 720 frame (a results-screen-like picture: flat panels, a gradient, text-like specks).
/// FrameCopy is what stays on the game thread besides the graphics read: the frame copied into a pooled buffer.
/// Encode is what used to run there as well and now runs on a worker: the PNG compressed into memory.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ScreenshotBenchmarks
{
    private const int W = 1280;
    private const int H = 720;
    private byte[] frame = null!;
    private MemoryStream png = null!;

    [GlobalSetup]
    public void Setup()
    {
        frame = new byte[W * H * 4];
        var random = new Random(7);
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                int i = ((y * W) + x) * 4;
                byte v = (byte)(x > 680 && y > 100 && y < 500 ? 60 : 47);
                if (y < 60) v = (byte)(30 + (x * 100 / W));
                if (random.Next(40) == 0) v = 230;
                frame[i] = frame[i + 1] = frame[i + 2] = v;
                frame[i + 3] = 255;
            }
        }
        png = new MemoryStream(1 << 20);
    }

    [Benchmark(Baseline = true)]
    public int FrameCopy()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(W * H * 4);
        frame.AsSpan().CopyTo(buffer);
        int first = buffer[0];
        ArrayPool<byte>.Shared.Return(buffer);
        return first;
    }

    [Benchmark]
    public long Encode()
    {
        png.SetLength(0);
        PngEncoder.Write(png, frame, W, H);
        return png.Length;
    }
}
