using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// A running game: its output lines with the time they arrived, bounded waits, and a kill on dispose. The game's console
/// shows only warnings, errors and what the player asked for; its debug lines are read from Player.log in the data
/// folder (given with --data-dir) and counted among the output lines, without the log's time and level prefix.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<(TimeSpan At, string Line)> lines = new();
    private readonly ConcurrentQueue<string> console = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly string? logPath;
    private readonly object logGate = new();
    private long logRead;
    private readonly StringBuilder logPending = new();
    private bool logInfo;

    /// <param name="gameAssembly">The built game's Framebeat.dll, run by dotnet; or a program run as it is (a published
    /// game's executable, or a command that runs one), then started in <paramref name="workingDirectory"/>.</param>
    public GameProcess(string gameAssembly, IEnumerable<string> args, IDictionary<string, string?> env, string? workingDirectory = null)
    {
        bool assembly = gameAssembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(assembly ? "dotnet" : gameAssembly)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetDirectoryName(gameAssembly)!,
        };
        if (assembly) psi.ArgumentList.Add(gameAssembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var list = args as IList<string> ?? [.. args];
        int dataDir = list.IndexOf("--data-dir");
        if (dataDir >= 0 && dataDir + 1 < list.Count)
        {
            logPath = Path.Combine(Path.GetFullPath(list[dataDir + 1]), "Player.log");
            // A log left by an earlier run in the same folder is not this run's.
            if (File.Exists(logPath))
            {
                File.Delete(logPath);
            }
        }
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue((clock.Elapsed, e.Data));
            console.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue((clock.Elapsed, "stderr: " + e.Data));
            console.Enqueue("stderr: " + e.Data);
        };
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

    public IReadOnlyList<string> Lines
    {
        get
        {
            ReadLog();
            return [.. lines.Select(l => l.Line)];
        }
    }

    public string Output => string.Join('\n', Lines);

    /// <summary>What the game printed on its console alone (standard error marked "stderr: ").</summary>
    public IReadOnlyList<string> ConsoleLines => [.. console];

    /// <summary>How many lines so far contain <paramref name="text"/> (to wait for the next one with <c>skip</c>).</summary>
    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Does <paramref name="action"/> and waits for the first line containing <paramref name="text"/> written after the lines seen before it.</summary>
    public string WaitForLineAfter(Action action, string text, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(action);
        int before = Count(text);
        action();
        return WaitForLine(text, timeout, skip: before);
    }

    /// <summary>Waits for a line that contains <paramref name="text"/>; returns it, or throws with the output so far.</summary>
    public string WaitForLine(string text, TimeSpan timeout, int skip = 0)
    {
        var until = clock.Elapsed + timeout;
        while (clock.Elapsed < until)
        {
            ReadLog();
            var found = lines.Where(l => l.Line.Contains(text, StringComparison.Ordinal)).Skip(skip).Select(l => l.Line).FirstOrDefault();
            if (found != null) return found;
            if (process.HasExited && process.WaitForExit(100))
            {
                ReadLog();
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

    // The debug lines the log file has gained since the last read (its warnings and errors are on the console already).
    private void ReadLog()
    {
        if (logPath is null)
        {
            return;
        }
        lock (logGate)
        {
            try
            {
                using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (stream.Length <= logRead)
                {
                    return;
                }
                stream.Position = logRead;
                var bytes = new byte[stream.Length - logRead];
                int n = stream.Read(bytes, 0, bytes.Length);
                logRead += n;
                logPending.Append(Encoding.UTF8.GetString(bytes, 0, n));
            }
            catch (FileNotFoundException)
            {
                return;
            }
            catch (DirectoryNotFoundException)
            {
                return;
            }
            var text = logPending.ToString();
            int end = text.LastIndexOf('\n');
            if (end < 0)
            {
                return;
            }
            logPending.Clear().Append(text, end + 1, text.Length - end - 1);
            foreach (var raw in text[..end].Split('\n'))
            {
                var line = raw.TrimEnd('\r');
                var m = LogLine().Match(line);
                if (m.Success)
                {
                    logInfo = m.Groups["level"].Value == "Info";
                    line = m.Groups["message"].Value;
                }
                if (logInfo)
                {
                    lines.Enqueue((clock.Elapsed, line));
                }
            }
        }
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(?<level>\w+)\] (?<message>.*)$")]
    private static partial Regex LogLine();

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
