using Framebeat.Engine.Audio;
using Framebeat.Engine.Audio.Devices;
using static Framebeat.Engine.Tests.Audio.AudioTestData;

namespace Framebeat.Engine.Tests.Audio;

/// <summary>Tests that replace the process-wide audio log or mixer run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioGlobalsCollection
{
    public const string Name = "Audio globals";
}

[Collection(AudioGlobalsCollection.Name)]
public class AudioDeviceTests
{
    [Fact]
    public void ManualDeviceAdvancesTheClockByWholeFramesWithoutDrift()
    {
        var mixer = new AudioMixer();
        using var device = new ManualAudioDevice();
        device.Start(mixer);
        for (int i = 0; i < 600; i++)
        {
            device.Advance(1.0 / 60.0);
        }
        Assert.Equal(480_000, mixer.FramesMixed);
        Assert.Equal(10.0, mixer.DspTime);
        Assert.Equal(256, device.Mix(256).Length / 2);
    }

    [Fact]
    public void Pcm16RenderingMatchesTheFloatMix()
    {
        var floats = new AudioMixer();
        var bytes = new AudioMixer();
        foreach (var m in new[] { floats, bytes })
        {
            var v = m.CreateVoice();
            v.Clip = AudioClip.Create("s", [0.5f, -0.25f, 0.75f, -1f, 0f, 0.1f], 2, 48000);
            v.Play();
        }
        var f = Mix(floats, 3);
        var b = new byte[3 * 4 + 8];
        Assert.Equal(12, bytes.RenderPcm16(b, 3));
        for (int i = 0; i < 6; i++)
        {
            short s = BitConverter.ToInt16(b, i * 2);
            Assert.Equal((short)MathF.Round(f[i] * 32767f), s);
        }
    }

    [Fact]
    public void SilentDeviceKeepsTheClockRunningInRealTimeAndSaysSoOnce()
    {
        var lines = new List<string>();
        var previous = AudioLog.Info;
        AudioLog.Info = line =>
        {
            lock (lines)
            {
                lines.Add(line);
            }
        };
        try
        {
            var mixer = new AudioMixer();
            var voice = mixer.CreateVoice();
            voice.Clip = Constant(0.1f, 2400); // 50 ms
            voice.Play();
            using (var device = new SilentAudioDevice("no sound server"))
            {
                device.Start(mixer);
                Assert.True(SpinWait.SpinUntil(() => mixer.DspTime > 0.2, TimeSpan.FromSeconds(10)));
            }
            Assert.False(voice.IsPlaying);
            double stopped = mixer.DspTime;
            Thread.Sleep(50);
            Assert.Equal(stopped, mixer.DspTime);
            lock (lines)
            {
                var line = Assert.Single(lines, l => l.Contains("silently", StringComparison.Ordinal));
                Assert.Contains("no sound server", line, StringComparison.Ordinal);
            }
        }
        finally
        {
            AudioLog.Info = previous;
        }
    }

    [Fact]
    public void OpeningAMissingDeviceFallsBackToSilentOutput()
    {
        var errors = new List<string>();
        var previousError = AudioLog.Error;
        var previousInfo = AudioLog.Info;
        AudioLog.Error = errors.Add;
        AudioLog.Info = errors.Add;
        try
        {
            var mixer = new AudioMixer();
            using var device = AudioDevices.OpenOrSilent(() => throw new InvalidOperationException("OpenAL device could not be initialized"), mixer);
            Assert.IsType<SilentAudioDevice>(device);
            Assert.Same(mixer, device.Mixer);
            // One line says both what failed and what plays instead.
            var line = Assert.Single(errors);
            Assert.Contains("OpenAL device could not be initialized", line, StringComparison.Ordinal);
            Assert.Contains("silently", line, StringComparison.Ordinal);
            Assert.True(SpinWait.SpinUntil(() => mixer.DspTime > 0, TimeSpan.FromSeconds(10)));
        }
        finally
        {
            AudioLog.Error = previousError;
            AudioLog.Info = previousInfo;
        }
    }

    [Fact]
    public void UnderrunsAreCountedAndTheLogIsThrottled()
    {
        var lines = new List<string>();
        var previous = AudioLog.Info;
        AudioLog.Info = lines.Add;
        try
        {
            var mixer = new AudioMixer();
            for (int i = 0; i < 50; i++)
            {
                mixer.ReportUnderrun();
            }
            Assert.Equal(50, mixer.UnderrunCount);
            Assert.Single(lines);
        }
        finally
        {
            AudioLog.Info = previous;
        }
    }
}

[Collection(AudioGlobalsCollection.Name)] // reports an underrun, which logs
public class PcmBufferFeederTests
{
    [Fact]
    public void FeederTopsUpTheQueueAndCountsAnEmptyQueueAsAnUnderrun()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.5f, 48_000);
        voice.Play();
        var feeder = new PcmBufferFeeder(mixer, framesPerBuffer: 480, buffersQueued: 3);
        var submitted = new List<byte[]>();
        void Submit(byte[] data, int count) => submitted.Add(data[..count]);

        Assert.Equal(3, feeder.Feed(0, Submit)); // first fill: not an underrun
        Assert.Equal(0, mixer.UnderrunCount);
        Assert.Equal(1, feeder.Feed(2, Submit));
        Assert.Equal(0, feeder.Feed(3, Submit));
        Assert.Equal(0, mixer.UnderrunCount);

        Assert.Equal(3, feeder.Feed(0, Submit)); // the queue ran dry
        Assert.Equal(1, mixer.UnderrunCount);

        Assert.Equal(7, submitted.Count);
        Assert.All(submitted, b => Assert.Equal(480 * 4, b.Length));
        Assert.Equal(7 * 480, mixer.FramesMixed);
        Assert.Equal((short)MathF.Round(0.5f * 32767f), BitConverter.ToInt16(submitted[0], 0));
    }

    [Fact]
    public void ALongerQueueIsFilledAtOnceAndAShorterOneDrainsToItsLengthWithoutAnUnderrun()
    {
        var mixer = new AudioMixer();
        var feeder = new PcmBufferFeeder(mixer, framesPerBuffer: 128, buffersQueued: 3);
        static void Submit(byte[] data, int count)
        {
        }

        Assert.Equal(3, feeder.Feed(0, Submit));
        feeder.BuffersQueued = 10;
        Assert.Equal(7, feeder.Feed(3, Submit));
        feeder.BuffersQueued = 3;
        // Nothing is cut or added while more than the usual queue is left; then it is topped up as before.
        Assert.Equal(0, feeder.Feed(9, Submit));
        Assert.Equal(0, feeder.Feed(4, Submit));
        Assert.Equal(1, feeder.Feed(2, Submit));
        Assert.Equal(0, mixer.UnderrunCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => feeder.BuffersQueued = 0);
    }
}
