using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.Rendering;
using StbImageSharp;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The decoders that read huge pictures scaled down, checked against the full decoder followed by the same shrinking
/// on small files of every kind: a PNG comes out the same to the byte, a JPEG's eighth-size picture within a few
/// levels of the full one averaged over its blocks.
/// </summary>
public sealed class ScaledDecoderTests
{
    private static string Fixture(string name) => Path.Combine(E2EEnvironment.RepoRoot(), "tests", "EndToEnd.Tests", "Fixtures", "Pictures", name);

    /// <summary>The full decoder's picture, premultiplied and shrunk as the window shrinks what it uploads.</summary>
    private static byte[] Reference(string file, int toWidth, int toHeight, out int width, out int height)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        TexturePixels.Premultiply(image.Data);
        (width, height) = (image.Width, image.Height);
        return TexturePixels.Shrink(image.Data, image.Width, image.Height, toWidth, toHeight);
    }

    [Theory]
    [InlineData("rgb8.png")]
    [InlineData("rgb16.png")]
    [InlineData("rgba8.png")]
    [InlineData("rgba16.png")]
    [InlineData("gray1.png")]
    [InlineData("gray2.png")]
    [InlineData("gray8.png")]
    [InlineData("gray16.png")]
    [InlineData("graytrns.png")]
    [InlineData("graya8.png")]
    [InlineData("palette.png")]   // 8-bit palette with a transparent entry
    [InlineData("palette4.png")]
    public void APngDecodedScaledDownIsThePictureShrunk(string name)
    {
        foreach (var (toWidth, toHeight) in new[] { (24, 15), (97, 61), (50, 61), (1, 1) })
        {
            var expected = Reference(Fixture(name), toWidth, toHeight, out _, out _);
            using var file = File.OpenRead(Fixture(name));
            Assert.Equal(expected, ScaledPngDecoder.Decode(file, toWidth, toHeight));
        }
    }

    /// <summary>
    /// The colours of a JPEG whose colour components have fewer samples than its brightness (<paramref name="subX"/> ×
    /// <paramref name="subY"/> fewer) are known at an eighth only over as many blocks: the two are compared there.
    /// </summary>
    [Theory]
    [InlineData("baseline420.jpg", 2, 2)]
    [InlineData("baseline422.jpg", 2, 1)]
    [InlineData("baseline444.jpg", 1, 1)]
    [InlineData("gray.jpg", 1, 1)]
    [InlineData("progressive.jpg", 1, 1)]
    [InlineData("restart.jpg", 2, 2)]             // a restart marker after every row of blocks
    [InlineData("progressive-restart.jpg", 2, 1)]
    [InlineData("rgb.jpg", 1, 1)]                 // RGB samples, by the Adobe marker
    public void AJpegDecodedAtAnEighthIsThePictureAveragedOverItsBlocks(string name, int subX, int subY)
    {
        using var file = File.OpenRead(Fixture(name));
        var eighth = ScaledJpegDecoder.Decode(file, 1000, 1000, out var w8, out var h8);
        var expected = Reference(Fixture(name), w8 / subX, h8 / subY, out var width, out var height);
        Assert.Equal((width / 8, height / 8), (w8, h8));
        var compared = TexturePixels.Shrink(eighth, w8, h8, w8 / subX, h8 / subY);
        var differences = expected.Zip(compared, (a, b) => Math.Abs(a - b)).ToArray();
        Assert.True(differences.Average() < 2 && differences.Max() <= 12, $"mean {differences.Average():0.00}, most {differences.Max()}");

        // Shrunk further as it is read, it is the eighth shrunk.
        using var again = File.OpenRead(Fixture(name));
        Assert.Equal(TexturePixels.Shrink(eighth, w8, h8, 5, 3), ScaledJpegDecoder.Decode(again, 5, 3, out _, out _));
    }

    [Fact]
    public void AJpegOfWholeBlocksAndOddEdgesHasItsEighthRoundedUp()
    {
        using var file = File.OpenRead(Fixture("odd.jpg"));
        ScaledJpegDecoder.Decode(file, 1000, 1000, out var w8, out var h8);
        Assert.Equal((13, 8), (w8, h8)); // 97 × 61
    }

    [Theory]
    [InlineData("interlaced.png", "interlaced")]
    [InlineData("cmyk.jpg", "4 colour components")]
    public void KindsThatCannotBeDecodedScaledDownAreRefusedSayingWhy(string name, string reason)
    {
        using var file = File.OpenRead(Fixture(name));
        var e = Assert.Throws<InvalidDataException>(() => name.EndsWith(".png", StringComparison.Ordinal)
            ? ScaledPngDecoder.Decode(file, 10, 10)
            : ScaledJpegDecoder.Decode(file, 10, 10, out _, out _));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenFileEndsAsInvalidData()
    {
        var png = File.ReadAllBytes(Fixture("rgb8.png"));
        var jpeg = File.ReadAllBytes(Fixture("baseline420.jpg"));
        var rnd = new Random(3);
        for (var n = 0; n < 200; n++)
        {
            foreach (var (bytes, isPng) in new[] { (png, true), (jpeg, false) })
            {
                var broken = (byte[])bytes.Clone();
                if (n % 2 == 0) broken = broken[..rnd.Next(bytes.Length)];
                else
                    for (var k = 0; k < 4; k++) broken[rnd.Next(20, broken.Length)] = (byte)rnd.Next(256);
                using var stream = new MemoryStream(broken);
                try
                {
                    if (isPng) ScaledPngDecoder.Decode(stream, 10, 10);
                    else ScaledJpegDecoder.Decode(stream, 10, 10, out _, out _);
                }
                catch (InvalidDataException)
                {
                    // refused, as a broken file should be
                }
            }
        }
    }
}
