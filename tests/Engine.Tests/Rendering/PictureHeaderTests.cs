using System.Buffers.Binary;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.Tests.Rendering;

public class PictureHeaderTests
{
    private static byte[] Png(uint width, uint height, byte interlace = 0, string chunk = "IHDR", uint length = 13)
    {
        var data = new byte[8 + 8 + 13 + 4];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), length);
        System.Text.Encoding.ASCII.GetBytes(chunk).CopyTo(data, 12);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), height);
        data[24] = 8;
        data[25] = 2;
        data[28] = interlace;
        return data;
    }

    private static byte[] Segment(byte marker, int length) => [0xFF, marker, (byte)(length >> 8), (byte)length, .. new byte[length - 2]];

    private static byte[] Frame(byte marker, int width, int height, int components = 3) =>
        [0xFF, marker, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)components, .. new byte[9]];

    private static byte[] Jpeg(params byte[][] segments) => [0xFF, 0xD8, .. segments.SelectMany(s => s), 0xFF, 0xDA, 0, 2];

    public static TheoryData<string, byte[], PictureHeader?> Files => new()
    {
        { "PNG", Png(640, 480), new(PictureFormat.Png, 640, 480) },
        { "interlaced PNG", Png(16000, 9000, interlace: 1), new(PictureFormat.Png, 16000, 9000, Interlaced: true) },
        { "PNG whose first chunk is not IHDR", Png(640, 480, chunk: "IDAT"), null },
        { "PNG with a short IHDR", Png(640, 480, length: 8), null },
        { "PNG 0 wide", Png(0, 480), null },
        { "PNG wider than 2^31", Png(0x8000_0000, 480), null },
        { "truncated PNG", Png(640, 480)[..20], null },
        { "JPEG", Jpeg(Segment(0xE0, 16), Frame(0xC0, 1920, 1080)), new(PictureFormat.Jpeg, 1920, 1080, Components: 3) },
        { "progressive grey JPEG", Jpeg(Frame(0xC2, 16000, 16000, 1)), new(PictureFormat.Jpeg, 16000, 16000, Progressive: true, Components: 1) },
        // 200 KB of metadata before the frame header, with fill bytes and a marker without a length between.
        { "JPEG with long headers", Jpeg(Segment(0xE1, 65535), Segment(0xE2, 65535), Segment(0xED, 65535), [0xFF, 0xFF, 0xFF, 0x01], Segment(0xDB, 67), Frame(0xC1, 300, 200)), new(PictureFormat.Jpeg, 300, 200, Components: 3) },
        // Bytes that look like a frame marker inside a segment are skipped with it.
        { "JPEG with a frame marker inside a comment", Jpeg([0xFF, 0xFE, 0, 12, 0xFF, 0xC0, 0, 17, 8, 0, 1, 0, 1, 3], Frame(0xC0, 64, 48)), new(PictureFormat.Jpeg, 64, 48, Components: 3) },
        { "JPEG whose height comes later (DNL)", Jpeg(Frame(0xC0, 640, 0)), null },
        { "JPEG with pixels before a frame header", Jpeg(Segment(0xE0, 16)), null },
        { "JPEG cut inside a segment", Jpeg(Segment(0xE0, 400))[..100], null },
        { "BMP", [(byte)'B', (byte)'M', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], null },
        { "empty", [], null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheHeaderGivesTheSizeBeforeAnyPixelIsRead(string what, byte[] data, PictureHeader? expected)
    {
        Assert.Equal(expected.HasValue, PictureHeader.TryRead(data, out var fromBytes));
        using var stream = new MemoryStream(data);
        Assert.Equal(expected.HasValue, PictureHeader.TryRead(stream, out var fromStream));
        if (expected is { } header)
        {
            Assert.Equal(header, fromBytes);
            Assert.Equal(header, fromStream);
            Assert.True(stream.Position < 2000 || data.Length > 100_000, what);
        }
    }

    [Theory]
    [InlineData(8192, 7812, false)]
    [InlineData(8193, 100, true)]
    [InlineData(100, 8193, true)]
    [InlineData(8000, 8001, true)]   // 64,008,000 pixels
    [InlineData(8000, 8000, false)]  // 64,000,000 pixels
    [InlineData(16000, 16000, true)]
    public void APictureOverEightThousandOneHundredNinetyTwoASideOrSixtyFourMegapixelsIsHuge(int width, int height, bool huge) =>
        Assert.Equal(huge, new PictureHeader(PictureFormat.Png, width, height).IsHuge);
}

public class HugePictureResourceTests
{
    [Fact]
    public void AHugePictureStaysInItsFileAndOneInMemoryIsRefusedNamingIt()
    {
        using var assets = new Framebeat.Engine.Tests.Platform.TempFolder();
        var header = new byte[33];
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x3E, 0x80, 0, 0, 0x3E, 0x80, 8, 2, 0, 0, 0];
        png.CopyTo(header, 0);
        File.WriteAllBytes(Path.Combine(assets.Path, "huge.png"), header);
        (png[18], png[22], png[23]) = (0x01, 0x1F, 0x40); // 384 × 8000: an ordinary picture
        png.CopyTo(header, 0);
        File.WriteAllBytes(Path.Combine(assets.Path, "tall.png"), header);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Debug.LogMessageReceived += OnLog;
        Application.SetDataPath(assets.Path);
        try
        {
            var huge = Resources.Load<Texture2D>("huge")!;
            Assert.Equal((16000, 16000, Path.Combine(assets.Path, "huge.png")), (huge.width, huge.height, huge.EncodedFile));
            Assert.Null(huge.EncodedData);
            var tall = Resources.Load<Texture2D>("tall")!;
            Assert.Equal((384, 8000), (tall.width, tall.height));
            Assert.Null(tall.EncodedFile);
            Assert.Equal(header, tall.EncodedData);

            Assert.Null(Resources.LoadTexture("in memory", File.ReadAllBytes(Path.Combine(assets.Path, "huge.png"))));
            Assert.Contains(errors, e => e.Contains("in memory is 16000x16000", StringComparison.Ordinal));
        }
        finally
        {
            Debug.LogMessageReceived -= OnLog;
            Application.SetDataPath(null);
        }
    }
}
