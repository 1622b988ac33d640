namespace Framebeat.Engine.MonoGame;

/// <summary>Frame figures over one statistics interval (draw calls and sprites per frame drawn).</summary>
/// <param name="TickMilliseconds">Time per frame in the application's tick (the engine frame, drawing included).</param>
/// <param name="PresentMilliseconds">Time per frame handing the frame to the display (GL flush and swap).</param>
/// <param name="AllocatedBytesPerFrame">Bytes the main thread allocated per frame (the statistics line left out).</param>
/// <param name="AllocatingFrames">Frames of the interval in which the main thread allocated anything.</param>
public readonly record struct FrameStats(double FramesPerSecond, double DrawCallsPerFrame, double SpritesPerFrame, long AudioUnderruns,
    double TickMilliseconds, double PresentMilliseconds, double AllocatedBytesPerFrame, int AllocatingFrames);
