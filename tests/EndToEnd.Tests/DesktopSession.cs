using System.Diagnostics;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// A private X display (Xvfb on a free display number) and a private PulseAudio daemon with a null
/// sink, shared by the tests of a class; both are stopped on dispose. Nothing starts when the tools
/// are missing and the tests are skipping.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public const int ScreenWidth = 1600;
    public const int ScreenHeight = 900;
    public const string SinkName = "framebeat_e2e";

    private const int SigTerm = 15;

    private readonly List<Process> children = [];

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public DesktopSession()
    {
        WorkDirectory = Directory.CreateTempSubdirectory("framebeat-e2e-").FullName;
        if (E2EEnvironment.SkipReason != null) return;
        if (E2EEnvironment.MissingTools.Count > 0)
            throw new InvalidOperationException($"FRAMEBEAT_E2E=required but tools are missing: {string.Join(", ", E2EEnvironment.MissingTools)}");
        GameAssembly = E2EEnvironment.GameAssembly();
        StartDisplay();
        StartAudio();
    }

    public string WorkDirectory { get; }
    public string GameAssembly { get; } = "";
    public string Display { get; private set; } = "";
    public string PulseServer { get; private set; } = "";

    /// <summary>The environment for a tool or the game on this display and audio server.</summary>
    public Dictionary<string, string?> Environment(bool withAudio = true) => new()
    {
        ["DISPLAY"] = Display,
        ["PULSE_SERVER"] = withAudio ? PulseServer : "unix:" + Path.Combine(WorkDirectory, "no-such-server"),
        ["HOME"] = WorkDirectory,
        ["XDG_RUNTIME_DIR"] = Path.Combine(WorkDirectory, "pulse"),
        ["FRAMEBEAT_AUDIO"] = null,
    };

    /// <summary>
    /// A data folder of a developer device, whose archive is plain JSON a test can read, and that archive's path.
    /// With <paramref name="logJudgements"/> a play logs its clock's start and every judgement.
    /// </summary>
    public (string Data, string Archive) DeveloperDataFolder(string name, bool logJudgements = false)
    {
        var data = Directory.CreateDirectory(Path.Combine(WorkDirectory, name)).FullName;
        if (logJudgements)
        {
            Directory.CreateDirectory(Path.Combine(data, "Config"));
            File.WriteAllText(Path.Combine(data, "Config", "TouchTracker.json"), "{\"logJudgements\": true}");
        }
        var assets = Path.Combine(Path.GetDirectoryName(GameAssembly)!, "assets");
        var config = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Config", "archive.json"))).RootElement;
        File.WriteAllText(Path.Combine(data, config.GetProperty("userInfo").GetString()!), config.GetProperty("developerMarker").GetString());
        return (data, Path.Combine(data, config.GetProperty("archive").GetString()!));
    }

    public GameProcess Launch(IEnumerable<string> args, bool withAudio = true) =>
        new(GameAssembly, ["--data-dir", Path.Combine(WorkDirectory, "data"), .. args], Environment(withAudio));

    /// <summary>Runs a tool against this display and audio server and returns its output.</summary>
    public string Tool(string tool, params string[] args) =>
        E2EEnvironment.Run(E2EEnvironment.Which(tool) ?? tool, args, TimeSpan.FromSeconds(20),
            Environment().Where(kv => kv.Value != null).ToDictionary(kv => kv.Key, kv => kv.Value!));

    /// <summary>Starts a background tool (killed on dispose).</summary>
    public Process StartTool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(E2EEnvironment.Which(tool) ?? tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment())
            if (v != null) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {tool}");
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        lock (children) children.Add(p);
        return p;
    }

    /// <summary>
    /// The visible game window of <paramref name="width"/> × <paramref name="height"/> pixels: its id and where it is on
    /// the screen. While the window is being made SDL may replace it, so the last one of that size counts (another
    /// copy's window of another size is passed over).
    /// </summary>
    public (string Id, int X, int Y) FindWindow(int width, int height)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var seen = "none";
        while (true)
        {
            try
            {
                seen = "";
                var ids = Tool("xdotool", "search", "--onlyvisible", "--name", "^Framebeat$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                foreach (var id in Enumerable.Reverse(ids).Select(i => i.Trim()))
                {
                    var geometry = Tool("xdotool", "getwindowgeometry", "--shell", id);
                    int Value(string key) => int.Parse(System.Text.RegularExpressions.Regex.Match(geometry, $"^{key}=(-?\\d+)",
                        System.Text.RegularExpressions.RegexOptions.Multiline).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                    seen += $" {id}:{Value("WIDTH")}x{Value("HEIGHT")}";
                    if (Value("WIDTH") == width && Value("HEIGHT") == height)
                    {
                        return (id, Value("X"), Value("Y"));
                    }
                }
            }
            catch (InvalidOperationException)
            {
                // No window yet, or it went away between the search and the question.
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"no visible {width}x{height} window titled Framebeat (last seen:{seen})");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Sends <paramref name="keys"/> to the visible game window of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. SDL may replace the window while it is being made or after a change of mode, so a key sent to one that
    /// went away is sent again to the window found anew.
    /// </summary>
    public void SendKeys(int width, int height, params string[] keys)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                Tool("xdotool", ["key", "--window", FindWindow(width, height).Id, .. keys]);
                return;
            }
            catch (InvalidOperationException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(200);
            }
        }
    }

    private static readonly object DisplayGate = new();

    private void StartDisplay()
    {
        // Sessions of test classes that run in parallel choose their displays one at a time.
        lock (DisplayGate)
        {
            StartDisplayLocked();
        }
    }

    private void StartDisplayLocked()
    {
        for (var n = 90; n < 190; n++)
        {
            if (DisplayInUse(n)) continue;
            var p = StartTool("Xvfb", $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset");
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    Display = $":{n}";
                    return;
                }
                Thread.Sleep(50);
            }
            // Lost a race for this display number, or Xvfb failed: try the next one.
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("Xvfb did not start on any display from :90 to :189");
    }

    /// <summary>
    /// True when display <paramref name="n"/> may belong to a live X server. A lock whose process is gone, or a
    /// socket that nothing listens on (a server that was killed), is stale: those files are removed so the display
    /// can be used again. A display is never taken over while its server may still be starting.
    /// </summary>
    private static bool DisplayInUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        try
        {
            if (File.Exists(lockFile))
            {
                var text = File.ReadAllText(lockFile).Trim();
                if (!int.TryParse(text, out var pid) || Directory.Exists($"/proc/{pid}")) return true;
                File.Delete(lockFile);
                File.Delete(socket);
                return false;
            }
            if (!File.Exists(socket)) return false;
            if (Listening(socket)) return true;
            File.Delete(socket);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private static bool Listening(string socketPath)
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return e.SocketErrorCode != System.Net.Sockets.SocketError.ConnectionRefused;
        }
    }

    private void StartAudio()
    {
        var runtime = Path.Combine(WorkDirectory, "pulse");
        Directory.CreateDirectory(runtime);
        var socket = Path.Combine(runtime, "native");
        PulseServer = "unix:" + socket;
        // A private daemon in the foreground (a child of this process), whatever user runs it (root in CI).
        StartTool("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--system=false",
            "--disable-shm=true", "--use-pid-file=false", "--log-target=stderr",
            "-L", $"module-null-sink sink_name={SinkName} rate=48000 channels=2",
            "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}");
        var until = Stopwatch.StartNew();
        Exception? last = null;
        while (until.Elapsed < TimeSpan.FromSeconds(15))
        {
            try
            {
                if (File.Exists(socket) && Tool("pactl", "info").Contains(SinkName, StringComparison.Ordinal)) return;
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
                last = e;
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"PulseAudio did not start: {last?.Message}");
    }

    public void Dispose()
    {
        lock (children)
        {
            foreach (var p in children)
            {
                try
                {
                    // Ask first, so that Xvfb removes its lock and socket; kill what does not stop.
                    if (!p.HasExited && kill(p.Id, SigTerm) == 0) p.WaitForExit(2000);
                    if (!p.HasExited) p.Kill(true);
                    p.WaitForExit(3000);
                }
                catch (InvalidOperationException)
                {
                }
                p.Dispose();
            }
            children.Clear();
        }
        try { Directory.Delete(WorkDirectory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
