using System.Diagnostics;
using System.Reflection;

namespace Framebeat.Engine;

/// <summary>The running application: folders, platform, focus, frame-rate request, quitting, opening links.</summary>
[NoWarmUp]
public static class Application
{
    private static volatile bool focused = true;
    private static string? persistentOverride;
    private static string? dataOverride;
    private static volatile bool quitRequested;

    /// <summary>Raised (on the main thread) when the window gains or loses focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Raised when <see cref="Quit"/> is called.</summary>
    public static event Action? quitting;

    /// <summary>Raised on the main thread with the full paths of files or folders dropped onto the window.</summary>
    public static event Action<string[]>? filesDropped;

    /// <summary>Opens a link in the system's browser; replaceable (tests record instead of opening).</summary>
    public static Action<Uri> UrlOpener { get; set; } = OpenWithSystem;

    /// <summary>True while the window has the input focus.</summary>
    public static bool isFocused => focused;

    /// <summary>Always false: the game runs as a player, never inside an authoring editor.</summary>
    public static bool isEditor => false;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static string productName => "Framebeat";

    /// <summary>
    /// The game's version (the one <c>Version</c> of Directory.Build.props, which every assembly carries), as its
    /// informational version without the build metadata after a '+': 0.3.0, or 0.3.0-rc.1 for a pre-release.
    /// </summary>
    public static string version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var assembly = typeof(Application).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? version[..plus] : version;
    }

    /// <summary>Frames per second the host aims for; -1 or 9999 and above means no cap.</summary>
    public static int targetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }

    /// <summary>
    /// The application's private, writable data folder, made on first use: <c>$FRAMEBEAT_DATA_DIR</c> if set;
    /// otherwise on Linux <c>$XDG_DATA_HOME/Framebeat</c> (default <c>~/.local/share/Framebeat</c>), on Windows
    /// <c>%APPDATA%\Framebeat</c>, on macOS <c>~/Library/Application Support/Framebeat</c>.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var path = persistentOverride ?? DefaultDataFolder();
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Data folder {path} cannot be created: {PathFault.Of(path, folder: true) ?? e.Message}.");
            }
            return path;
        }
    }

    /// <summary>The data folder's path without making it (readers that only look for optional files use it).</summary>
    public static string persistentDataPathIfExists => persistentOverride ?? DefaultDataFolder();

    /// <summary>
    /// The packaged, read-only resources folder: <c>assets/</c> beside the executable, or in a macOS application bundle
    /// <c>Contents/Resources/assets</c>.
    /// </summary>
    public static string dataPath => dataOverride ?? packagedResources;

    private static readonly string packagedResources = PackagedResources(AppContext.BaseDirectory);

    /// <summary>
    /// Where the resources of a game whose executable is in <paramref name="executableFolder"/> are: <c>assets/</c>
    /// beside it when there is one, else a bundle's <c>../Resources/assets</c> when there is that, else (to be named in
    /// the errors of what is missing) <c>assets/</c> beside it.
    /// </summary>
    internal static string PackagedResources(string executableFolder)
    {
        var beside = Path.Combine(executableFolder, "assets");
        var bundle = Path.GetFullPath(Path.Combine(executableFolder, "..", "Resources", "assets"));
        return !Directory.Exists(beside) && Directory.Exists(bundle) ? bundle : beside;
    }

    /// <summary>Same as <see cref="dataPath"/>: the packaged resources.</summary>
    public static string streamingAssetsPath => dataPath;

    /// <summary>Overrides the data folder (tests, portable installs); null restores the default.</summary>
    public static void SetPersistentDataPath(string? path) => persistentOverride = path;

    /// <summary>
    /// Whether the platform may keep files of its own in the data folder (the window's state). The game turns it off
    /// until the player has agreed to what it keeps there.
    /// </summary>
    public static bool mayKeepFiles { get; set; } = true;

    /// <summary>Overrides the packaged resources folder; null restores the default.</summary>
    public static void SetDataPath(string? path) => dataOverride = path;

    /// <summary>True once <see cref="Quit"/> was called; the host closes the window at the end of the frame.</summary>
    public static bool QuitRequested => quitRequested;

    public static void Quit()
    {
        quitRequested = true;
        quitting?.Invoke();
    }

    /// <summary>Opens an http or https link in the browser; anything else is refused with a log line.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            UrlOpener(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogError($"Could not open {uri}: {e.Message}");
            return false;
        }
    }

    internal static void SetFocus(bool value)
    {
        if (focused == value)
        {
            return;
        }
        focused = value;
        focusChanged?.Invoke(value);
    }

    internal static void ResetQuit() => quitRequested = false;

    /// <summary>Hands paths dropped onto the window to <see cref="filesDropped"/> (the window backend calls it on the main thread).</summary>
    public static void DropFiles(string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Length > 0)
        {
            filesDropped?.Invoke(paths);
        }
    }

    private static string DefaultDataFolder()
    {
        var env = Environment.GetEnvironmentVariable("FRAMEBEAT_DATA_DIR");
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", productName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, productName);
    }

    private static void OpenWithSystem(Uri uri)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows())
        {
            psi.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var p = Process.Start(psi);
    }
}
