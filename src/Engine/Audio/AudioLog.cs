namespace Framebeat.Engine.Audio;

/// <summary>
/// Where the audio subsystem writes its messages: by default the engine's debug log and error log.
/// Replace the delegates to route them elsewhere. Sinks may be called from the mixing thread.
/// </summary>
public static class AudioLog
{
    private static Action<string> info = Debug.Log;
    private static Action<string> warning = Debug.LogWarning;
    private static Action<string> error = Debug.LogError;

    /// <summary>Informational lines (device chosen, underruns).</summary>
    public static Action<string> Info
    {
        get => info;
        set => info = value ?? Debug.Log;
    }

    /// <summary>Sound that plays, but not as its file says (a stream that ends before its stated length).</summary>
    public static Action<string> Warning
    {
        get => warning;
        set => warning = value ?? Debug.LogWarning;
    }

    /// <summary>Failures (a file that cannot be decoded, a device that cannot be opened).</summary>
    public static Action<string> Error
    {
        get => error;
        set => error = value ?? Debug.LogError;
    }

    internal static void WriteInfo(string message)
    {
        try
        {
            info(message);
        }
        catch (Exception)
        {
            // A failing log sink must never take the mixer down.
        }
    }

    internal static void WriteWarning(string message)
    {
        try
        {
            warning(message);
        }
        catch (Exception)
        {
            // A failing log sink must never take the mixer down.
        }
    }

    internal static void WriteError(string message)
    {
        try
        {
            error(message);
        }
        catch (Exception)
        {
            // A failing log sink must never take the mixer down.
        }
    }
}
