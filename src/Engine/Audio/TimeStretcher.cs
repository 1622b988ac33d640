namespace Framebeat.Engine.Audio;

/// <summary>
/// Changes the tempo of a stereo 48 kHz stream without changing its pitch, by waveform-similarity overlap-add (WSOLA):
/// windows of <see cref="WindowFrames"/> frames are laid down every <see cref="Hop"/> output frames (Hann windows at half
/// overlap, which sum to one), each taken from the source near the place the tempo calls for, shifted by up to
/// <see cref="Search"/> frames to where its start best matches the natural continuation of the window before it, so the
/// waves go on in phase and the pitch stays. The source is pulled through <see cref="IStretchSource"/> as needed. Every
/// buffer is made with the stretcher: processing allocates nothing. A restart (<see cref="Restart"/>, after a seek)
/// keeps the tail of the last window, so the old sound fades out under the new one over one hop instead of breaking off.
/// </summary>
public sealed class TimeStretcher
{
    /// <summary>Frames of one window (about 43 ms).</summary>
    public const int WindowFrames = 2048;

    /// <summary>Output frames between two windows (half a window).</summary>
    public const int Hop = WindowFrames / 2;

    /// <summary>Furthest a window is moved from its place to match the one before it (about 11 ms either way).</summary>
    public const int Search = 512;

    /// <summary>The slowest and fastest tempo.</summary>
    public const float MinTempo = 0.25f;
    public const float MaxTempo = 4f;

    private const int Coarse = 4;      // the search first looks at every 4th shift on every 4th frame
    private const int InputCapacity = 4 * WindowFrames + 4 * Search + 2 * (int)(MaxTempo * Hop);

    private static readonly float[] Window = MakeWindow();

    private readonly float[] input = new float[InputCapacity * 2];
    private readonly float[] mono = new float[InputCapacity];
    private readonly float[] overlap = new float[WindowFrames * 2];
    private readonly float[] ready = new float[Hop * 2];
    private int readyIndex;
    private int readyCount;

    private long inputStart;   // source frame of input[0]
    private int inputCount;    // frames held
    private double analysis;   // source frame where the next window belongs
    private long previous = -1; // source frame where the last window was taken, −1 for none
    private bool sourceEnded;
    private long sourceEnd = long.MaxValue;

    // The source frame of the next ready output frame is readyAnchor + (frames taken since) × tempo.
    private double readyAnchor;
    private int readyTaken;
    private double readyTempo = 1;

    private float tempo = 1f;

    /// <summary>Source frames per output frame: 0.5 plays at half speed, 2 at double.</summary>
    public float Tempo
    {
        get => tempo;
        set => tempo = float.IsNaN(value) ? 1f : Math.Clamp(value, MinTempo, MaxTempo);
    }

    /// <summary>The source frame (counted from the last restart) of the next frame <see cref="Render"/> gives.</summary>
    public double SourcePosition => readyCount > readyIndex ? readyAnchor + (readyIndex - readyTaken) * readyTempo : analysis;

    /// <summary>True once the source has ended and everything taken from it has been given out.</summary>
    public bool Finished => sourceEnded && readyIndex >= readyCount && analysis >= sourceEnd;

    /// <summary>
    /// Starts again on a source that now begins at its frame 0: the input is dropped; with
    /// <paramref name="crossfade"/> what is ready to be given out and the tail of the last window stay, to play out and
    /// fade out under the first new window.
    /// </summary>
    public void Restart(bool crossfade)
    {
        inputStart = 0;
        inputCount = 0;
        analysis = 0;
        previous = -1;
        sourceEnded = false;
        sourceEnd = long.MaxValue;
        if (crossfade)
        {
            // The rest of the old hop still plays: it stands just before the new source's start.
            readyAnchor = -(readyCount - readyIndex) * readyTempo;
            readyTaken = readyIndex;
        }
        else
        {
            readyIndex = readyCount = 0;
            readyAnchor = 0;
            readyTaken = 0;
            Array.Clear(overlap);
        }
    }

    /// <summary>
    /// Writes up to <paramref name="frames"/> stretched frames (interleaved stereo) into <paramref name="output"/>, pulling
    /// the source from <paramref name="source"/>; fewer only when the source has ended. Returns the frames written.
    /// </summary>
    public int Render(Span<float> output, int frames, IStretchSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int written = 0;
        while (written < frames)
        {
            if (readyIndex >= readyCount)
            {
                if (analysis >= sourceEnd)
                {
                    break;
                }
                NextWindow(source);
            }
            int take = Math.Min(frames - written, readyCount - readyIndex);
            // Past the source's end nothing more is given: the output ends where the source does, at the tempo.
            if (sourceEnded)
            {
                double left = (sourceEnd - SourcePosition) / readyTempo;
                int room = (int)Math.Max(0, Math.Ceiling(left));
                if (room == 0)
                {
                    analysis = Math.Max(analysis, sourceEnd);
                    readyIndex = readyCount;
                    break;
                }
                take = Math.Min(take, room);
            }
            ready.AsSpan(readyIndex * 2, take * 2).CopyTo(output.Slice(written * 2, take * 2));
            readyIndex += take;
            written += take;
        }
        return written;
    }

    // Lays down the next window and makes its first hop ready.
    private void NextWindow(IStretchSource source)
    {
        long place = (long)Math.Round(analysis);
        Fill(source, place + Search + WindowFrames);
        long chosen = place;
        if (previous >= 0)
        {
            chosen = BestMatch(previous + Hop, place);
        }
        int at = (int)(chosen - inputStart);
        for (int n = 0; n < WindowFrames; n++)
        {
            float w = Window[n];
            int i = at + n;
            float l = 0f, r = 0f;
            if (i >= 0 && i < inputCount)
            {
                l = input[2 * i];
                r = input[2 * i + 1];
            }
            overlap[2 * n] += w * l;
            overlap[2 * n + 1] += w * r;
        }
        overlap.AsSpan(0, Hop * 2).CopyTo(ready);
        overlap.AsSpan(Hop * 2).CopyTo(overlap);
        Array.Clear(overlap, WindowFrames, WindowFrames);
        readyIndex = 0;
        readyCount = Hop;
        readyAnchor = analysis;
        readyTaken = 0;
        readyTempo = tempo;
        previous = chosen;
        analysis += (double)tempo * Hop;
        Drop(Math.Min(previous + Hop, (long)Math.Floor(analysis) - Search));
    }

    /// <summary>
    /// The source frame within <see cref="Search"/> of <paramref name="place"/> whose window start best matches the
    /// frames from <paramref name="continuation"/> on (normalised cross-correlation of the two channels' sum over one hop),
    /// found on a coarse grid and then refined frame by frame.
    /// </summary>
    private long BestMatch(long continuation, long place)
    {
        int reference = (int)(continuation - inputStart);
        int lowest = (int)Math.Max(place - Search, inputStart) - (int)inputStart;
        int highest = (int)(place + Search - inputStart);
        if (reference < 0 || reference + Hop > inputCount || highest + Hop > inputCount || lowest > highest)
        {
            return place;
        }
        int best = (int)(place - inputStart);
        double bestScore = double.NegativeInfinity;
        for (int start = lowest; start <= highest; start += Coarse)
        {
            double score = Similarity(reference, start, Coarse);
            if (score > bestScore)
            {
                bestScore = score;
                best = start;
            }
        }
        int coarseBest = best;
        bestScore = double.NegativeInfinity;
        for (int start = Math.Max(lowest, coarseBest - Coarse + 1); start <= Math.Min(highest, coarseBest + Coarse - 1); start++)
        {
            double score = Similarity(reference, start, 1);
            if (score > bestScore)
            {
                bestScore = score;
                best = start;
            }
        }
        return inputStart + best;
    }

    private double Similarity(int reference, int candidate, int stride)
    {
        double dot = 0, energy = 1e-9;
        for (int n = 0; n < Hop; n += stride)
        {
            float c = mono[candidate + n];
            dot += mono[reference + n] * c;
            energy += c * c;
        }
        return dot / Math.Sqrt(energy);
    }

    // Pulls source frames until the input reaches source frame `until` (or the source ends; zeros stand in after it).
    private void Fill(IStretchSource source, long until)
    {
        while (inputStart + inputCount < until)
        {
            int room = InputCapacity - inputCount;
            int want = (int)Math.Min(room, until - (inputStart + inputCount));
            if (want <= 0)
            {
                break;
            }
            int got = sourceEnded ? 0 : source.ReadSource(input.AsSpan(inputCount * 2, want * 2), want);
            if (got < want && !sourceEnded)
            {
                sourceEnded = true;
                sourceEnd = inputStart + inputCount + got;
            }
            for (int i = inputCount; i < inputCount + got; i++)
            {
                mono[i] = input[2 * i] + input[2 * i + 1];
            }
            inputCount += got;
            if (got < want)
            {
                int pad = want - got;
                Array.Clear(input, inputCount * 2, pad * 2);
                Array.Clear(mono, inputCount, pad);
                inputCount += pad;
            }
        }
    }

    // Forgets the input before source frame `keepFrom`.
    private void Drop(long keepFrom)
    {
        int drop = (int)Math.Clamp(keepFrom - inputStart, 0, inputCount);
        if (drop == 0)
        {
            return;
        }
        inputCount -= drop;
        Array.Copy(input, drop * 2, input, 0, inputCount * 2);
        Array.Copy(mono, drop, mono, 0, inputCount);
        inputStart += drop;
    }

    private static float[] MakeWindow()
    {
        var w = new float[WindowFrames];
        for (int n = 0; n < WindowFrames; n++)
        {
            w[n] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * n / WindowFrames));
        }
        return w;
    }
}
