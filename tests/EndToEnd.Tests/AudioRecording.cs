namespace Framebeat.EndToEnd.Tests;

/// <summary>Reading what parec recorded from the null sink (16-bit little-endian stereo at 48 kHz).</summary>
internal static class AudioRecording
{
    /// <summary>The left channel of a raw recording.</summary>
    public static short[] ReadLeft(string raw)
    {
        var bytes = File.ReadAllBytes(raw);
        var left = new short[bytes.Length / 4];
        for (var i = 0; i < left.Length; i++) left[i] = (short)(bytes[4 * i] | bytes[4 * i + 1] << 8);
        return left;
    }

    /// <summary>Root mean square of samples [<paramref name="from"/>, <paramref name="to"/>) as a fraction of full scale; 0 for none.</summary>
    public static double Rms(short[] samples, int from, int to)
    {
        from = Math.Clamp(from, 0, samples.Length);
        to = Math.Clamp(to, from, samples.Length);
        double sum = 0;
        for (var i = from; i < to; i++) sum += samples[i] / 32768.0 * (samples[i] / 32768.0);
        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }
}
