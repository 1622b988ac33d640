using Framebeat.Engine.Audio;
using static Framebeat.Engine.Tests.Audio.AudioTestData;

namespace Framebeat.Engine.Tests.Audio;

public class AudioClipTests
{
    public static TheoryData<int, int, byte[], float[]> WavEncodings => new()
    {
        // channels, bits, raw little-endian samples, expected floats
        { 1, 8, [0, 128, 255], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x40, 0xFF, 0x7F], [-1f, 0.5f, 32767 / 32768f] },
        { 2, 16, [0x00, 0x40, 0x00, 0xC0], [0.5f, -0.5f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0x40], [-1f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(WavEncodings))]
    public void WavIntegerSamplesDecodeToFloat(int channels, int bits, byte[] raw, float[] expected)
    {
        foreach (bool extensible in new[] { false, true })
        {
            var bytes = Wav(channels, 22050, bits, extensible ? 0xFFFE : 1, raw, subFormat: 1);
            using var clip = AudioClip.FromStream(new MemoryStream(bytes), "w");
            Assert.Equal(channels, clip.channels);
            Assert.Equal(22050, clip.frequency);
            Assert.Equal(expected.Length / channels, clip.samples);
            Assert.Equal(expected, clip.Data);
        }
    }

    [Fact]
    public void WavFloatSamplesAndExtraChunksAreRead()
    {
        var raw = new byte[8];
        BitConverter.TryWriteBytes(raw.AsSpan(0), 0.25f);
        BitConverter.TryWriteBytes(raw.AsSpan(4), -0.75f);
        var bytes = Wav(2, 48000, 32, 3, raw, listChunkFirst: true);
        using var clip = AudioClip.FromStream(new MemoryStream(bytes), "f");
        Assert.Equal([0.25f, -0.75f], clip.Data!);
        Assert.Equal(1, clip.samples);
    }

    [Fact]
    public void WavWithADataSizePastTheEndKeepsTheWholeFramesThatArePresent()
    {
        var bytes = Wav16(2, 8000, [100, 200, 300, 400, 500, 600]);
        var truncated = bytes[..^2]; // the last frame loses its right sample
        using var clip = AudioClip.FromStream(new MemoryStream(truncated), "t");
        Assert.Equal(2, clip.samples);
    }

    public static TheoryData<string, byte[]> BadFiles
    {
        get
        {
            var good = Wav16(1, 8000, [1, 2, 3]);
            var noRiff = (byte[])good.Clone();
            noRiff[0] = (byte)'X';
            var noWave = (byte[])good.Clone();
            noWave[8] = (byte)'X';
            var noData = (byte[])good.Clone();
            "junk"u8.CopyTo(noData.AsSpan(36));
            var noFormat = (byte[])good.Clone();
            "junk"u8.CopyTo(noFormat.AsSpan(12));
            return new()
            {
                { "not a readable MP3 file", "ID3\u0004 an mp3"u8.ToArray() },
                { "not a WAV, OGG Vorbis or MP3 file", [] },
                { "not a WAV, OGG Vorbis or MP3 file", noRiff },
                { "no RIFF/WAVE header", noWave },
                { "no data chunk", noData },
                { "no fmt chunk", noFormat },
                { "12-bit integer samples are not supported", Wav(1, 8000, 12, 1, new byte[4]) },
                { "64-bit float samples are not supported", Wav(1, 8000, 64, 3, new byte[8]) },
                { "sample encoding 85 is not supported", Wav(1, 8000, 16, 85, new byte[4]) },
                { "sample encoding 2 is not supported", Wav(1, 8000, 16, 0xFFFE, new byte[4], subFormat: 2) },
                { "6 channels are not supported", Wav(6, 8000, 16, 1, new byte[12]) },
                { "the sample rate 0 Hz is not valid", Wav(1, 0, 16, 1, new byte[4]) },
                { "not a readable OGG Vorbis file", "OggS\0\u0002 then nothing useful at all"u8.ToArray() },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesFailWithAMessageNamingTheClipAndTheFault(string fault, byte[] bytes)
    {
        foreach (var loadType in new[] { AudioClipLoadType.DecompressOnLoad, AudioClipLoadType.Streaming })
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromStream(new MemoryStream(bytes), "bad", loadType));
            Assert.Contains("'bad'", e.Message, StringComparison.Ordinal);
            Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void OggDecodesWholeAndStreamedToTheSameSamples()
    {
        using var whole = AudioClip.Load(FixturePath(OggFixture));
        using var streamed = AudioClip.Load(FixturePath(OggFixture), AudioClipLoadType.Streaming);

        Assert.False(whole.isStreaming); // 1.5 s is under the streaming threshold
        Assert.True(streamed.isStreaming);
        Assert.Null(streamed.Data);
        foreach (var clip in new[] { whole, streamed })
        {
            Assert.Equal("tone-48k-stereo", clip.name);
            Assert.Equal(2, clip.channels);
            Assert.Equal(48000, clip.frequency);
            Assert.Equal(72000, clip.samples);
            Assert.Equal(1.5f, clip.length, 1e-4f);
        }

        // The tone is 0.5 sin(440 Hz) left, 0.3 sin(660 Hz) right: check it decoded to roughly that.
        var data = whole.Data!;
        Assert.InRange(data.Where((_, i) => i % 2 == 0).Max(), 0.4f, 0.6f);
        Assert.InRange(data.Where((_, i) => i % 2 == 1).Max(), 0.2f, 0.4f);

        var fromStream = new float[200];
        Assert.Equal(100, streamed.GetData(fromStream, 30_000));
        Assert.Equal(data.AsSpan(60_000, 200).ToArray(), fromStream, new NearComparer());
    }

    [Fact]
    public async Task AStreamPreparedOnAWorkerPlaysFromItsStartLikeOneOpenedOnHandOver()
    {
        using var whole = AudioClip.Load(FixturePath(OggFixture), AudioClipLoadType.DecompressOnLoad);
        var mixed = new List<float[]>();
        foreach (bool prepared in new[] { false, true })
        {
            using var streamed = AudioClip.Load(FixturePath(OggFixture), AudioClipLoadType.Streaming);
            if (prepared)
            {
                await Task.Run(streamed.PrepareStream);
                // A second preparation keeps the first decoder.
                streamed.PrepareStream();
            }
            var mixer = new AudioMixer();
            using var device = new Framebeat.Engine.Audio.Devices.ManualAudioDevice();
            device.Start(mixer);
            var voice = mixer.CreateVoice();
            voice.Clip = streamed;
            voice.Play();
            mixed.Add(device.Mix(4000));
        }
        Assert.Equal(mixed[0], mixed[1]);
        // Past the 5 ms fade-in the mix is the clip itself.
        int n = mixed[1].Length;
        Assert.Equal(whole.Data!.AsSpan(1000, n - 1000).ToArray(), mixed[1].AsSpan(1000).ToArray(), new NearComparer());
    }

    [Fact]
    public void StreamedOggSeekLandsOnTheSameSampleAsSequentialDecoding()
    {
        using var whole = AudioClip.Load(FixturePath(OggFixture), AudioClipLoadType.DecompressOnLoad);
        using var file = File.OpenRead(FixturePath(OggFixture));
        using var streamed = AudioClip.FromStream(new NonSeekableStream(file), "song", AudioClipLoadType.Streaming);
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = streamed;
        voice.Play();
        Mix(mixer, 3000); // decode a few blocks first

        foreach (int frame in new[] { 60_000, 12_345, 0, 47_999 })
        {
            voice.TimeSamples = frame;
            var output = Mix(mixer, 2000); // crosses a decode block boundary
            Assert.Equal(whole.Data.AsSpan(frame * 2, 4000).ToArray(), output, new NearComparer());
        }

        voice.Time = 1.4;
        int tail = MixUntilStopped(mixer, voice, block: 100);
        Assert.InRange(tail, 4800, 4900);
    }

    [Theory]
    [InlineData(AudioClipLoadType.DecompressOnLoad)]
    [InlineData(AudioClipLoadType.Streaming)]
    public void WavSeekLandsOnTheSampleWholeOrStreamed(AudioClipLoadType loadType)
    {
        var samples = new short[2 * 5000];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(i % 2 == 0 ? i : -i); // left counts up, right down
        }
        using var clip = AudioClip.FromStream(new MemoryStream(Wav16(2, 48000, samples)), "w", loadType);
        Assert.Equal(loadType == AudioClipLoadType.Streaming, clip.isStreaming);
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = clip;
        voice.Play();
        foreach (int frame in new[] { 3000, 17, 1023, 1024, 4998 })
        {
            voice.TimeSamples = frame;
            var output = Mix(mixer, 2);
            Assert.Equal(2 * frame / 32768f, output[0]);
            Assert.Equal(-(2 * frame + 1) / 32768f, output[1]);
            Assert.Equal(2 * (frame + 1) / 32768f, output[2]);
        }
    }

    [Fact]
    public void TwoVoicesStreamTheSameClipIndependently()
    {
        using var streamed = AudioClip.Load(FixturePath(OggFixture), AudioClipLoadType.Streaming);
        using var whole = AudioClip.Load(FixturePath(OggFixture), AudioClipLoadType.DecompressOnLoad);
        var mixer = new AudioMixer();
        var a = mixer.CreateVoice();
        var b = mixer.CreateVoice();
        a.Clip = streamed;
        b.Clip = streamed;
        a.Volume = b.Volume = 0.5f;
        a.TimeSamples = 10_000;
        b.TimeSamples = 40_000;
        a.Play();
        b.Play();

        var output = Mix(mixer, 3000);

        var expected = new float[6000];
        for (int i = 0; i < expected.Length; i++)
        {
            expected[i] = 0.5f * whole.Data![20_000 + i] + 0.5f * whole.Data[80_000 + i];
        }
        Assert.Equal(expected, output, new NearComparer());
    }

    [Fact]
    public void ADecodeFailureStopsTheVoiceWithALogLineAndTheMixerCarriesOn()
    {
        var clip = AudioClip.CreateStreamed("doomed", 1, 48000, 100_000, () => new FailingDecoder(failAfterReads: 2));
        var mixer = new AudioMixer();
        var song = mixer.CreateVoice();
        song.Clip = clip;
        var other = mixer.CreateVoice();
        other.Clip = Constant(0.1f, 100_000);
        song.Play();
        other.Play();
        var errors = new List<string>();
        var previous = AudioLog.Error;
        AudioLog.Error = errors.Add;
        float[] output;
        try
        {
            output = Mix(mixer, 4800);
        }
        finally
        {
            AudioLog.Error = previous;
        }

        Assert.False(song.IsPlaying);
        Assert.True(other.IsPlaying);
        Assert.Equal(0.1f, output[^1], 1e-6f);
        var line = Assert.Single(errors, e => e.Contains("'doomed'", StringComparison.Ordinal));
        Assert.Contains("bad packet", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AStreamThatEndsBeforeItsStatedLengthIsLoggedAndStopsThere()
    {
        // The header says 100,000 frames; the data holds two blocks of 1,024.
        var clip = AudioClip.CreateStreamed("cut short", 1, 48000, 100_000, () => new FailingDecoder(failAfterReads: 2, endInstead: true));
        var mixer = new AudioMixer();
        var song = mixer.CreateVoice();
        song.Clip = clip;
        song.Play();
        var warnings = new List<string>();
        var previous = AudioLog.Warning;
        AudioLog.Warning = warnings.Add;
        int frames;
        try
        {
            frames = MixUntilStopped(mixer, song, block: 256, limit: 200_000);
        }
        finally
        {
            AudioLog.Warning = previous;
        }

        Assert.InRange(frames, 2048, 2048 + 256);
        var line = Assert.Single(warnings, w => w.Contains("'cut short'", StringComparison.Ordinal));
        Assert.Contains("ends after 0.043 s of its stated 2.083 s", line, StringComparison.Ordinal);
    }

    private sealed class FailingDecoder(int failAfterReads, bool endInstead = false) : Framebeat.Engine.Audio.Decoding.IAudioDecoder
    {
        private int reads;

        public int Channels => 1;
        public int SampleRate => 48000;
        public long TotalFrames => 100_000;

        public int Read(float[] buffer, int frames)
        {
            if (++reads > failAfterReads)
            {
                return endInstead ? 0 : throw new InvalidDataException("bad packet");
            }
            Array.Fill(buffer, 0.3f, 0, frames);
            return frames;
        }

        public void Seek(long frame)
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class NearComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= 1e-5f;

        public int GetHashCode(float obj) => 0;
    }

    private sealed class NonSeekableStream(Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
