using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a manual clock, a recording backend and a fixed display. A test builds
/// a scene, steps frames of exact length, feeds touches and reads what was drawn.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1920, int height = 1080)
    {
        Clock = new ManualClock();
        Renderer = new RecordingBackend();
        Display = new FixedDisplay(width, height);
        Runtime = new EngineRuntime(Clock, Renderer, Display);
        Touches = new ScriptedTouchSource();
        Runtime.Input.AddSource(Touches);
        Keys = new ScriptedKeyboard();
        Runtime.Input.Keyboard = Keys;
        Runtime.AddSystem(FramePhase.PostRender, r => AudioPump?.Invoke(r.FrameTime.unscaledDeltaTime));
    }

    /// <summary>
    /// Called once per frame after drawing with the frame's length in seconds: the seam where a manual audio
    /// device mixes exactly that much sound, so a test can read what was mixed.
    /// </summary>
    public Action<double>? AudioPump { get; set; }

    public EngineRuntime Runtime { get; }

    public ManualClock Clock { get; }

    public RecordingBackend Renderer { get; }

    public FixedDisplay Display { get; }

    /// <summary>Scripted touches on the host's clock.</summary>
    public ScriptedTouchSource Touches { get; }

    /// <summary>The keyboard, installed as the engine's (a test may install another).</summary>
    public ScriptedKeyboard Keys { get; }

    /// <summary>Holds <paramref name="key"/> for one frame, then runs a frame with it released.</summary>
    public void PressKey(Key key)
    {
        Keys.Hold(key);
        Step();
        Keys.Release(key);
        Step();
    }

    /// <summary>Default frame length of <see cref="Step(int)"/>: 1/60 s.</summary>
    public double FrameLength { get; set; } = 1.0 / 60.0;

    /// <summary>The last frame's draw list.</summary>
    public DrawList LastFrame => Renderer.LastFrame;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void StepSeconds(double seconds)
    {
        Runtime.MakeCurrent();
        Clock.Advance(seconds);
        Runtime.Tick();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameLength"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            StepSeconds(FrameLength);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, int realTimeoutMs = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var started = Environment.TickCount64;
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
            if (Environment.TickCount64 - started > realTimeoutMs)
            {
                break;
            }
        }
        return condition();
    }

    /// <summary>
    /// Runs frames, pausing a millisecond of real time between them, until <paramref name="condition"/> holds or
    /// <paramref name="timeoutMs"/> of real time pass: for waits on worker threads (file reads, parsing), whose
    /// results come back through the main-thread context. False on timeout.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var started = Environment.TickCount64;
        while (!condition())
        {
            if (Environment.TickCount64 - started > timeoutMs)
            {
                return false;
            }
            Step();
            if (!condition() && Runtime.Context.PendingCount == 0)
            {
                Thread.Sleep(1);
            }
        }
        return true;
    }

    public void Dispose() => Runtime.Dispose();
}
