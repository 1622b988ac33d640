namespace Framebeat.Engine;

/// <summary>Game time of the running engine, read from its <see cref="IClock"/> once per frame.</summary>
public static class Time
{
    /// <summary>Seconds of game time since start, at the beginning of this frame.</summary>
    public static float time => (float)EngineRuntime.Current.FrameTime.time;

    /// <summary>Game time in double precision.</summary>
    public static double timeAsDouble => EngineRuntime.Current.FrameTime.time;

    /// <summary>Seconds since the previous frame (at most <see cref="maximumDeltaTime"/>).</summary>
    public static float deltaTime => (float)EngineRuntime.Current.FrameTime.deltaTime;

    /// <summary>Seconds since the previous frame without the cap.</summary>
    public static float unscaledDeltaTime => (float)EngineRuntime.Current.FrameTime.unscaledDeltaTime;

    /// <summary>Seconds of the engine's clock since start (read now, not at the start of the frame).</summary>
    public static float realtimeSinceStartup => (float)EngineRuntime.Current.RealtimeSinceStartup;

    /// <summary>Frames begun since start (1 during the first frame).</summary>
    public static int frameCount => EngineRuntime.Current.FrameTime.frameCount;

    /// <summary>Largest game-time step of one frame; a longer frame advances game time by this much.</summary>
    public static float maximumDeltaTime
    {
        get => (float)EngineRuntime.Current.MaximumDeltaTime;
        set => EngineRuntime.Current.MaximumDeltaTime = value;
    }

    /// <summary>Frames per second the host aims for; -1 or 9999 or more means uncapped.</summary>
    public static int targetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }
}
