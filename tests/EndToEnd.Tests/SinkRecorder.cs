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

    public SinkRecorder(DesktopSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var psi = new ProcessStartInfo(E2EEnvironment.Which("parec") ?? "parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", DesktopSession.SinkName + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=5", "--raw" })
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
