using System.Diagnostics;
using System.Runtime.InteropServices;
using Framebeat.Engine.Audio.Decoding;

namespace Framebeat.Engine.Audio;

/// <summary>
/// The software mixer: any number of voices summed into 48 kHz interleaved stereo float, resampled
/// for their clip rate and pitch, with a soft limiter against clipping. A device pulls audio with one
/// of the <c>Render</c> methods from any thread; the game thread changes voices meanwhile. Both sides
/// share one short lock; a warm mixer allocates nothing per render.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output rate in Hz.</summary>
    public const int SampleRate = 48000;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int Channels = 2;

    private const float LimiterKnee = 0.9f;
    private static readonly TimeSpan UnderrunLogInterval = TimeSpan.FromSeconds(1);

    internal readonly Lock gate = new();
    private AudioVoice[] active = new AudioVoice[32];
    private int activeCount;
    private readonly Stack<AudioVoice> oneShotPool = new();
    private float[] scratch = new float[2048 * Channels];
    private long framesMixed;
    private float masterVolume = 1f;
    private long underruns;
    private long underrunsLogged;
    private long lastUnderrunLog = -1;

    /// <summary>Seconds of audio mixed since the mixer was made: the DSP clock.</summary>
    public double DspTime => Interlocked.Read(ref framesMixed) / (double)SampleRate;

    /// <summary>Frames (per channel) mixed since the mixer was made.</summary>
    public long FramesMixed => Interlocked.Read(ref framesMixed);

    /// <summary>Gain over everything, 0 to 1 (the listener's volume).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices currently playing or paused, one-shots included.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (gate)
            {
                return activeCount;
            }
        }
    }

    /// <summary>Times a device found no audio ready when the output needed it.</summary>
    public long UnderrunCount => Interlocked.Read(ref underruns);

    internal int PooledOneShotCount
    {
        get
        {
            lock (gate)
            {
                return oneShotPool.Count;
            }
        }
    }

    internal int OneShotsCreated { get; private set; }

    /// <summary>Makes room for <paramref name="more"/> voices playing at once beyond those playing now, so that starting them allocates nothing.</summary>
    public void ReserveVoices(int more)
    {
        lock (gate)
        {
            int needed = activeCount + Math.Max(0, more);
            if (active.Length < needed)
            {
                Array.Resize(ref active, needed);
            }
        }
    }

    /// <summary>A new player on this mixer, stopped, with no clip.</summary>
    public AudioVoice CreateVoice() => new(this, isOneShot: false);

    /// <summary>Mixes <c>output.Length / 2</c> frames of interleaved stereo float into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / Channels;
        output = output[..(frames * Channels)];
        lock (gate)
        {
            MixLocked(output, frames);
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = Limit(output[i]);
            }
        }
    }

    /// <summary>Mixes <c>output.Length / 2</c> frames of interleaved stereo 16-bit samples.</summary>
    public void Render(Span<short> output)
    {
        int frames = output.Length / Channels;
        lock (gate)
        {
            var mix = ScratchLocked(frames);
            MixLocked(mix, frames);
            for (int i = 0; i < mix.Length; i++)
            {
                output[i] = ToPcm16(Limit(mix[i]));
            }
        }
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> frames as 16-bit little-endian interleaved stereo bytes (4 per
    /// frame) into <paramref name="buffer"/>, the layout <c>DynamicSoundEffectInstance.SubmitBuffer</c> takes.
    /// </summary>
    /// <returns>The number of bytes written.</returns>
    public int RenderPcm16(Span<byte> buffer, int frames)
    {
        int bytes = frames * Channels * sizeof(short);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes, buffer.Length, nameof(frames));
        var target = buffer[..bytes];
        if (BitConverter.IsLittleEndian)
        {
            Render(MemoryMarshal.Cast<byte, short>(target));
            return bytes;
        }
        lock (gate)
        {
            var mix = ScratchLocked(frames);
            MixLocked(mix, frames);
            for (int i = 0; i < mix.Length; i++)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], ToPcm16(Limit(mix[i])));
            }
        }
        return bytes;
    }

    /// <summary>Advances the clock and every voice by <paramref name="frames"/> without producing output.</summary>
    public void Discard(int frames)
    {
        lock (gate)
        {
            while (frames > 0)
            {
                int chunk = Math.Min(frames, scratch.Length / Channels);
                MixLocked(scratch.AsSpan(0, chunk * Channels), chunk);
                frames -= chunk;
            }
        }
    }

    /// <summary>
    /// Counts one underrun (a device ran out of queued audio) and logs it, at most once a second with
    /// the running count.
    /// </summary>
    public void ReportUnderrun()
    {
        long count = Interlocked.Increment(ref underruns);
        long now = Stopwatch.GetTimestamp();
        long last = Interlocked.Read(ref lastUnderrunLog);
        if (last >= 0 && Stopwatch.GetElapsedTime(last, now) < UnderrunLogInterval)
        {
            return;
        }
        if (Interlocked.CompareExchange(ref lastUnderrunLog, now, last) != last)
        {
            return;
        }
        long previous = Interlocked.Exchange(ref underrunsLogged, count);
        AudioLog.WriteInfo($"Audio: output underrun ({count - previous} since the last report, {count} in all); the game fell behind the sound device.");
    }

    private void MixLocked(Span<float> output, int frames)
    {
        output.Clear();
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var voice = active[i];
            bool alive;
            try
            {
                alive = voice.MixLocked(output, frames);
            }
            catch (Exception e)
            {
                AudioLog.WriteError($"Audio: voice playing '{voice.Clip?.name}' failed and was stopped: {e.Message}");
                alive = false;
            }
            if (!alive)
            {
                DeactivateLocked(voice);
                voice.EndedLocked();
                if (voice.isOneShot)
                {
                    ReturnOneShotLocked(voice);
                }
            }
        }
        float master = masterVolume;
        if (master != 1f)
        {
            for (int i = 0; i < output.Length; i++)
            {
                output[i] *= master;
            }
        }
        Interlocked.Add(ref framesMixed, frames);
    }

    private Span<float> ScratchLocked(int frames)
    {
        int length = frames * Channels;
        if (scratch.Length < length)
        {
            scratch = new float[length];
        }
        return scratch.AsSpan(0, length);
    }

    /// <summary>Soft limiter: unchanged up to the knee, then bent smoothly towards ±1.</summary>
    internal static float Limit(float x)
    {
        float magnitude = Math.Abs(x);
        if (magnitude <= LimiterKnee)
        {
            return x;
        }
        if (float.IsNaN(x))
        {
            return 0f;
        }
        const float room = 1f - LimiterKnee;
        float bent = LimiterKnee + room * MathF.Tanh((magnitude - LimiterKnee) / room);
        return x < 0 ? -bent : bent;
    }

    private static short ToPcm16(float x) => (short)Math.Clamp((int)MathF.Round(x * 32767f), short.MinValue, short.MaxValue);

    internal void ActivateLocked(AudioVoice voice)
    {
        if (voice.activeIndex >= 0)
        {
            return;
        }
        if (activeCount == active.Length)
        {
            Array.Resize(ref active, active.Length * 2);
        }
        voice.activeIndex = activeCount;
        active[activeCount++] = voice;
    }

    internal void DeactivateLocked(AudioVoice voice)
    {
        int index = voice.activeIndex;
        if (index < 0)
        {
            return;
        }
        var last = active[--activeCount];
        active[index] = last;
        last.activeIndex = index;
        active[activeCount] = null!;
        voice.activeIndex = -1;
    }

    internal void StopOneShotsOfLocked(AudioVoice owner)
    {
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var voice = active[i];
            if (voice.isOneShot && ReferenceEquals(voice.owner, owner))
            {
                DeactivateLocked(voice);
                ReturnOneShotLocked(voice);
            }
        }
    }

    internal AudioVoice RentOneShot()
    {
        lock (gate)
        {
            if (oneShotPool.TryPop(out var voice))
            {
                return voice;
            }
            OneShotsCreated++;
        }
        return new AudioVoice(this, isOneShot: true);
    }

    internal void ReturnOneShot(AudioVoice voice)
    {
        lock (gate)
        {
            if (voice.activeIndex < 0)
            {
                ReturnOneShotLocked(voice);
            }
        }
    }

    private void ReturnOneShotLocked(AudioVoice voice)
    {
        IAudioDecoder? decoder = voice.ResetForPoolLocked();
        // Only streamed one-shots own a decoder; closing it here is rare and quick.
        decoder?.Dispose();
        oneShotPool.Push(voice);
    }
}
