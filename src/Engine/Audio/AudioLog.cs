namespace Framebeat.Engine.Audio;

/// <summary>
/// Where the audio subsystem writes its messages. Both sinks default to standard error; the engine's
/// debug log installs its own delegates at start. Sinks may be called from the mixing thread.
/// </summary>
public static class AudioLog
{
    private static Action<string> info = Console.Error.WriteLine;
    private static Action<string> error = Console.Error.WriteLine;

    /// <summary>Informational lines (device chosen, underruns).</summary>
    public static Action<string> Info
    {
        get => info;
        set => info = value ?? Console.Error.WriteLine;
    }

    /// <summary>Failures (a file that cannot be decoded, a device that cannot be opened).</summary>
    public static Action<string> Error
    {
        get => error;
        set => error = value ?? Console.Error.WriteLine;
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
