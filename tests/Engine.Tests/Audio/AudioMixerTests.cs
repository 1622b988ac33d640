/*
 * Pins down the mixer's behaviour to the exact frame: clock, scheduling, seeking, pausing, gain,
 * resampling, limiting and one-shot pooling. Most tests create a voice, give it a clip, and then
 * pull blocks with Mix, which is what moves both the clock and the play position. Ramp clips give
 * each frame its own value, so an output sample reveals the source frame it came from, while
 * constant clips make gain sums easy to check. Nothing runs in the background except in the last
 * test, which mixes on a second thread while the voices are being changed.
 */
using Framebeat.Engine.Audio;
using static Framebeat.Engine.Tests.Audio.AudioTestData;

namespace Framebeat.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Expected length is 4800 * 48000 / clipRate / pitch. For 96000 Hz at pitch 2 that is 4800 *
    /// 0.5 / 2 = 1200 output frames.
    /// </summary>
    [Theory]
    [InlineData(48000, 1.0f, 4800)]
    [InlineData(48000, 2.0f, 2400)]
    [InlineData(48000, 0.5f, 9600)]
    [InlineData(24000, 1.0f, 9600)]  // a clip at half the output rate is stretched, not sped up
    [InlineData(96000, 2.0f, 1200)]
    public void ClipEndsAfterItsLengthDividedByPitch(int clipRate, float pitch, int expectedFrames)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(4800, clipRate); // 0.1 s at 48 kHz, 0.2 s at 24 kHz, 0.05 s at 96 kHz
        voice.Pitch = pitch;
        voice.Play();

        int frames = MixUntilStopped(mixer, voice, block: 16);

        // Frames are counted in whole blocks of 16, so the stop may be noticed up to one block
        // late but never early.
        Assert.InRange(frames, expectedFrames, expectedFrames + 16);
        Assert.Equal(0, mixer.ActiveVoiceCount);
        // A voice that reaches its end rewinds, so its position reads 0 and not the clip length.
        Assert.Equal(0, voice.Time);
    }

    [Fact]
    public void DspTimeCountsFramesMixed()
    {
        var mixer = new AudioMixer();
        Assert.Equal(0, mixer.DspTime);
        mixer.Render(new float[480 * 2]);
        mixer.Render(new short[100 * 2]);
        // The frame argument counts, not the buffer: there is room for 1000 frames but the clock
        // moves by 20. The sum is 480 + 100 + 20 + 48000 = 48600, so discarded frames count as
        // well.
        mixer.RenderPcm16(new byte[1000 * 4], 20);
        mixer.Discard(48000);
        Assert.Equal(48600, mixer.FramesMixed);
        Assert.Equal(48600 / 48000.0, mixer.DspTime);
    }

    [Theory]
    [InlineData(256, 1000)]  // the start falls inside a block
    [InlineData(256, 1024)]  // on a block boundary
    [InlineData(37, 1000)]   // blocks of an odd size
    [InlineData(4096, 10)]   // one block holds the whole wait
    public void AScheduledPlayStartsOnItsExactFrameWhateverTheBlockSize(int block, int startFrame)
    {
        var mixer = new AudioMixer();
        Mix(mixer, 3); // the clock does not start at 0
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(5000);
        // The scheduled time is absolute on the mixer clock, which already stands at 3. Adding 3
        // makes index startFrame of the collected samples the first audible one.
        voice.PlayScheduled((startFrame + 3) / (double)AudioMixer.SampleRate);

        var left = new List<float>();
        // With blocks of 256 and a start at 1000, three blocks are silent and the clip begins 232
        // frames into the fourth.
        while (left.Count < startFrame + 100)
        {
            var mixed = Mix(mixer, block);
            for (int i = 0; i < mixed.Length; i += 2)
            {
                left.Add(mixed[i]);
            }
        }

        Assert.All(left.Take(startFrame), s => Assert.Equal(0f, s));
        // Frame 0 of a ramp is small but not zero, so a start one frame late would show up here as
        // silence.
        Assert.Equal(RampValue(0, 5000), left[startFrame]);
        Assert.Equal(RampValue(99, 5000), left[startFrame + 99]);
    }

    [Fact]
    public void APlayScheduledInThePastStartsWithTheNextBlockAndAPlainPlayCancelsTheSchedule()
    {
        var mixer = new AudioMixer();
        Mix(mixer, 1000);
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(5000);
        // 0.001 s is frame 48, long past on a clock at 1000. The clip starts from its first frame
        // and does not skip ahead to make up for the delay.
        voice.PlayScheduled(0.001);
        Assert.Equal(RampValue(0, 5000), Mix(mixer, 1)[0]);

        voice.PlayScheduled(10.0);
        // If the schedule for 10 s survived this call, the next mix would be silent.
        voice.Play();
        Assert.Equal(RampValue(0, 5000), Mix(mixer, 1)[0]);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseContinuesFromIt()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(10_000);
        voice.Play();
        Mix(mixer, 1000);

        voice.Pause();
        Assert.False(voice.IsPlaying);
        Assert.True(voice.IsPaused);
        var silent = Mix(mixer, 5000);
        Assert.All(silent, s => Assert.Equal(0f, s));
        // Frames 0 to 999 were played before the pause, so 1000 is the next one due, and the 5000
        // silent frames must not move it.
        Assert.Equal(1000, voice.TimeSamples);

        voice.UnPause();
        var resumed = Mix(mixer, 10);
        Assert.Equal(RampValue(1000, 10_000), resumed[0]);
        // Index 18 is the left sample of the tenth frame, hence source frame 1009.
        Assert.Equal(RampValue(1009, 10_000), resumed[18]);
    }

    [Fact]
    public void StopRewindsAndPlayRestarts()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(10_000);
        voice.Play();
        Mix(mixer, 3000);
        voice.Play(); // playing: restart from 0
        Assert.Equal(RampValue(0, 10_000), Mix(mixer, 1)[0]);
        voice.Stop();
        // Stop takes effect at once; no mix is needed before the position reads 0.
        Assert.Equal(0, voice.TimeSamples);
        voice.Time = 0.1; // stopped: Play starts where time was set
        voice.Play();
        // 0.1 s at 48 kHz is frame 4800. Play keeps a position set while stopped, but goes back to
        // 0 when the voice is already playing.
        Assert.Equal(RampValue(4800, 10_000), Mix(mixer, 1)[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4799)]
    [InlineData(12345)]
    public void SeekWhilePlayingLandsOnTheSample(int frame)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(20_000);
        voice.Play();
        // Moves the voice off its start first, so that seeking to 0 is a real jump too.
        Mix(mixer, 777);

        voice.TimeSamples = frame;
        Assert.Equal(frame, voice.TimeSamples);
        var output = Mix(mixer, 2);

        Assert.Equal(RampValue(frame, 20_000), output[0]);
        Assert.Equal(RampValue(frame, 20_000), output[1]); // mono reaches both channels
        Assert.Equal(RampValue(frame + 1, 20_000), output[2]);
        Assert.Equal(frame + 2, voice.TimeSamples);
    }

    [Fact]
    public void SeekPastTheEndStopsANonLoopingVoiceAndWrapsALoopingOne()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(1000);
        voice.Play();
        // 5 s is frame 240,000 of a 1000-frame clip. The voice is checked after a mix, in which it
        // finds nothing left to play.
        voice.Time = 5.0;
        Mix(mixer, 10);
        Assert.False(voice.IsPlaying);

        voice.Loop = true;
        voice.Play();
        Mix(mixer, 2500);
        Assert.True(voice.IsPlaying);
        // 2500 frames are two full passes of 1000 plus 500, with the position wrapped into the
        // clip.
        Assert.Equal(500, voice.TimeSamples);
        Assert.Equal(RampValue(500, 1000), Mix(mixer, 1)[0]);
    }

    [Fact]
    public void VolumeAndMasterVolumeScaleTheOutput()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.8f, 1000);
        voice.Volume = 0.25f;
        voice.Play();
        // 0.8 * 0.25 = 0.2 from the very first sample: a volume set before Play applies without a
        // ramp.
        Assert.All(Mix(mixer, 100), s => Assert.Equal(0.2f, s, 1e-6f));

        mixer.MasterVolume = 0.5f;
        voice.Volume = 1f; // ramps over a few milliseconds, then holds
        // The target is 0.8 * 1 * 0.5 = 0.4. The first sample must still be below it, since a jump
        // in gain would click, and the ramp has to finish within these 480 frames, which last 10
        // ms.
        var ramped = Mix(mixer, 480);
        Assert.True(ramped[0] < 0.4f - 1e-3f);
        Assert.Equal(0.4f, ramped[^1], 1e-6f);
    }

    [Fact]
    public void ResamplingInterpolatesBetweenSourceFrames()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = AudioClip.Create("steps", [0f, 0.4f, 0.2f, 0.6f], 1, 24000);
        voice.Play();
        var output = Mix(mixer, 6);
        float[] left = [output[0], output[2], output[4], output[6], output[8], output[10]];
        // A 24 kHz clip advances half a source frame per output frame, so every second value is a
        // midpoint: 0.2 lies between 0 and 0.4, and 0.3 between 0.4 and 0.2.
        Assert.Equal([0f, 0.2f, 0.4f, 0.3f, 0.2f, 0.4f], left, new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void LimiterLeavesQuietSoundAloneAndKeepsLoudSumsBelowFullScale()
    {
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-0.9f, AudioMixer.Limit(-0.9f));
        // Values up to 0.9 pass unchanged. Above that the output must keep rising or stay level
        // with the input, stay within 1, and treat both signs alike.
        float[] loud = [0.95f, 1.2f, 2f, 8f, 1000f];
        var limited = loud.Select(AudioMixer.Limit).ToArray();
        Assert.All(limited, y => Assert.InRange(y, 0.9f, 1f));
        Assert.Equal(limited.Order(), limited);
        Assert.Equal(-AudioMixer.Limit(2f), AudioMixer.Limit(-2f));

        var mixer = new AudioMixer();
        // Eight voices at 0.5 add up to 4.0, far beyond what a short can hold, so the limiter has
        // to act before the conversion. The lower bound of 29000, about 0.885 of full scale, shows
        // the sum stays loud.
        for (int i = 0; i < 8; i++)
        {
            var v = mixer.CreateVoice();
            v.Clip = Constant(0.5f, 100);
            v.Play();
        }
        var shorts = new short[200];
        mixer.Render(shorts);
        Assert.All(shorts, s => Assert.InRange(s, (short)29000, short.MaxValue));
    }

    [Fact]
    public void OneShotsPlayOverTheVoiceEndAndAreRecycled()
    {
        var mixer = new AudioMixer();
        var source = mixer.CreateVoice();
        source.Volume = 0.5f;
        var hit = Constant(0.4f, 100);

        source.PlayOneShot(hit, 0.5f);
        // 0.4 * 0.5 * 0.5 = 0.1: the one-shot's own scale multiplies the source's volume.
        Assert.Equal(0.1f, Mix(mixer, 1)[0], 1e-6f);
        // 200 frames outlast the 100-frame hit, so its voice ends and goes back to the pool.
        Mix(mixer, 200);
        Assert.Equal(0, mixer.ActiveVoiceCount);
        Assert.Equal(1, mixer.PooledOneShotCount);

        for (int i = 0; i < 5; i++)
        {
            source.PlayOneShot(hit);
            Mix(mixer, 200);
        }
        // Each hit finishes before the next begins, so one pooled voice serves all of them.
        Assert.Equal(1, mixer.OneShotsCreated);

        source.PlayOneShot(hit);
        source.PlayOneShot(hit);
        Assert.Equal(0.4f, Mix(mixer, 1)[0], 1e-6f); // two overlapping hits at 0.5 each
        // The first hit takes the pooled voice and the second, overlapping it, forces a new one.
        Assert.Equal(2, mixer.OneShotsCreated);

        source.Stop(); // stopping the source cuts its one-shots
        Assert.Equal(0, mixer.ActiveVoiceCount);
        Assert.Equal(2, mixer.PooledOneShotCount);
    }

    [Fact]
    public void AssigningAClipStopsTheVoice()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp(1000);
        voice.Play();
        Mix(mixer, 100);
        voice.Clip = Ramp(2000);
        // The swap resets the position and the active count immediately, without another mix.
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void GameThreadChangesWhileAnotherThreadMixes()
    {
        var mixer = new AudioMixer();
        var clip = Ramp(500);
        var voices = Enumerable.Range(0, 16).Select(_ => mixer.CreateVoice()).ToArray();
        foreach (var v in voices)
        {
            v.Clip = clip;
        }
        using var stop = new CancellationTokenSource();
        // An exception that escaped the thread would end the test process, so it is kept here and
        // asserted once Join has returned.
        Exception? failure = null;
        var mixing = new Thread(() =>
        {
            var buffer = new float[64 * 2];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Render(buffer);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        mixing.Start();
        // The fixed seed repeats the same sequence of calls on each run, though how they
        // interleave with the mixing thread still varies.
        var random = new Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            var v = voices[random.Next(voices.Length)];
            switch (random.Next(6))
            {
                case 0: v.Play(); break;
                case 1: v.Stop(); break;
                case 2: v.Pause(); break;
                case 3: v.UnPause(); break;
                // Frames 500 to 599 lie past the end of the 500-frame clip, so seeks beyond the
                // end are exercised too.
                case 4: v.TimeSamples = random.Next(600); break;
                default: v.PlayOneShot(clip); break;
            }
        }
        stop.Cancel();
        mixing.Join();

        Assert.Null(failure);
        foreach (var v in voices)
        {
            // Stop also cuts the one-shots a voice started, so the count can only reach 0 if none
            // was lost track of during the run.
            v.Stop();
        }
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
