namespace Library.AutoChart;

/// <summary>
/// What the analysis keeps of the audio, one value per analysis frame (about 200 a second): the onset
/// strength (a spectral flux of the log-compressed, log-spaced band spectrum against a frequency-widened
/// earlier frame, which ignores vibrato and slow glides), the loudness, three band powers, where in
/// pitch the sound sits, and how steady the spectrum is. The spectrum itself is not kept: frames are
/// computed in blocks on the worker threads and only these few numbers per frame stay.
/// </summary>
internal sealed class SpectralFeatures
{
    /// <summary>Frames between the frame and its reference in the flux.</summary>
    private const int Lag = 2;

    /// <summary>Frames back that the steadiness compares with.</summary>
    private const int SteadyLag = 8;

    private const int BandsPerOctave = 12;

    /// <summary>Weights of the low and the high bands' flux in the onset strength (the mid bands' is 1): kick drums and cymbals count half.</summary>
    private const float LowWeight = 0.5f, HighWeight = 0.5f;
    private const double LowestBand = 30, HighestBand = 16000;

    /// <summary>Compression of the band magnitudes: log10(1 + Compression · |X|) at a loudness-normalised level.</summary>
    private const float Compression = 20f;

    /// <summary>Below this RMS the audio is taken as silence.</summary>
    public const double SilenceRms = 1e-4;

    private SpectralFeatures(int count, double frameRate)
    {
        Count = count;
        FrameRate = frameRate;
        Flux = new float[count];
        FluxLow = new float[count];
        FluxMid = new float[count];
        FluxHigh = new float[count];
        Loudness = new float[count];
        Low = new float[count];
        Mid = new float[count];
        High = new float[count];
        Pitch = new float[count];
        Steadiness = new float[count];
    }

    public int Count { get; }

    /// <summary>Frames per second; frame i is centred on i / <see cref="FrameRate"/> seconds.</summary>
    public double FrameRate { get; }

    /// <summary>Onset strength, ≥ 0: the flux of the mid bands and half the flux of the low and the high bands.</summary>
    public float[] Flux { get; }

    /// <summary>The part of <see cref="Flux"/> from the bands below 150 Hz, 150 Hz – 4 kHz and above 4 kHz.</summary>
    public float[] FluxLow { get; }

    public float[] FluxMid { get; }

    public float[] FluxHigh { get; }


    /// <summary>Loudness in dB relative to the song's mean power (0 = as loud as the mean).</summary>
    public float[] Loudness { get; }

    /// <summary>Compressed band energy below 150 Hz (kick, bass).</summary>
    public float[] Low { get; }

    /// <summary>Compressed band energy 150 Hz – 4 kHz (voices, guitars, snare body).</summary>
    public float[] Mid { get; }

    /// <summary>Compressed band energy above 4 kHz (cymbals, hats).</summary>
    public float[] High { get; }

    /// <summary>Where the mid range's energy sits, 0 (low) … 1 (high), on a log-frequency scale.</summary>
    public float[] Pitch { get; }

    /// <summary>Cosine similarity of the band spectrum above 150 Hz with that of a frame 40 ms earlier, 0 … 1.</summary>
    public float[] Steadiness { get; }

    /// <summary>Linear RMS of the whole mono mix before normalisation.</summary>
    public double Rms { get; private set; }

    public double Seconds(int frame) => frame / FrameRate;

    public int Frame(double seconds) => (int)Math.Round(seconds * FrameRate);

    /// <param name="progress">Called with the fraction of frames done, from worker threads.</param>
    public static SpectralFeatures Compute(PcmAudio audio, Action<double>? progress, CancellationToken cancel)
    {
        int rate = audio.SampleRate;
        int size = rate switch
        {
            <= 12_000 => 512,
            <= 24_000 => 1024,
            <= 50_000 => 2048,
            _ => 4096,
        };
        int hop = Math.Max(1, (int)Math.Round(rate / 200.0));
        long frames = audio.Frames;
        int count = (int)(frames / hop) + 1;
        var features = new SpectralFeatures(count, (double)rate / hop);

        double rms = MeasureRms(audio);
        features.Rms = rms;
        if (rms < SilenceRms)
        {
            return features;
        }

        // Scale the mix to an RMS of 0.1 so the compression and thresholds do not depend on the level.
        float gain = (float)(0.1 / rms);
        var bank = new Filterbank(size, rate);
        var window = new float[size];
        for (int i = 0; i < size; i++)
        {
            window[i] = (float)(0.5 - (0.5 * Math.Cos(2 * Math.PI * i / size))) * gain;
        }

        // Power of a full-scale mean mix: the reference of the loudness in dB.
        double reference = 0.01 * size * 0.375 * size;

        const int Block = 1024;
        int blocks = (count + Block - 1) / Block;
        int done = 0;
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, blocks, options, () => new Worker(size, bank), (b, _, worker) =>
        {
            int first = b * Block, end = Math.Min(count, first + Block);
            worker.Run(audio, window, hop, first, end, features, reference);
            int finished = Interlocked.Increment(ref done);
            progress?.Invoke((double)finished / blocks);
            return worker;
        }, _ => { });
        return features;
    }

    private static double MeasureRms(PcmAudio audio)
    {
        double sum = 0;
        long frames = audio.Frames;
        for (long i = 0; i < frames; i++)
        {
            double s = audio.Mono(i);
            sum += s * s;
        }

        return frames == 0 ? 0 : Math.Sqrt(sum / frames);
    }

    /// <summary>Triangular filters on the magnitude spectrum, log-spaced, at most one filter per FFT bin centre.</summary>
    private sealed class Filterbank
    {
        public Filterbank(int size, int rate)
        {
            double binHz = (double)rate / size;
            int bins = (size / 2) + 1;
            var centres = new List<int>();
            double top = Math.Min(HighestBand, rate / 2.0 * 0.95);
            for (double f = LowestBand; f <= top; f *= Math.Pow(2, 1.0 / BandsPerOctave))
            {
                int bin = (int)Math.Round(f / binHz);
                if (bin >= 1 && bin < bins - 1 && (centres.Count == 0 || bin > centres[^1]))
                {
                    centres.Add(bin);
                }
            }

            Bands = centres.Count - 2;
            Start = new int[Bands];
            Weights = new float[Bands][];
            Kind = new byte[Bands];
            Octave = new float[Bands];
            for (int b = 0; b < Bands; b++)
            {
                int lo = centres[b], mid = centres[b + 1], hi = centres[b + 2];
                Start[b] = lo;
                var w = new float[hi - lo + 1];
                for (int k = lo; k <= hi; k++)
                {
                    w[k - lo] = k <= mid ? (float)(k - lo) / Math.Max(1, mid - lo) : (float)(hi - k) / Math.Max(1, hi - mid);
                }

                // Filters normalised to unit area, so wide high bands do not outweigh narrow low ones.
                float area = w.Sum();
                for (int k = 0; k < w.Length; k++)
                {
                    w[k] /= area;
                }

                Weights[b] = w;
                double hz = mid * binHz;
                Kind[b] = hz < 150 ? (byte)0 : hz < 4000 ? (byte)1 : (byte)2;
                Octave[b] = (float)Math.Log2(hz / 150);
            }
        }

        public int Bands { get; }

        public int[] Start { get; }

        public float[][] Weights { get; }

        /// <summary>0 low, 1 mid, 2 high.</summary>
        public byte[] Kind { get; }

        /// <summary>Octaves above 150 Hz.</summary>
        public float[] Octave { get; }
    }

    /// <summary>One thread's buffers: the band spectrum of a block of frames and the frames around it.</summary>
    private sealed class Worker
    {
        private readonly RealFft fft;
        private readonly Filterbank bank;
        private readonly float[] frame;
        private readonly float[] magnitudes;
        private float[] bandsOf = [];
        private float[] powersOf = [];

        public Worker(int size, Filterbank bank)
        {
            fft = new RealFft(size);
            this.bank = bank;
            frame = new float[size];
            magnitudes = new float[(size / 2) + 1];
        }

        public void Run(PcmAudio audio, float[] window, int hop, int first, int end, SpectralFeatures into, double reference)
        {
            int size = fft.Size;
            long total = audio.Frames;
            int bands = bank.Bands;
            int from = Math.Max(0, first - Math.Max(SteadyLag, Lag)), to = end;
            int span = to - from;
            if (bandsOf.Length < span * bands)
            {
                bandsOf = new float[span * bands];
                powersOf = new float[span];
            }

            for (int i = from; i < to; i++)
            {
                long start = ((long)i * hop) - (size / 2);
                for (int n = 0; n < size; n++)
                {
                    long at = start + n;
                    frame[n] = at >= 0 && at < total ? audio.Mono(at) * window[n] : 0f;
                }

                fft.Magnitudes(frame, magnitudes);
                double power = 0;
                for (int k = 0; k < magnitudes.Length; k++)
                {
                    power += magnitudes[k] * magnitudes[k];
                }

                int row = (i - from) * bands;
                for (int b = 0; b < bands; b++)
                {
                    var w = bank.Weights[b];
                    int s = bank.Start[b];
                    float sum = 0;
                    for (int k = 0; k < w.Length; k++)
                    {
                        sum += w[k] * magnitudes[s + k];
                    }

                    bandsOf[row + b] = MathF.Log10(1 + (Compression * sum));
                }

                powersOf[i - from] = (float)power;
            }

            double octaves = Math.Log2(4000.0 / 150);
            for (int i = first; i < end; i++)
            {
                int row = (i - from) * bands;
                float fluxLow = 0, fluxMid = 0, fluxHigh = 0, low = 0, mid = 0, high = 0, pitchSum = 0, pitchWeight = 0;
                float dot = 0, normA = 0, normB = 0;
                int previous = i - Lag >= from ? (i - Lag - from) * bands : -1;
                int steady = i - SteadyLag >= from ? (i - SteadyLag - from) * bands : -1;
                for (int b = 0; b < bands; b++)
                {
                    float v = bandsOf[row + b];
                    if (previous >= 0)
                    {
                        float rise = v - Widened(bandsOf, previous, b, bands);
                        if (rise > 0)
                        {
                            switch (bank.Kind[b])
                            {
                                case 0:
                                    fluxLow += rise;
                                    break;
                                case 1:
                                    fluxMid += rise;
                                    break;
                                default:
                                    fluxHigh += rise;
                                    break;
                            }
                        }

                    }

                    switch (bank.Kind[b])
                    {
                        case 0:
                            low += v;
                            break;
                        case 1:
                            mid += v;
                            pitchSum += v * bank.Octave[b];
                            pitchWeight += v;
                            break;
                        default:
                            high += v;
                            break;
                    }

                    if (steady >= 0 && bank.Kind[b] != 0)
                    {
                        float r = bandsOf[steady + b];
                        dot += v * r;
                        normA += v * v;
                        normB += r * r;
                    }
                }

                into.FluxLow[i] = fluxLow;
                into.FluxMid[i] = fluxMid;
                into.FluxHigh[i] = fluxHigh;
                into.Flux[i] = (LowWeight * fluxLow) + fluxMid + (HighWeight * fluxHigh);
                into.Loudness[i] = (float)(10 * Math.Log10((powersOf[i - from] + 1e-9) / reference));
                into.Low[i] = low;
                into.Mid[i] = mid;
                into.High[i] = high;
                into.Pitch[i] = pitchWeight > 0 ? (float)Math.Clamp(pitchSum / pitchWeight / octaves, 0, 1) : 0.5f;
                into.Steadiness[i] = normA > 0 && normB > 0 ? dot / MathF.Sqrt(normA * normB) : 0;
            }
        }

        /// <summary>The largest of band <paramref name="b"/> and its two neighbours in the row at <paramref name="row"/>.</summary>
        private static float Widened(float[] values, int row, int b, int bands)
        {
            float w = values[row + b];
            if (b > 0 && values[row + b - 1] > w)
            {
                w = values[row + b - 1];
            }

            if (b + 1 < bands && values[row + b + 1] > w)
            {
                w = values[row + b + 1];
            }

            return w;
        }
    }
}
