using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>What the tests that play in the window share: finding the play's window and waiting for a moment on the monotonic clock.</summary>
internal static partial class PlayTiming
{
    /// <summary>Sleeps, then spins the last milliseconds, until the monotonic clock reads <paramref name="mono"/>.</summary>
    public static void SleepUntil(long mono)
    {
        while (true)
        {
            long left = mono - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 3)
            {
                Thread.Sleep((int)(ms - 2));
            }
            else
            {
                Thread.SpinWait(200);
            }
        }
    }

    /// <summary>The visible window titled Framebeat of <paramref name="w"/> × <paramref name="h"/>: its id and where it lies.</summary>
    public static (string Id, int X, int Y) FindWindow(DesktopSession session, int w, int h) => session.FindWindow(w, h);

    /// <summary>How long an xdotool command takes to start (the median of five), in seconds.</summary>
    public static double ToolLead(DesktopSession session)
    {
        var spawn = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long a = Stopwatch.GetTimestamp();
            session.Tool("xdotool", "getmouselocation");
            spawn.Add((Stopwatch.GetTimestamp() - a) / (double)Stopwatch.Frequency);
        }
        spawn.Sort();
        return spawn[spawn.Count / 2];
    }

    [GeneratedRegex(@"touch: clock (?<t>[\d.]+) mono (?<mono>\d+) frequency (?<f>\d+)")]
    public static partial Regex ClockLine();
}
