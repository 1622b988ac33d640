using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// Raises the scheduling priority of the threads that carry the sound, as sound servers do for their
/// own, so the output is topped up on time on a busy machine: real-time round-robin at a low real-time
/// priority where the system allows it (root, CAP_SYS_NICE or an RLIMIT_RTPRIO), else a high nice
/// level, else nothing. .NET's own thread priorities do nothing on Linux. The thread sleeps between
/// short pieces of work, so it cannot starve the machine.
/// </summary>
internal static partial class AudioThreadPriority
{
    private const int SchedRoundRobin = 2;
    private const int RealTimePriority = 10;
    private const int PrioProcess = 0;
    private const int HighNice = -11;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref SchedParam param);

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    /// <summary>The thread name of PulseAudio's client loop, which hands OpenAL's mix to the sound server.</summary>
    private const string PulseClientThread = "threaded-ml";

    /// <summary>Raises the calling thread as far as allowed and says how far, for the log.</summary>
    public static string Raise() => OperatingSystem.IsLinux() ? RaiseThread(0) : "normal priority";

    /// <summary>
    /// Raises the threads of PulseAudio's client library in this process the same way (OpenAL mixes on
    /// them: when they starve, the sound server runs dry and then takes the whole queue at once) and
    /// says how many it found.
    /// </summary>
    public static string RaiseSoundServerThreads()
    {
        if (!OperatingSystem.IsLinux()) return "none";
        var raised = new List<string>();
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!int.TryParse(Path.GetFileName(task), out var tid)) continue;
                string name;
                try
                {
                    name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                }
                catch (IOException)
                {
                    continue; // the thread ended meanwhile
                }
                if (name == PulseClientThread) raised.Add(RaiseThread(tid));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "none (" + e.Message + ")";
        }
        return raised.Count == 0 ? "none" : $"{raised.Count} at {string.Join(", ", raised.Distinct())}";
    }

    /// <summary>Thread <paramref name="tid"/> (0: the calling one) as high as allowed.</summary>
    private static string RaiseThread(int tid)
    {
        try
        {
            var param = new SchedParam { Priority = RealTimePriority };
            if (SetScheduler(tid, SchedRoundRobin, ref param) == 0) return $"real-time priority {RealTimePriority}";
            if (SetPriority(PrioProcess, tid == 0 ? GetThreadId() : tid, HighNice) == 0) return $"nice {HighNice}";
            return "normal priority (the system allows no higher)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "normal priority";
        }
    }
}
