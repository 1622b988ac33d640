using Framebeat.Engine.MonoGame.Rendering;

namespace Framebeat.EndToEnd.Tests;

/// <summary>Screenshots: the PNG the writer makes, and that only the read of the frame happens on the caller's thread.</summary>
public sealed class ScreenshotWriterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("framebeat-shots-").FullName;

    /// <summary>A 7 × 5 picture whose every pixel tells where it is, with an alpha that must not matter.</summary>
    private sealed class Picture : IFrameSource
    {
        public int Width => 7;

        public int Height => 5;

        public static (int R, int G, int B) At(int x, int y) => (x * 36, y * 60, (x * 13 + y * 29) % 256);

        public void Read(byte[] rgba)
        {
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var (r, g, b) = At(x, y);
                    int i = ((y * Width) + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)(x * 40));
                }
            }
        }
    }

    [Fact]
    public void TheFrameIsReadOnTheCallersThreadAndEncodedAndWrittenOnAWorker()
    {
        var path = Path.Combine(folder, "shot.png");
        using var release = new ManualResetEventSlim(false);
        int writerThread = 0;
        var writer = new ScreenshotWriter(new Picture(), temp =>
        {
            writerThread = Environment.CurrentManagedThreadId;
            // Held until the caller has its answer: a writer that encoded on the caller's thread would wait here for ever.
            release.Wait(TimeSpan.FromSeconds(20));
            return File.Create(temp);
        });

        int callerThread = 0;
        bool saved = false;
        var caller = new Thread(() =>
        {
            callerThread = Environment.CurrentManagedThreadId;
            saved = writer.Save(path);
        });
        caller.Start();
        Assert.True(caller.Join(TimeSpan.FromSeconds(10)), "Save waited for the PNG to be written");
        Assert.True(saved);
        release.Set();
        Assert.True(writer.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.NotEqual(callerThread, writerThread);
        Assert.False(File.Exists(path + ".tmp"));
        var image = RgbImage.ReadPng(path);
        Assert.Equal((7, 5), (image.Width, image.Height));
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                Assert.Equal(Picture.At(x, y), image[x, y]);
            }
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
