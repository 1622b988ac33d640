namespace Framebeat.Engine;

/// <summary>The running application: focus, frame-rate request, quitting.</summary>
public static partial class Application
{
    private static volatile bool focused = true;

    /// <summary>True while the window has the input focus.</summary>
    public static bool isFocused => focused;

    /// <summary>Frames per second the host aims for; -1 or 9999 and above means no cap.</summary>
    public static int targetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }

    internal static void SetFocus(bool value) => focused = value;
}
