using System.Collections.Concurrent;
using System.Diagnostics;

namespace Framebeat.EndToEnd.Tests;

/// <summary>A running game: its output lines with the time they arrived, bounded waits, and a kill on dispose.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<(TimeSpan At, string Line)> lines = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public GameProcess(string gameAssembly, IEnumerable<string> args, IDictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(gameAssembly)!,
        };
        psi.ArgumentList.Add(gameAssembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue((clock.Elapsed, e.Data)); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue((clock.Elapsed, "stderr: " + e.Data)); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Sends the POSIX signal <paramref name="signal"/> (15 SIGTERM, 2 SIGINT, 1 SIGHUP) to the game.</summary>
    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"signal {signal} could not be sent (errno {System.Runtime.InteropServices.Marshal.GetLastWin32Error()})");
        }
    }

    public IReadOnlyList<string> Lines => [.. lines.Select(l => l.Line)];

    public string Output => string.Join('\n', Lines);

    /// <summary>Waits for a line that contains <paramref name="text"/>; returns it, or throws with the output so far.</summary>
    public string WaitForLine(string text, TimeSpan timeout, int skip = 0)
    {
        var until = clock.Elapsed + timeout;
        while (clock.Elapsed < until)
        {
            var found = lines.Where(l => l.Line.Contains(text, StringComparison.Ordinal)).Skip(skip).Select(l => l.Line).FirstOrDefault();
            if (found != null) return found;
            if (process.HasExited && process.WaitForExit(100))
            {
                found = lines.Where(l => l.Line.Contains(text, StringComparison.Ordinal)).Skip(skip).Select(l => l.Line).FirstOrDefault();
                if (found != null) return found;
                throw new InvalidOperationException($"the game exited ({process.ExitCode}) without printing '{text}':\n{Output}");
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no '{text}' within {timeout.TotalSeconds} s:\n{Output}");
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
