namespace Library.AutoChart;

/// <summary>
/// The magnitude spectrum of a real frame whose length is a power of two: a complex transform of half
/// the length over the even and odd samples, then one split step. Twiddles and the bit-reversal order
/// are computed once; a transform allocates nothing, so one instance serves one thread.
/// </summary>
internal sealed class RealFft
{
    private readonly int size;
    private readonly int half;
    private readonly int[] reversed;
    private readonly float[] cosHalf;
    private readonly float[] sinHalf;
    private readonly float[] cosFull;
    private readonly float[] sinFull;
    private readonly float[] re;
    private readonly float[] im;

    public RealFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The frame length must be a power of two of at least 4.");
        }

        this.size = size;
        half = size / 2;
        reversed = new int[half];
        int bits = System.Numerics.BitOperations.Log2((uint)half);
        for (int i = 0; i < half; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++)
            {
                r |= ((i >> b) & 1) << (bits - 1 - b);
            }

            reversed[i] = r;
        }

        cosHalf = new float[half / 2];
        sinHalf = new float[half / 2];
        for (int i = 0; i < half / 2; i++)
        {
            double a = -2 * Math.PI * i / half;
            cosHalf[i] = (float)Math.Cos(a);
            sinHalf[i] = (float)Math.Sin(a);
        }

        cosFull = new float[half + 1];
        sinFull = new float[half + 1];
        for (int k = 0; k <= half; k++)
        {
            double a = -2 * Math.PI * k / size;
            cosFull[k] = (float)Math.Cos(a);
            sinFull[k] = (float)Math.Sin(a);
        }

        re = new float[half];
        im = new float[half];
    }

    /// <summary>Samples a frame holds.</summary>
    public int Size => size;

    /// <summary>Writes |X[k]| for k = 0 … size / 2 (size / 2 + 1 values) of <paramref name="frame"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> frame, Span<float> magnitudes)
    {
        if (frame.Length != size || magnitudes.Length < half + 1)
        {
            throw new ArgumentException($"A frame of {size} samples gives {half + 1} magnitudes.");
        }

        for (int i = 0; i < half; i++)
        {
            int j = reversed[i];
            re[j] = frame[2 * i];
            im[j] = frame[(2 * i) + 1];
        }

        Transform();

        // Split the half-length transform Z into the spectrum X of the real frame:
        // X[k] = (Z[k] + conj Z[M−k]) / 2 + W^k · (Z[k] − conj Z[M−k]) / 2i, with Z[M] = Z[0].
        magnitudes[0] = Math.Abs(re[0] + im[0]);
        magnitudes[half] = Math.Abs(re[0] - im[0]);
        for (int k = 1; k < half; k++)
        {
            float zr = re[k], zi = im[k], cr = re[half - k], ci = -im[half - k];
            float er = (zr + cr) * 0.5f, ei = (zi + ci) * 0.5f;
            float dr = (zr - cr) * 0.5f, di = (zi - ci) * 0.5f;

            // (d / i) = (di, −dr)
            float or = di, oi = -dr;
            float wr = cosFull[k], wi = sinFull[k];
            float xr = er + (wr * or) - (wi * oi);
            float xi = ei + (wr * oi) + (wi * or);
            magnitudes[k] = MathF.Sqrt((xr * xr) + (xi * xi));
        }
    }

    private void Transform()
    {
        for (int length = 2; length <= half; length <<= 1)
        {
            int step = half / length;
            int h = length / 2;
            for (int start = 0; start < half; start += length)
            {
                for (int j = 0; j < h; j++)
                {
                    float wr = cosHalf[j * step], wi = sinHalf[j * step];
                    int a = start + j, b = a + h;
                    float tr = (re[b] * wr) - (im[b] * wi);
                    float ti = (re[b] * wi) + (im[b] * wr);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
