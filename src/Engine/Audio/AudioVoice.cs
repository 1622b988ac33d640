using Framebeat.Engine.Audio.Decoding;

namespace Framebeat.Engine.Audio;

/// <summary>
/// One player on an <see cref="AudioMixer"/>: a clip with its own position, volume, pitch and loop
/// flag. The game thread drives it; the mixer reads it on whichever thread pulls audio. Every member
/// is safe to call from the game thread while the mixer runs. <c>AudioSource</c> wraps one voice.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    internal const int BlockFrames = 1024;
    private const int RampFrames = 240; // 5 ms volume ramp against clicks

    private readonly AudioMixer mixer;

    private AudioClip? clip;
    private IAudioDecoder? decoder;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    internal bool playing;
    internal bool paused;
    internal int activeIndex = -1;
    internal bool disposed;

    // One-shot voices play for an owner and follow its volume, pitch, pause and stop.
    internal AudioVoice? owner;
    internal float oneShotScale = 1f;
    internal readonly bool isOneShot;

    // Mixing state (touched under the mixer's lock only).
    private long seekTarget;          // frame to jump to before the next mix, -1 for none
    private long position;            // clip frame of sample "a"
    private double frac;              // 0 ≤ frac < 1 between "a" and "b"
    private float aL, aR, bL, bR;
    private long readerFrame;         // clip frame of the next frame to fetch
    private long endAt = long.MaxValue;
    private float[]? block;
    private int blockIndex;
    private int blockCount;
    private float appliedGain = -1f;
    private bool decodeFailed;
    private long startAtFrame = -1;   // mixer frame at which a scheduled play begins, -1 for none

    private bool smoothSeeks;

    // Time-stretching (the pitch kept at a rate other than 1): made on the game thread when first asked for.
    private bool preservePitch;
    private bool stretching;
    private TimeStretcher? stretcher;
    private StretchSource? stretchSource;
    private float[]? stretchBuffer;
    private double stretchOrigin;     // clip frame where the stretcher's source began

    internal AudioVoice(AudioMixer mixer, bool isOneShot)
    {
        this.mixer = mixer;
        this.isOneShot = isOneShot;
    }

    public AudioMixer Mixer => mixer;

    /// <summary>The clip to play. Assigning a clip stops the voice and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }
            IAudioDecoder? fresh = null;
            if (value is { isStreaming: true })
            {
                try
                {
                    fresh = value.OpenDecoder();
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    AudioLog.WriteError($"Audio: cannot open '{value.name}' for streaming: {e.Message}");
                }
            }
            IAudioDecoder? old;
            lock (mixer.gate)
            {
                StopLocked();
                old = decoder;
                clip = value;
                decoder = fresh;
                block = null;
                blockIndex = blockCount = 0;
            }
            old?.Dispose();
        }
    }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays twice as fast (an octave up) and ends in half the time. 0 holds the position; negative values count as 0.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 16f);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>
    /// When true, a seek while the voice is heard fades the old place out over 5 ms before the new one fades in (a jump
    /// without a click, later by those 5 ms); when false (the default) a seek lands on its sample at once. A
    /// time-stretched voice always cross-fades its jumps (over one window of the stretcher).
    /// </summary>
    public bool SmoothSeeks
    {
        get => smoothSeeks;
        set => smoothSeeks = value;
    }

    /// <summary>
    /// When true, a <see cref="Pitch"/> other than 1 changes only the tempo: the clip is time-stretched
    /// (<see cref="TimeStretcher"/>) and keeps its pitch. The stretcher is made here, on the calling thread, once.
    /// </summary>
    public bool PreservePitch
    {
        get => preservePitch;
        set
        {
            if (value && stretcher is null)
            {
                var made = new TimeStretcher();
                var source = new StretchSource(this);
                var buffer = new float[BlockFrames * AudioMixer.Channels];
                lock (mixer.gate)
                {
                    stretcher = made;
                    stretchSource = source;
                    stretchBuffer = buffer;
                }
            }
            preservePitch = value;
        }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (mixer.gate)
            {
                return playing && !paused;
            }
        }
    }

    public bool IsPaused
    {
        get
        {
            lock (mixer.gate)
            {
                return playing && paused;
            }
        }
    }

    /// <summary>Playback position in frames of the clip. Setting it seeks (applied before the next mix).</summary>
    public long TimeSamples
    {
        get
        {
            lock (mixer.gate)
            {
                return seekTarget >= 0 ? seekTarget : position;
            }
        }
        set
        {
            lock (mixer.gate)
            {
                seekTarget = ClampFrame(value);
            }
        }
    }

    /// <summary>Playback position in seconds of the clip. Setting it seeks.</summary>
    public double Time
    {
        get
        {
            lock (mixer.gate)
            {
                if (clip is null)
                {
                    return 0;
                }
                double frames = seekTarget >= 0 ? seekTarget : position + frac;
                if (stretching && seekTarget < 0)
                {
                    // What is heard: the stretcher reads ahead of it.
                    frames = stretchOrigin + stretcher!.SourcePosition * clip.frequency / AudioMixer.SampleRate;
                }
                return frames / clip.frequency;
            }
        }
        set
        {
            lock (mixer.gate)
            {
                if (clip is null || double.IsNaN(value))
                {
                    return;
                }
                seekTarget = ClampFrame((long)Math.Round(value * clip.frequency));
            }
        }
    }

    /// <summary>
    /// Starts the clip. A stopped voice starts from its position (0 after Stop, or where
    /// <see cref="Time"/> put it); a playing or paused one restarts from the beginning unless a seek is pending.
    /// </summary>
    public void Play()
    {
        lock (mixer.gate)
        {
            if (clip is null || disposed)
            {
                return;
            }
            if (clip.isStreaming && decoder is null)
            {
                AudioLog.WriteError($"Audio: '{clip.name}' cannot be played: its source could not be opened.");
                return;
            }
            if (playing)
            {
                if (seekTarget < 0)
                {
                    seekTarget = 0;
                }
            }
            else if (seekTarget < 0)
            {
                seekTarget = position;
            }
            playing = true;
            paused = false;
            appliedGain = -1f;
            startAtFrame = -1;
            mixer.ActivateLocked(this);
        }
    }

    /// <summary>
    /// Starts the clip as <see cref="Play"/> does, but its first sample is mixed exactly at <paramref name="dspTime"/>
    /// of the mixer's clock (<see cref="AudioMixer.DspTime"/>), sample-accurately, whatever the size of the blocks the
    /// device pulls. A time already mixed starts it with the next block.
    /// </summary>
    public void PlayScheduled(double dspTime)
    {
        Play();
        lock (mixer.gate)
        {
            if (playing && !double.IsNaN(dspTime))
            {
                startAtFrame = Math.Max(0, (long)Math.Round(dspTime * AudioMixer.SampleRate));
            }
        }
    }

    /// <summary>Holds the position; <see cref="UnPause"/> continues from it. One-shots of this voice pause too.</summary>
    public void Pause()
    {
        lock (mixer.gate)
        {
            if (playing)
            {
                paused = true;
            }
        }
    }

    public void UnPause()
    {
        lock (mixer.gate)
        {
            if (paused)
            {
                paused = false;
                appliedGain = -1f;
            }
        }
    }

    /// <summary>Stops and rewinds to 0; one-shots of this voice stop too.</summary>
    public void Stop()
    {
        lock (mixer.gate)
        {
            StopLocked();
        }
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once on a pooled voice, on top of whatever this voice plays,
    /// at this voice's volume times <paramref name="volumeScale"/> and at its pitch.
    /// </summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (disposed)
        {
            return;
        }
        var shot = mixer.RentOneShot();
        shot.Clip = oneShotClip;
        lock (mixer.gate)
        {
            shot.owner = this;
            shot.oneShotScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
            shot.loop = false;
        }
        shot.Play();
        if (!shot.playing)
        {
            mixer.ReturnOneShot(shot);
        }
    }

    /// <summary>Stops the voice and releases its decoder; the voice cannot be played again.</summary>
    public void Dispose()
    {
        IAudioDecoder? old;
        lock (mixer.gate)
        {
            StopLocked();
            disposed = true;
            old = decoder;
            decoder = null;
            clip = null;
        }
        old?.Dispose();
    }

    private long ClampFrame(long frame)
    {
        int total = clip?.samples ?? 0;
        return Math.Clamp(frame, 0, total);
    }

    internal void StopLocked()
    {
        if (activeIndex >= 0)
        {
            mixer.DeactivateLocked(this);
        }
        if (!isOneShot)
        {
            mixer.StopOneShotsOfLocked(this);
        }
        playing = false;
        paused = false;
        startAtFrame = -1;
        position = 0;
        frac = 0;
        seekTarget = 0;
        stretching = false;
    }

    /// <summary>Releases the clip of a finished one-shot so the voice can go back to the pool.</summary>
    internal IAudioDecoder? ResetForPoolLocked()
    {
        var old = decoder;
        decoder = null;
        clip = null;
        owner = null;
        oneShotScale = 1f;
        block = null;
        blockIndex = blockCount = 0;
        playing = false;
        paused = false;
        position = 0;
        frac = 0;
        seekTarget = 0;
        return old;
    }

    /// <summary>Adds this voice into the stereo buffer. Returns false when the voice has ended.</summary>
    internal bool MixLocked(Span<float> output, int frames)
    {
        var owning = owner;
        if (paused || (owning is not null && owning.paused))
        {
            return true;
        }
        var c = clip;
        if (c is null)
        {
            return false;
        }
        if (startAtFrame >= 0)
        {
            // A scheduled start: silent until the mixer reaches the frame, then from that sample of the block on.
            long wait = startAtFrame - mixer.FramesMixed;
            if (wait >= frames)
            {
                return true;
            }
            startAtFrame = -1;
            if (wait > 0)
            {
                output = output[((int)wait * AudioMixer.Channels)..];
                frames -= (int)wait;
            }
        }
        float targetGain = owning is null ? volume : owning.volume * oneShotScale * volume;
        float currentPitch = owning is null ? pitch : owning.pitch;
        bool stretch = owning is null && preservePitch && stretcher is not null && MathF.Abs(currentPitch - 1f) > 0.0005f && currentPitch > 0f;
        if (seekTarget >= 0)
        {
            long target = seekTarget;
            seekTarget = -1;
            if (smoothSeeks && appliedGain > 0f && !stretching && frames > 0)
            {
                // An audible jump: the old place fades out first, the new one fades in after (no click).
                int fade = Math.Min(RampFrames, frames);
                double oldStep = (double)currentPitch * c.frequency / AudioMixer.SampleRate;
                MixFrames(c, output, fade, appliedGain, 0f, fade, -appliedGain / fade, oldStep);
                output = output[(fade * AudioMixer.Channels)..];
                frames -= fade;
                appliedGain = 0f;
            }
            if (!ApplySeek(c, target))
            {
                return false;
            }
            if (stretching)
            {
                // The stretcher keeps its last window's tail to fade out under the new place.
                stretcher!.Restart(crossfade: true);
                stretchOrigin = target;
            }
        }
        if (stretch != stretching)
        {
            stretching = stretch;
            if (stretch)
            {
                stretcher!.Restart(crossfade: false);
                stretchOrigin = position + frac;
            }
        }

        float gain = appliedGain < 0f ? targetGain : appliedGain;
        int rampLeft = gain == targetGain ? 0 : Math.Min(RampFrames, frames);
        float gainStep = rampLeft > 0 ? (targetGain - gain) / rampLeft : 0f;
        if (stretching)
        {
            return MixStretched(output, frames, gain, targetGain, rampLeft, gainStep, currentPitch);
        }
        double step = (double)currentPitch * c.frequency / AudioMixer.SampleRate;
        return MixFrames(c, output, frames, gain, targetGain, rampLeft, gainStep, step);
    }

    // Adds `frames` frames of the clip at `step` clip frames per output frame, the gain ramping by `gainStep` for `rampLeft` frames.
    private bool MixFrames(AudioClip c, Span<float> output, int frames, float gain, float targetGain, int rampLeft, float gainStep, double step)
    {
        if (c.Data is { } data)
        {
            return MixWhole(c, data, output, frames, gain, targetGain, rampLeft, gainStep, step);
        }

        long total = c.samples;
        int o = 0;
        for (int i = 0; i < frames; i++)
        {
            if (position >= total || position >= endAt)
            {
                appliedGain = gain;
                return false;
            }
            float t = (float)frac;
            output[o] += (aL + (bL - aL) * t) * gain;
            output[o + 1] += (aR + (bR - aR) * t) * gain;
            o += 2;
            if (rampLeft > 0)
            {
                gain += gainStep;
                if (--rampLeft == 0)
                {
                    gain = targetGain;
                }
            }
            Advance(c, step, total);
        }
        appliedGain = gain;
        return position < total && position < endAt;
    }

    // Adds `frames` frames of the clip at tempo `tempo` with its pitch kept: the clip read at its own pitch into the stretcher.
    private bool MixStretched(Span<float> output, int frames, float gain, float targetGain, int rampLeft, float gainStep, float tempo)
    {
        var buffer = stretchBuffer!;
        var s = stretcher!;
        s.Tempo = tempo;
        int o = 0;
        while (frames > 0)
        {
            int chunk = Math.Min(frames, buffer.Length / AudioMixer.Channels);
            int n = s.Render(buffer, chunk, stretchSource!);
            for (int i = 0; i < n; i++)
            {
                output[o] += buffer[2 * i] * gain;
                output[o + 1] += buffer[2 * i + 1] * gain;
                o += 2;
                if (rampLeft > 0)
                {
                    gain += gainStep;
                    if (--rampLeft == 0)
                    {
                        gain = targetGain;
                    }
                }
            }
            frames -= chunk;
            if (n < chunk)
            {
                appliedGain = gain;
                return false;
            }
        }
        appliedGain = gain;
        return true;
    }

    // Moves the read point on by `step` source frames: past each whole frame the pair to interpolate between moves on,
    // wrapping at the clip's end when it loops.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Advance(AudioClip c, double step, long total)
    {
        frac += step;
        while (frac >= 1.0)
        {
            frac -= 1.0;
            aL = bL;
            aR = bR;
            position++;
            if (position >= total && loop)
            {
                position -= total;
            }
            Fetch(c);
        }
    }

    // The clip at its own pitch, resampled to the mixer's rate, for the stretcher: frames written, fewer at the clip's end.
    private int ReadSourceLocked(Span<float> destination, int frames)
    {
        var c = clip;
        if (c is null)
        {
            return 0;
        }
        double step = (double)c.frequency / AudioMixer.SampleRate;
        long total = c.samples;
        int o = 0;
        for (int i = 0; i < frames; i++)
        {
            if (position >= total || position >= endAt)
            {
                return i;
            }
            float t = (float)frac;
            destination[o] = aL + (bL - aL) * t;
            destination[o + 1] = aR + (bR - aR) * t;
            o += 2;
            Advance(c, step, total);
        }
        return frames;
    }

    private sealed class StretchSource(AudioVoice voice) : IStretchSource
    {
        public int ReadSource(Span<float> destination, int frames) => voice.ReadSourceLocked(destination, frames);
    }

    /// <summary>The loop above for a clip held in memory, with the state in locals.</summary>
    private bool MixWhole(AudioClip c, float[] data, Span<float> output, int frames, float gain, float targetGain, int rampLeft, float gainStep, double step)
    {
        float al = aL, ar = aR, bl = bL, br = bR;
        double f = frac;
        long pos = position;
        long reader = readerFrame;
        long end = Math.Min(endAt, c.samples);
        long total = c.samples;
        int channels = c.channels;
        bool looping = loop;
        bool alive = true;
        int o = 0;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= end)
            {
                alive = false;
                break;
            }
            float t = (float)f;
            output[o] += (al + (bl - al) * t) * gain;
            output[o + 1] += (ar + (br - ar) * t) * gain;
            o += 2;
            if (rampLeft > 0)
            {
                gain += gainStep;
                if (--rampLeft == 0)
                {
                    gain = targetGain;
                }
            }
            f += step;
            while (f >= 1.0)
            {
                f -= 1.0;
                al = bl;
                ar = br;
                pos++;
                if (pos >= total && looping)
                {
                    pos -= total;
                }
                if (reader >= total)
                {
                    if (!looping || total == 0)
                    {
                        bl = br = 0f;
                        continue;
                    }
                    reader = 0;
                }
                int index = (int)reader * channels;
                bl = data[index];
                br = channels == 2 ? data[index + 1] : bl;
                reader++;
            }
        }
        aL = al;
        aR = ar;
        bL = bl;
        bR = br;
        frac = f;
        position = pos;
        readerFrame = reader;
        appliedGain = gain;
        return alive && pos < end;
    }

    private bool ApplySeek(AudioClip c, long target)
    {
        if (target >= c.samples)
        {
            if (!loop || c.samples == 0)
            {
                return false;
            }
            target = 0;
        }
        endAt = long.MaxValue;
        decodeFailed = false;
        readerFrame = target;
        if (c.isStreaming)
        {
            if (decoder is null)
            {
                return false;
            }
            try
            {
                decoder.Seek(target);
            }
            catch (Exception e)
            {
                AudioLog.WriteError($"Audio: seeking '{c.name}' to {target / (double)c.frequency:0.###} s failed: {e.Message}");
                return false;
            }
            block ??= new float[BlockFrames * c.channels];
            blockIndex = blockCount = 0;
        }
        position = target;
        frac = 0;
        Fetch(c);
        aL = bL;
        aR = bR;
        Fetch(c);
        return position < endAt;
    }

    /// <summary>Reads the next frame of the played sequence into "b" (silence past the end).</summary>
    private void Fetch(AudioClip c)
    {
        float[]? data = c.Data;
        if (data is not null)
        {
            if (readerFrame >= c.samples)
            {
                if (loop && c.samples > 0)
                {
                    readerFrame = 0;
                }
                else
                {
                    endAt = Math.Min(endAt, c.samples);
                    bL = bR = 0f;
                    return;
                }
            }
            int index = (int)readerFrame * c.channels;
            bL = data[index];
            bR = c.channels == 2 ? data[index + 1] : bL;
            readerFrame++;
            return;
        }

        if (blockIndex >= blockCount && !Refill(c))
        {
            endAt = Math.Min(endAt, readerFrame);
            bL = bR = 0f;
            return;
        }
        int k = blockIndex * c.channels;
        bL = block![k];
        bR = c.channels == 2 ? block[k + 1] : bL;
        blockIndex++;
        readerFrame++;
        if (loop && readerFrame >= c.samples)
        {
            // Drop whatever the decoder holds past the clip's stated length and wrap.
            blockIndex = blockCount;
        }
    }

    private bool Refill(AudioClip c)
    {
        if (decoder is null || block is null || decodeFailed)
        {
            return false;
        }
        try
        {
            if (loop && readerFrame >= c.samples)
            {
                decoder.Seek(0);
                readerFrame = 0;
            }
            int n = decoder.Read(block, BlockFrames);
            if (n <= 0 && loop && readerFrame > 0)
            {
                decoder.Seek(0);
                readerFrame = 0;
                n = decoder.Read(block, BlockFrames);
            }
            blockIndex = 0;
            blockCount = Math.Max(n, 0);
            if (blockCount == 0 && readerFrame < c.samples)
            {
                // The stream ran dry before the length its header states: a damaged or cut file. It stops here.
                decodeFailed = true;
                AudioLog.WriteWarning($"Audio: '{c.name}' ends after {readerFrame / (double)c.frequency:0.###} s of its stated {c.lengthSeconds:0.###} s; the file is damaged or cut short.");
            }
            return blockCount > 0;
        }
        catch (Exception e)
        {
            AudioLog.WriteError($"Audio: decoding '{c.name}' failed at {readerFrame / (double)c.frequency:0.###} s: {e.Message}; the sound stops.");
            decodeFailed = true;
            blockIndex = blockCount = 0;
            return false;
        }
    }

    /// <summary>Called by the mixer when a voice reaches its end: rewind, like a stopped voice.</summary>
    internal void EndedLocked()
    {
        playing = false;
        paused = false;
        position = 0;
        frac = 0;
        seekTarget = 0;
        stretching = false;
    }
}
