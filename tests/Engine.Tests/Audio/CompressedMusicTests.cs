using Framebeat.Engine.Audio;

namespace Framebeat.Engine.Tests.Audio;

/// <summary>MP3 through the managed decoder, and the import's PCM reader, which keeps an OGG file as its decoder gives it where nothing is lost.</summary>
public class CompressedMusicTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    [Fact]
    public void AnMp3DecodesWholeAndStreamedAlikeAndSeeksToTheFrame()
    {
        using var whole = AudioClip.Load(Fixture("tone-44k-stereo.mp3"), AudioClipLoadType.DecompressOnLoad);
        Assert.Equal((2, 44100), (whole.channels, whole.frequency));
        // Two seconds, and the encoder's padding (less than a tenth of a second).
        Assert.InRange(whole.length, 2.0f, 2.1f);
        using var streamed = AudioClip.Load(Fixture("tone-44k-stereo.mp3"), AudioClipLoadType.Streaming);
        Assert.Equal(whole.samples, streamed.samples);
        foreach (int at in new[] { 0, 1152 * 3, 44100, 70000 })
        {
            var a = new float[512];
            var b = new float[512];
            whole.GetData(a, at);
            streamed.GetData(b, at);
            Assert.Equal(a, b);
        }
        // The tone is there: a 440 Hz sine at half scale.
        var middle = new float[2000];
        whole.GetData(middle, 44100);
        Assert.InRange(middle.Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void TheImportReaderGivesAnOggAsTheClipDecodesItWhereNVorbisLosesNothing()
    {
        string ogg = Fixture(AudioTestData.OggFixture);
        using var clip = AudioClip.Load(ogg, AudioClipLoadType.DecompressOnLoad);
        var expected = new float[clip.samples * clip.channels];
        clip.GetData(expected, 0);
        using var reader = AudioPcmReader.Open(ogg);
        var got = new List<float>();
        var block = new float[1000 * reader.Channels];
        int n;
        while ((n = reader.Read(block, 1000)) > 0)
        {
            got.AddRange(block.Take(n * reader.Channels));
        }
        Assert.Equal(0, reader.Corrections);
        Assert.Equal(expected, got.ToArray());
    }
}
