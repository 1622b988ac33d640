using System.Diagnostics;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// A low-latency recording of the session's null sink (parec on its monitor, 48 kHz 16-bit stereo)
/// that can tell when each recorded frame was played: a thread notes the recording's length against
/// the monotonic clock (the one the game logs, shared by every process) about every millisecond. A
/// frame is in the file some time after the sink played it, never before, so the shortest of those
/// delays fixes the recording's start: frame i was played at <see cref="PlayedAt"/>(i), late by at most
/// the recording's own few milliseconds.
/// </summary>
public sealed class SinkRecording : IDisposable
{
    public const int Rate = 48000;
    private const int FrameBytes = 4;

    private readonly Process recorder;
    private readonly Thread watcher;
    private readonly string path;
    private volatile bool stopping;
    private double start = double.PositiveInfinity;
    private int notes;

    public SinkRecording(DesktopSession session, string path)
    {
        this.path = path;
        recorder = session.StartTool("parec", "-d", DesktopSession.SinkName + ".monitor", "--format=s16le", "--rate=48000",
            "--channels=2", "--latency-msec=1", "--raw", path);
        watcher = new Thread(Watch) { IsBackground = true, Name = "sink recording clock" };
        watcher.Start();
    }

    /// <summary>The monotonic clock now, in seconds.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Frames recorded so far.</summary>
    public long Frames => File.Exists(path) ? new FileInfo(path).Length / FrameBytes : 0;

    /// <summary>The monotonic time, in seconds, at which the sink played recorded frame <paramref name="frame"/>.</summary>
    public double PlayedAt(long frame)
    {
        lock (watcher)
        {
            return start + frame / (double)Rate;
        }
    }

    /// <summary>The recorded frame the sink played at monotonic time <paramref name="time"/>.</summary>
    public long FrameAt(double time) => (long)Math.Round((time - PlayedAt(0)) * Rate);

    /// <summary>How many length notes fixed the start (a few thousand for a run of seconds).</summary>
    public int Notes
    {
        get
        {
            lock (watcher)
            {
                return notes;
            }
        }
    }

    /// <summary>Stops recording and returns the left channel.</summary>
    public short[] Stop()
    {
        stopping = true;
        watcher.Join();
        if (!recorder.HasExited) recorder.Kill();
        recorder.WaitForExit(3000);
        var bytes = File.ReadAllBytes(path);
        var left = new short[bytes.Length / FrameBytes];
        for (var i = 0; i < left.Length; i++) left[i] = BitConverter.ToInt16(bytes, i * FrameBytes);
        return left;
    }

    private void Watch()
    {
        var info = new FileInfo(path);
        while (!stopping)
        {
            info.Refresh();
            var now = Now;
            if (info.Exists && info.Length >= FrameBytes)
            {
                var startIfPrompt = now - info.Length / FrameBytes / (double)Rate;
                lock (watcher)
                {
                    start = Math.Min(start, startIfPrompt);
                    notes++;
                }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (watcher.IsAlive) watcher.Join();
        if (!recorder.HasExited) recorder.Kill();
    }
}
