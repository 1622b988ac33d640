using System.Diagnostics;
using Framebeat.Engine.Audio;
using Framebeat.Engine.MonoGame.Audio;
using Framebeat.Engine.MonoGame.Input;
using Framebeat.Engine.MonoGame.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// The desktop window: runs the application's frame loop with a variable time step (uncapped
/// unless a target frame rate is set), a resizable window with a fullscreen toggle (F11,
/// Alt+Enter), F12 screenshots, focus notifications, and the engine mixer's sound output
/// (<see cref="MonoGameAudioDevice"/>, or silence without audio hardware) topped up once per frame.
/// </summary>
public sealed class DesktopGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly IDesktopApplication application;
    private readonly DesktopSettings settings;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly FramePacer pacer;
    private DesktopHost? host;
    private long lastTicks;
    private double runSeconds;
    private bool timedScreenshotTaken;
    private bool screenshotRequested;
    private string? screenshotTarget;
    private int windowedWidth;
    private int windowedHeight;
    private Point? windowedPosition;
    private bool borderlessFullscreen;
    private bool hasFocus = true;
    private bool audioStarted;
    private bool quitting;
    private long framesPresented;
    private bool audioOpened;
    private FileLogSink? logFile;
    private GamepadScript? gamepadScript;
    private ShutdownSignals? signals;
    private volatile bool exitRequested;

    // Frame statistics over the current interval.
    private int statFrames;
    private int statDrawnFrames;
    private long statDrawCalls;
    private long statSprites;
    private double statSeconds;
    private long statTickTicks;
    private long statPresentTicks;
    private long statAllocatedBytes;
    private int statAllocatingFrames;
    private long frameStartAllocated = -1;
    private long statLogAllocated;
    private int statIntervals;

    /// <summary>Statistics intervals between two memory lines in the log.</summary>
    private const int MemoryLineIntervals = 10;

    // Before the window (SDL) and the graphics driver start their threads.
    static DesktopGame() => Rendering.NativeMemory.Configure();

    public DesktopGame(DesktopSettings settings, IDesktopApplication application)
    {
        this.settings = settings;
        this.application = application;
        pacer = new FramePacer(clock);
        windowedWidth = settings.WindowWidth;
        windowedHeight = settings.WindowHeight;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.WindowWidth,
            PreferredBackBufferHeight = settings.WindowHeight,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = settings.VSync,
            IsFullScreen = settings.Fullscreen,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = settings.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // SDL's drop events arrive while the window polls its events, on the main thread.
        Window.FileDrop += (_, e) => Application.DropFiles(e.Files ?? []);
        Activated += (_, _) => OnFocus(true);
        Deactivated += (_, _) => OnFocus(false);
    }

    /// <summary>
    /// Asks the window to close at the start of the next frame, through the same shutdown as the close button.
    /// Safe from any thread (the shutdown signals call it from theirs).
    /// </summary>
    public void RequestExit() => exitRequested = true;

    /// <summary>The services of the running window; null before <see cref="Initialize"/>.</summary>
    public DesktopHost? Host => host;

    /// <summary>Figures of the last finished statistics interval.</summary>
    public FrameStats LastStats { get; private set; }

    /// <summary>Frames per second to aim for; 0 or less runs uncapped. The engine sets this.</summary>
    public int TargetFrameRate
    {
        get => settings.TargetFrameRate;
        set => settings.TargetFrameRate = value;
    }

    /// <summary>Vertical sync asked for on the command line: kept on whatever the game sets.</summary>
    public bool VSyncForced => settings.VSync;

    public bool VSync
    {
        get => graphics.SynchronizeWithVerticalRetrace;
        set
        {
            if (graphics.SynchronizeWithVerticalRetrace == value) return;
            graphics.SynchronizeWithVerticalRetrace = value;
            graphics.ApplyChanges();
            Debug.Log($"window: vsync {(value ? "on" : "off")}");
        }
    }

    /// <summary>Writes a screenshot of the next frame (to the data folder when no path is given).</summary>
    public void RequestScreenshot(string? path = null)
    {
        screenshotRequested = true;
        screenshotTarget = path;
    }

    /// <summary>True in fullscreen, the window manager's or (without one) a borderless window over the whole screen.</summary>
    public bool IsFullscreen => graphics.IsFullScreen || borderlessFullscreen;

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowedWidth = Window.ClientBounds.Width;
            windowedHeight = Window.ClientBounds.Height;
            // Kept as the frame's corner, where SDL places a window (see WindowFrame).
            var (left, top) = WindowFrame.Borders(Window.Handle);
            windowedPosition = new Point(Window.Position.X - left, Window.Position.Y - top);
            if (WindowManagerCheck.CanMakeFullscreen())
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
                graphics.ApplyChanges();
            }
            else
            {
                CoverScreen();
            }
        }
        else
        {
            graphics.IsFullScreen = false;
            if (borderlessFullscreen)
            {
                borderlessFullscreen = false;
                Window.IsBorderless = false;
            }
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
            graphics.ApplyChanges();
            if (windowedPosition is { } at)
            {
                Window.Position = at;
            }
        }
        application.ForceRedraw();
        Debug.Log($"window: {(IsFullscreen ? "fullscreen" : "windowed")} {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
    }

    /// <summary>
    /// Fullscreen without a window manager (a bare X server, where nobody would answer SDL's request): a borderless
    /// window moved to the corner and sized to the screen, which looks the same.
    /// </summary>
    private void CoverScreen()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        graphics.IsFullScreen = false;
        Window.IsBorderless = true;
        graphics.PreferredBackBufferWidth = mode.Width;
        graphics.PreferredBackBufferHeight = mode.Height;
        graphics.ApplyChanges();
        Window.Position = new Point(0, 0);
        borderlessFullscreen = true;
        application.ForceRedraw();
        Debug.Log($"window: no window manager; a borderless window covers the screen ({mode.Width}x{mode.Height})");
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (settings.WritesDataFolder)
        {
            Directory.CreateDirectory(settings.DataDirectory);
            try
            {
                logFile = new FileLogSink(settings.DataDirectory);
                Debug.AddSink(logFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"log: cannot write the log file in {settings.DataDirectory}: {e.Message}");
            }
        }
        Application.ResetQuit();
        Input.SdlWindowIcon.Set(Window.Handle, settings.IconPath);
        var renderer = new DesktopRenderer(GraphicsDevice);
        var input = new DesktopInput(this);
        host = new DesktopHost(this, settings, renderer, input, new TextureLoader(GraphicsDevice), new ScreenshotWriter(GraphicsDevice));
        Debug.Log($"window: {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, " +
                        $"{GraphicsDevice.PresentationParameters.DepthStencilFormat}, vsync {(settings.VSync ? "on" : "off")}");
        signals = new ShutdownSignals(RequestExit).Register();
        if (settings.WindowX is { } x && settings.WindowY is { } y)
        {
            windowedPosition = new Point(x, y);
            if (!graphics.IsFullScreen)
            {
                Window.Position = new Point(x, y);
            }
        }
        if (graphics.IsFullScreen && !WindowManagerCheck.CanMakeFullscreen())
        {
            CoverScreen();
        }
        if (settings.GamepadScript is { } script)
        {
            gamepadScript = new GamepadScript(script);
            gamepadScript.Attach();
        }
        application.Load(host);
        lastTicks = clock.ElapsedTicks;
    }

    protected override void Update(GameTime gameTime)
    {
        CountFrameAllocation();
        var h = host!;
        if (exitRequested)
        {
            exitRequested = false;
            Exit();
            return;
        }
        WaitForFrameSlot();
        var now = clock.ElapsedTicks;
        var delta = (now - lastTicks) / (double)Stopwatch.Frequency;
        lastTicks = now;
        runSeconds += delta;

        if (settings.FolderLock?.TakeRaiseRequest() == true)
        {
            // A second copy of the game was started on this data folder: this window comes forward instead.
            Input.SdlDisplay.Raise(Window.Handle);
            Debug.Log("window: brought forward for a second copy of the game started on this data folder");
        }
        gamepadScript?.Update();
        h.Input.Poll(hasFocus);
        var keys = h.Input.Keyboard;
        if (keys.WasPressed(Keys.F11) || keys.AltEnterPressed)
            ToggleFullscreen();
        if (keys.WasPressed(Keys.F12))
            RequestScreenshot();

        if (framesPresented > 0 && !audioOpened)
            OpenAudio();

        if (screenshotRequested)
            application.ForceRedraw();
        var tickStart = clock.ElapsedTicks;
        if (settings.SlowFrameMilliseconds > 0 && (int)runSeconds != (int)(runSeconds - delta))
            Thread.Sleep(settings.SlowFrameMilliseconds);
        application.Tick(delta);
        statTickTicks += clock.ElapsedTicks - tickStart;
        if (application.FrameDrawn)
            statDrawnFrames++;
        else
            // Nothing new: the picture on the screen stays, and nothing is drawn or presented this frame.
            SuppressDraw();
        AudioSettings.Update();
        if (!audioStarted)
        {
            audioStarted = true;
            Debug.Log($"audio clock: first {AudioSettings.Mixer.FramesMixed} frames mixed");
        }

        if (!timedScreenshotTaken && settings.ScreenshotAfter >= 0 && runSeconds >= settings.ScreenshotAfter)
        {
            timedScreenshotTaken = true;
            RequestScreenshot(settings.ScreenshotPath);
        }
        if (settings.QuitAfter >= 0 && runSeconds >= settings.QuitAfter && framesPresented > 0 && !screenshotRequested)
        {
            Debug.Log($"quit after {runSeconds:0.00} s");
            Exit();
        }
        else if (Application.QuitRequested && !quitting)
        {
            // The game asked to end the run: the window closes the way closing it by hand does, so the engine's
            // objects are destroyed in order and a pending archive save is still written.
            quitting = true;
            Debug.Log("quit: the game ended the run");
            Exit();
        }
        UpdateStats(delta);
        if ((int)runSeconds != (int)(runSeconds - delta)) CollectGarbageBeyondLimit();
        base.Update(gameTime);
    }

    /// <summary>
    /// Opens the sound output once the first frame is on the screen: the first frame needs no sound, and opening the
    /// device (the sound server's connection, the mixer's warm-up) would hold it back. Sources made before it play on
    /// the mixer as soon as it runs.
    /// </summary>
    private void OpenAudio()
    {
        audioOpened = true;
        var audio = AudioSettings.OpenDeviceOrSilent(() => new MonoGameAudioDevice(settings.AudioBlockFrames, settings.AudioQueuedBlocks));
        Debug.Log($"window: audio {audio.Name}, opened after the first frame");
    }

    protected override void Draw(GameTime gameTime)
    {
        var h = host!;
        application.Render(h.Renderer);
        statDrawCalls += GraphicsDevice.Metrics.DrawCount;
        statSprites += GraphicsDevice.Metrics.SpriteCount;
        if (screenshotRequested && screenshotTarget is null && !settings.WritesDataFolder)
        {
            screenshotRequested = false;
            Debug.LogNotice("screenshot: not taken (this copy of the game leaves the data folder untouched)");
        }
        if (screenshotRequested)
        {
            screenshotRequested = false;
            var path = screenshotTarget ?? Path.Combine(settings.DataDirectory, "Screenshots", $"Framebeat-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            h.Screenshots.Save(path);
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        var start = clock.ElapsedTicks;
        base.EndDraw();
        statPresentTicks += clock.ElapsedTicks - start;
        if (framesPresented++ == 0)
        {
            var pp = GraphicsDevice.PresentationParameters;
            Debug.Log($"window: first frame {pp.BackBufferWidth}x{pp.BackBufferHeight} presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        StartExitWatchdog();
        KeepWindowState();
        gamepadScript?.Dispose();
        signals?.Dispose();
        if (host?.Screenshots.WaitForWrites(TimeSpan.FromSeconds(3)) == false)
        {
            Debug.LogError("exit: a screenshot was still being written after 3 s; it may be missing.");
        }
        application.Unload();
        AudioSettings.SetDevice(null);
        if (logFile != null)
        {
            Debug.RemoveSink(logFile);
            logFile.Dispose();
            logFile = null;
        }
        base.OnExiting(sender, args);
    }

    /// <summary>Keeps the window's size, position and fullscreen state in the data folder for the next run.</summary>
    private void KeepWindowState()
    {
        if (!settings.RememberWindow || !settings.WritesDataFolder || !Application.mayKeepFiles)
        {
            return;
        }
        bool fullscreen = IsFullscreen;
        var bounds = Window.ClientBounds;
        var state = new WindowState
        {
            Width = fullscreen ? windowedWidth : bounds.Width,
            Height = fullscreen ? windowedHeight : bounds.Height,
            Fullscreen = fullscreen,
        };
        if (!fullscreen)
        {
            var (left, top) = WindowFrame.Borders(Window.Handle);
            state.X = Window.Position.X - left;
            state.Y = Window.Position.Y - top;
        }
        else if (windowedPosition is { } at)
        {
            state.X = at.X;
            state.Y = at.Y;
        }
        state.Save(settings.DataDirectory);
        Debug.Log($"window: kept {state.Width}x{state.Height}{(state.Fullscreen ? " fullscreen" : "")}");
    }

    /// <summary>Ends the process if closing the window, audio and GL context takes longer than five seconds.</summary>
    private static void StartExitWatchdog()
    {
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(5000);
            Debug.LogError("exit: shutting down took over 5 s; ending the process");
            Environment.Exit(0);
        })
        { IsBackground = true, Name = "exit watchdog" };
        watchdog.Start();
    }

    private void OnFocus(bool hasFocus)
    {
        if (host == null || this.hasFocus == hasFocus) return;
        this.hasFocus = hasFocus;
        application.ForceRedraw();
        host.Input.CancelTouches();
        application.OnApplicationFocus(hasFocus);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (IsFullscreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (graphics.PreferredBackBufferWidth == bounds.Width && graphics.PreferredBackBufferHeight == bounds.Height) return;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        application.ForceRedraw();
    }

    /// <summary>
    /// Counts what the main thread allocated over the whole last frame (update, drawing, presenting and
    /// MonoGame's own loop), leaving out the statistics line itself.
    /// </summary>
    private void CountFrameAllocation()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (frameStartAllocated >= 0)
        {
            var bytes = now - frameStartAllocated - statLogAllocated;
            statAllocatedBytes += bytes;
            if (bytes > 0) statAllocatingFrames++;
        }
        frameStartAllocated = now;
        statLogAllocated = 0;
    }

    /// <summary>Managed garbage the game lets build up before it collects it (see <see cref="CollectGarbageBeyondLimit"/>).</summary>
    private const long GarbageLimitBytes = 4L << 20;

    /// <summary>
    /// Collects the youngest generation once more than <see cref="GarbageLimitBytes"/> has been allocated
    /// since the last collection. The collector's own budget for it grows with the processor's cache (tens
    /// of megabytes on large machines), all of it resident before the first collection; a game whose frames
    /// allocate nothing makes its garbage elsewhere at a trickle (the music decoder makes about 200 KB a
    /// second), so a collection of a few live megabytes every half minute, well under a millisecond, keeps
    /// that memory from being held. Checked once a second.
    /// </summary>
    private void CollectGarbageBeyondLimit()
    {
        // Allocation-free: the heap as first seen after each collection stands for what it kept.
        var collections = GC.CollectionCount(0);
        if (collections != lastCollections)
        {
            lastCollections = collections;
            heapAfterCollection = GC.GetTotalMemory(false);
            return;
        }
        if (GC.GetTotalMemory(false) - heapAfterCollection <= GarbageLimitBytes) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        lastCollections = GC.CollectionCount(0);
        heapAfterCollection = GC.GetTotalMemory(false);
    }

    private int lastCollections = -1;
    private long heapAfterCollection;

    /// <summary>
    /// One line of where the memory is: the process's resident set and its peak (Linux), the managed heap
    /// after the last collection and what the collector holds committed, and the collections so far.
    /// </summary>
    private static void LogMemory()
    {
        var gc = GC.GetGCMemoryInfo();
        const double mib = 1024 * 1024;
        Debug.Log(FormattableString.Invariant(
            $"memory: resident {ResidentMiB("VmRSS")} MiB (peak {ResidentMiB("VmHWM")} MiB), managed heap {gc.HeapSizeBytes / mib:0.0} MiB ({GC.GetTotalMemory(false) / mib:0.0} MiB in use now, {gc.TotalCommittedBytes / mib:0.0} MiB committed), collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    }

    /// <summary>A size line of /proc/self/status in MiB, or "?" where there is none.</summary>
    private static string ResidentMiB(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field + ":", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), out var kb))
                    return (kb / 1024.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return "?";
    }

    /// <summary>Waits for the frame's slot at the application's target frame rate (or the command line's).</summary>
    private void WaitForFrameSlot()
    {
        var rate = application.TargetFrameRate > 0 ? application.TargetFrameRate : settings.TargetFrameRate;
        pacer.Wait(rate is >= 9999 ? 0 : rate);
    }

    private void UpdateStats(double delta)
    {
        statFrames++;
        statSeconds += delta;
        if (settings.FrameStatsInterval <= 0 || statSeconds < settings.FrameStatsInterval) return;
        var logStart = GC.GetAllocatedBytesForCurrentThread();
        var msPerTick = 1000.0 / Stopwatch.Frequency / statFrames;
        LastStats = new FrameStats(statFrames / statSeconds, statDrawCalls / (double)Math.Max(1, statDrawnFrames), statSprites / (double)Math.Max(1, statDrawnFrames),
            AudioSettings.Mixer.UnderrunCount, statTickTicks * msPerTick, statPresentTicks * msPerTick,
            statAllocatedBytes / (double)statFrames, statAllocatingFrames);
        var figures = $"frames: {LastStats.FramesPerSecond:0.0} fps, {LastStats.DrawCallsPerFrame:0.0} draw calls/frame, " +
                      $"{LastStats.SpritesPerFrame:0} sprites/frame, audio underruns {LastStats.AudioUnderruns}, output latency {AudioSettings.outputLatency * 1000:0.0} ms, " +
                      $"tick {LastStats.TickMilliseconds:0.00} ms, present {LastStats.PresentMilliseconds:0.00} ms, " +
                      $"main thread allocated {LastStats.AllocatedBytesPerFrame:0.#} B/frame in {LastStats.AllocatingFrames} of {statFrames} frames, " +
                      $"drawn {statDrawnFrames} of {statFrames} (the others unchanged)";
        if (settings.PrintFrameStats) Debug.LogNotice(figures);
        else Debug.Log(figures);
        statAllocatedBytes = 0;
        statAllocatingFrames = 0;
        if (++statIntervals % MemoryLineIntervals == 1) LogMemory();
        statTickTicks = 0;
        statPresentTicks = 0;
        statFrames = 0;
        statDrawnFrames = 0;
        statSeconds = 0;
        statDrawCalls = 0;
        statSprites = 0;
        statLogAllocated += GC.GetAllocatedBytesForCurrentThread() - logStart;
    }
}
