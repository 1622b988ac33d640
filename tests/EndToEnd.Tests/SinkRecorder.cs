using System.Diagnostics;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Records the audio server's null sink as it plays (parec on its monitor, 48 kHz stereo, low latency) and maps the
/// recording's frames to the machine's monotonic clock (<see cref="Stopwatch.GetTimestamp"/>): every chunk read is
/// stamped on arrival, and a frame's time is taken from the chunk that arrived earliest relative to it (the least
/// delayed delivery). Onsets of sounds are found in the left channel while the recording runs.
/// </summary>
public sealed class SinkRecorder : IDisposable
{
    public const int Rate = 48000;

    private readonly Process process;
    private readonly Thread reader;
    private readonly List<short> left = new(Rate * 60);
    private readonly Lock gate = new();

    // Lower envelope of (arrival − frames so far / rate), in seconds of the monotonic clock.
    private double zero = double.PositiveInfinity;

    private int chunks;
    private bool disposed;

    /// <param name="latencyMilliseconds">How often parec hands over what it recorded; smaller is a finer clock.</param>
    public SinkRecorder(DesktopSession session, int latencyMilliseconds = 5)
    {
        ArgumentNullException.ThrowIfNull(session);
        var psi = new ProcessStartInfo(E2EEnvironment.Which("parec") ?? "parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", DesktopSession.SinkName + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", $"--latency-msec={latencyMilliseconds}", "--raw" })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in session.Environment())
            if (v != null) psi.Environment[k] = v;
        process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start parec");
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "sink recorder" };
        reader.Start();
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames
    {
        get
        {
            lock (gate) return left.Count;
        }
    }

    /// <summary>How many reads stamped the recording's clock (a few hundred a second).</summary>
    public int Chunks
    {
        get
        {
            lock (gate) return chunks;
        }
    }

    /// <summary>The recorded frame the sink played at monotonic time <paramref name="time"/> (seconds).</summary>
    public long FrameAt(double time) => (long)Math.Round((time - TimeOf(0)) * Rate);

    /// <summary>The left channel recorded so far.</summary>
    public short[] Left()
    {
        lock (gate) return [.. left];
    }

    /// <summary>Stops recording and returns the left channel.</summary>
    public short[] Stop()
    {
        Dispose();
        return Left();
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

    /// <summary>The monotonic time (seconds) at which recorded frame <paramref name="frame"/> was played into the sink.</summary>
    public double TimeOf(double frame)
    {
        lock (gate) return zero + frame / Rate;
    }

    /// <summary>
    /// Frames at which a sound starts after <paramref name="quiet"/> seconds below <paramref name="threshold"/>, from
    /// frame <paramref name="from"/> on (the first sample above the threshold).
    /// </summary>
    public List<int> Onsets(int from, short threshold = 3000, double quiet = 0.2)
    {
        var found = new List<int>();
        int quietFrames = (int)(quiet * Rate);
        lock (gate)
        {
            int silent = quietFrames;
            for (int i = Math.Max(0, from); i < left.Count; i++)
            {
                if (Math.Abs((int)left[i]) >= threshold)
                {
                    if (silent >= quietFrames) found.Add(i);
                    silent = 0;
                }
                else
                {
                    silent++;
                }
            }
        }
        return found;
    }

    private void Read()
    {
        var stream = process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        int carry = 0;
        long frames = 0;
        try
        {
            while (true)
            {
                int n = stream.Read(buffer, carry, buffer.Length - carry);
                double arrived = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                if (n <= 0) return;
                n += carry;
                int whole = n / 4 * 4;
                lock (gate)
                {
                    for (int i = 0; i < whole; i += 4)
                        left.Add(BitConverter.ToInt16(buffer, i));
                    frames += whole / 4;
                    chunks++;
                    zero = Math.Min(zero, arrived - (frames / (double)Rate));
                }
                carry = n - whole;
                Array.Copy(buffer, whole, buffer, 0, carry);
            }
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(3000);
        }
        catch (InvalidOperationException)
        {
        }
        reader.Join(2000);
        process.Dispose();
    }
}
