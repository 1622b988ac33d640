/*
 * Decides whether the end-to-end tests can run on this machine and gives them the paths and
 * processes they start from. The tools are looked up once, when the class is first used;
 * E2EFactAttribute copies the resulting reason into xUnit's Skip, where null lets the test run.
 * GameAssembly finds the game from the repository root and uses Run to build it when its file is
 * absent.
 */
using System.Diagnostics;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Whether the tools of the end-to-end tests exist here. Without them the tests skip, unless
/// FRAMEBEAT_E2E=required, when they fail instead.
/// </summary>
internal static class E2EEnvironment
{
    /// <summary>
    /// Must stay above MissingTools: static initialisers run in the order they are written, and
    /// that one reads this array.
    /// </summary>
    public static readonly string[] Tools = ["Xvfb", "pulseaudio", "pactl", "parec", "xdotool", "import"];

    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("FRAMEBEAT_E2E"), "required", StringComparison.OrdinalIgnoreCase);

    public static IReadOnlyList<string> MissingTools { get; } = [.. Tools.Where(t => Which(t) == null)];

    public static string? SkipReason => MissingTools.Count == 0 || Required
        ? null
        : $"end-to-end tools missing: {string.Join(", ", MissingTools)} (set FRAMEBEAT_E2E=required to fail instead)";

    public static string? Which(string tool)
    {
        // ImageMagick's real tools live in /usr/bin; a stand-in elsewhere on PATH must not be used.
        if (tool is "import" or "convert")
            return File.Exists("/usr/bin/" + tool) ? "/usr/bin/" + tool : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty PATH entry would leave a bare file name, which File.Exists looks up in the
            // current directory.
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, tool);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file; past the top,
    /// Parent is null and the loop ends.
    /// </summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Framebeat.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The built game (src/Desktop/bin/&lt;configuration&gt;/net10.0/Framebeat.dll), built first if missing.</summary>
    public static string GameAssembly()
    {
        var root = RepoRoot();
        // The game's configuration follows that of the tests. The separators on both sides keep a
        // folder such as ReleaseNotes from matching.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
            ? "Release" : "Debug";
        var path = Path.Combine(root, "src", "Desktop", "bin", configuration, "net10.0", "Framebeat.dll");
        // An existing file is returned as it is, so changes to the game need a build before the
        // tests see them.
        if (File.Exists(path)) return path;
        var build = Run("dotnet", ["build", Path.Combine(root, "src", "Desktop"), "-c", configuration, "-nologo", "-v", "q"], TimeSpan.FromMinutes(4));
        if (!File.Exists(path)) throw new InvalidOperationException($"the game is not built at {path}: {build}");
        return path;
    }

    /// <summary>Runs a tool to its end (bounded) and returns its standard output.</summary>
    public static string Run(string file, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        // Both streams are read while the process runs; otherwise a full pipe would block it and
        // the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Passing true ends the child processes as well.
            p.Kill(true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }
}

/// <summary>A test that needs a display and an audio server.</summary>
public sealed class E2EFactAttribute : FactAttribute
{
    public E2EFactAttribute()
    {
        if (E2EEnvironment.SkipReason is { } reason) Skip = reason;
    }
}
