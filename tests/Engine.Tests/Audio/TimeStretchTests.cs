using Framebeat.Engine.Audio;

namespace Framebeat.Engine.Tests.Audio;

/// <summary>Music played at another rate with its pitch kept, and jumps in it without clicks.</summary>
public class TimeStretchTests
{
    private const int Block = 128;

    private static AudioClip Tone(double hz, double seconds, int rate = AudioMixer.SampleRate, float amplitude = 0.5f)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
            data[2 * i] = v;
            data[2 * i + 1] = v;
        }
        return AudioClip.Create("tone", data, 2, rate);
    }

    // Renders blocks until the voice stops; returns the left channel and the frames rendered while it played.
    private static (float[] left, int frames) RenderAll(AudioMixer mixer, AudioVoice voice, int limit)
    {
        var left = new List<float>();
        var buffer = new float[Block * 2];
        int frames = 0;
        while (voice.IsPlaying && frames < limit)
        {
            mixer.Render(buffer);
            for (int i = 0; i < Block; i++)
            {
                left.Add(buffer[2 * i]);
            }
            frames += Block;
        }
        return (left.ToArray(), frames);
    }

    /// <summary>The strongest frequency between 100 Hz and 2 kHz of a stretch of <paramref name="samples"/> (48 kHz), to 0.25 Hz.</summary>
    private static double DominantFrequency(ReadOnlySpan<float> samples)
    {
        int n = samples.Length;
        var windowed = new double[n];
        for (int i = 0; i < n; i++)
        {
            windowed[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        }
        double coarse = Strongest(windowed, 100, 2000, 5);
        return Strongest(windowed, coarse - 5, coarse + 5, 0.25);
    }

    // Goertzel's power at each frequency from `from` to `to` by `step`: the strongest.
    private static double Strongest(double[] x, double from, double to, double step)
    {
        double best = from, bestPower = -1;
        for (double f = from; f <= to; f += step)
        {
            double w = 2 * Math.PI * f / AudioMixer.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double s0 = x[i] + c * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double power = s1 * s1 + s2 * s2 - c * s1 * s2;
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }
        return best;
    }

    [Theory]
    [InlineData(0.75f, 48000)]
    [InlineData(1.5f, 48000)]
    [InlineData(0.75f, 44100)]   // a clip at another rate is resampled before it is stretched
    [InlineData(1.5f, 44100)]
    public void AToneAtAnotherRateKeepsItsPitchAndItsLengthScalesByTheRate(float rate, int clipRate)
    {
        const double Hz = 440, Seconds = 2;
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Tone(Hz, Seconds, clipRate);
        voice.PreservePitch = true;
        voice.Pitch = rate;
        voice.Play();

        var (left, frames) = RenderAll(mixer, voice, 10 * AudioMixer.SampleRate);

        double expected = Seconds * AudioMixer.SampleRate / rate;
        Assert.InRange(frames, expected - Block, expected + Block);
        // Half a second from the middle of the stretched tone.
        int middle = left.Length / 2;
        double f = DominantFrequency(left.AsSpan(middle - AudioMixer.SampleRate / 4, AudioMixer.SampleRate / 2));
        Assert.InRange(f, Hz * 0.99, Hz * 1.01);
    }

    [Fact]
    public void WithoutKeepingThePitchTheRateChangesIt()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Tone(440, 2);
        voice.Pitch = 1.5f;
        voice.Play();
        var (left, _) = RenderAll(mixer, voice, 10 * AudioMixer.SampleRate);
        Assert.InRange(DominantFrequency(left.AsSpan(left.Length / 2 - 12000, 24000)), 660 * 0.99, 660 * 1.01);
    }

    [Theory]
    [InlineData(0.75f, true)]    // time-stretched: the stretcher cross-fades the jump
    [InlineData(1.5f, true)]
    [InlineData(0.75f, false)]   // the pitch changing with the rate: the voice fades out and in around the jump
    [InlineData(1.0f, false)]
    public void AJumpBackLikeALoopsRestartMakesNoClick(float rate, bool keepPitch)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Tone(440, 4);
        voice.PreservePitch = keepPitch;
        voice.SmoothSeeks = true;
        voice.Pitch = rate;
        voice.Play();
        var buffer = new float[Block * 2];
        var left = new List<float>();
        int[] jumps = [150, 233, 300, 377, 451];
        for (int b = 0; b < 600; b++)
        {
            int jump = Array.IndexOf(jumps, b);
            if (jump >= 0)
            {
                // Back to a place whose wave is at another phase than where the voice stands (a few, to meet the wave anywhere).
                voice.Time = 0.5 + (0.37 + 0.13 * jump) / 440;
            }
            mixer.Render(buffer);
            for (int i = 0; i < Block; i++)
            {
                left.Add(buffer[2 * i]);
            }
        }

        // A sine of 0.5 at 440 Hz (times at most the rate) moves at most about 0.029 (0.043) a sample; a click jumps far more.
        double steepest = 0;
        for (int i = 1; i < left.Count; i++)
        {
            steepest = Math.Max(steepest, Math.Abs(left[i] - left[i - 1]));
        }
        Assert.True(steepest < 0.06, $"the output jumps by {steepest:0.000} between two samples");
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Time, 0.5, 0.5 + (150 * Block) / 48000.0 * rate + 0.1);
    }

    [Fact]
    public void AStretchedVoiceReportsThePlaceItIsHeardAt()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Tone(440, 4);
        voice.PreservePitch = true;
        voice.Pitch = 0.5f;
        voice.Play();
        mixer.Render(new float[AudioMixer.SampleRate * 2]); // one second out
        Assert.InRange(voice.Time, 0.5 - 0.01, 0.5 + 0.01);
    }
}
