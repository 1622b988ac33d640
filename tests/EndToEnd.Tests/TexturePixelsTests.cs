using System.Numerics;
using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.Rendering;

namespace Framebeat.EndToEnd.Tests;

/// <summary>What the desktop backend does to pictures when it uploads them: premultiplied, and shrunk to what the window can show.</summary>
public sealed class TexturePixelsTests
{
    [Fact]
    public void ColoursAreMultipliedByTheirAlpha()
    {
        byte[] pixels = [200, 100, 50, 128, 10, 20, 30, 255, 90, 90, 90, 0];
        TexturePixels.Premultiply(pixels);
        Assert.Equal([100, 50, 25, 128, 10, 20, 30, 255, 0, 0, 0, 0], pixels);
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(1920, 1080, 2560, 1440, 1920, 1080)]
    [InlineData(1920, 1080, 960, 720, 1280, 720)] // a narrower window: still covered top to bottom
    [InlineData(1920, 1080, 1280, 1024, 1820, 1024)]
    [InlineData(800, 600, 1280, 720, 800, 600)]
    [InlineData(4000, 200, 1280, 720, 4000, 200)] // a strip as long as the window can show in one direction
    public void APictureIsShrunkOnlyToWhatTheWindowCanShow(int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), TexturePixels.FitToScreen(width, height, screenWidth, screenHeight));

    [Fact]
    public void ShrinkingAveragesTheAreaEachPixelCovers()
    {
        // Three grey pixels into two: each new pixel covers one and a half old ones.
        byte[] row = [0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255];
        var shrunk = TexturePixels.Shrink(row, 3, 1, 2, 1);
        Assert.Equal([30, 30, 30, 255, 150, 150, 150, 255], shrunk);

        // A 4 × 4 picture of four flat quarters into 2 × 2: the quarters themselves, nothing bleeds across.
        var quarters = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                quarters.AsSpan((y * 4 + x) * 4, 4).Fill((byte)(y < 2 ? (x < 2 ? 10 : 60) : (x < 2 ? 110 : 250)));
        Assert.Equal([10, 10, 10, 10, 60, 60, 60, 60, 110, 110, 110, 110, 250, 250, 250, 250], TexturePixels.Shrink(quarters, 4, 4, 2, 2));
    }

    // An opaque picture decoded as RGB gives the same RGBA texture as one decoded as RGBA.
    [Theory]
    [InlineData(7, 5, 3, 2)]
    [InlineData(64, 36, 64, 36)]
    [InlineData(1920, 1080, 1280, 720)]
    public void AnOpaquePictureFromRgbIsTheSameAsFromRgba(int width, int height, int toWidth, int toHeight)
    {
        var rgb = new byte[width * height * 3];
        new Random(width).NextBytes(rgb);
        var rgba = TexturePixels.ToRgba(rgb);
        for (int i = 0; i < width * height; i++)
        {
            Assert.Equal((rgb[3 * i], rgb[3 * i + 1], rgb[3 * i + 2], (byte)255), (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]));
        }
        Assert.Equal(TexturePixels.Shrink(rgba, width, height, toWidth, toHeight), TexturePixels.Shrink(rgb, 3, width, height, toWidth, toHeight));
    }

    [Fact]
    public void AShrunkPictureIsDrawnOverTheSamePixels()
    {
        var picture = new Texture2D("picture", 1920, 1080);
        var item = new DrawItem
        {
            Texture = picture,
            Source = new Rect(480, 270, 960, 540),
            Transform = Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(100, 50),
        };
        var rect = MonoGameRenderBackend.Source(item, 1280, 720, out var transform);
        Assert.Equal((320, 180, 640, 360), (rect.X, rect.Y, rect.Width, rect.Height));
        // The far corner of the rectangle, in its texture's pixels, lands where the full picture's did.
        var full = Vector2.Transform(new Vector2(960, 540), item.Transform);
        Assert.Equal(full.X, Vector2.Transform(new Vector2(rect.Width, rect.Height), transform).X, 3);
        Assert.Equal(full.Y, Vector2.Transform(new Vector2(rect.Width, rect.Height), transform).Y, 3);
        // Uploaded at its own size, nothing changes.
        var same = MonoGameRenderBackend.Source(item, 1920, 1080, out var untouched);
        Assert.Equal((480, 270, 960, 540), (same.X, same.Y, same.Width, same.Height));
        Assert.Equal(item.Transform, untouched);
    }
}
