namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Where the desktop backend writes its messages: the engine's debug log and error log (the console
/// and whatever sinks the game adds, such as the log file). Replace the delegates to route them elsewhere.
/// </summary>
public static class BackendLog
{
    private static Action<string> info = Debug.Log;
    private static Action<string> error = Debug.LogError;

    public static Action<string> Info
    {
        get => info;
        set => info = value ?? Debug.Log;
    }

    public static Action<string> Error
    {
        get => error;
        set => error = value ?? Debug.LogError;
    }
}
