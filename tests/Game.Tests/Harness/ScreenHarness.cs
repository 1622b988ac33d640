using System.Numerics;
using Controller;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Manager;
using Persistent.Canvas;

namespace Framebeat.Game.Tests;

/// <summary>
/// The base of every headless run of the game's screens: a host (manual clock, frames of <c>frameLength</c>) made the
/// current engine, its synchronisation context installed (continuations of awaited work run at the next frame), the
/// engine's log captured, a temporary data folder, a finger and the host's keyboard, and finding and clicking elements
/// by their path. Disposing it puts the caller's context back and removes the folder it made.
/// </summary>
internal class ScreenHarness : IDisposable
{
    /// <summary>The finger <see cref="ClickAt"/> uses.</summary>
    public const int ClickFinger = 901;

    private readonly SynchronizationContext? previousContext;
    private readonly List<(LogLevel Level, string Message)> log = new();
    private TempFolder? folder;
    private readonly bool ownsFolder;

    /// <param name="folder">The data folder, kept by the caller; when null one is made on first use and removed at the end.</param>
    public ScreenHarness(int width = 1920, int height = 1080, double frameLength = 1.0 / 60.0, TempFolder? folder = null)
    {
        previousContext = SynchronizationContext.Current;
        Host = new HeadlessHost(width, height) { FrameLength = frameLength };
        Host.Runtime.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.Context);
        Debug.LogMessageReceived += OnLog;
        Host.Runtime.Input.AddSource(Fingers);
        this.folder = folder;
        ownsFolder = folder is null;
    }

    public HeadlessHost Host { get; }

    /// <summary>The engine's keyboard (the host's scripted one).</summary>
    public ScriptedKeyboard Keys => Host.Keys;

    /// <summary>Fingers put down, moved and lifted by hand.</summary>
    public Fingers Fingers { get; } = new();

    /// <summary>The data folder of the run.</summary>
    public TempFolder Folder => folder ??= new TempFolder();

    /// <summary>The run-wide objects, once <see cref="StartRunWideObjects"/> has made them.</summary>
    public TestPersistent? Persistent { get; private set; }

    /// <summary>
    /// Every line logged since the harness was made, on any thread (tests that run at the same time in other
    /// collections may add theirs: assert on lines of this run's own text).
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Log
    {
        get
        {
            lock (log)
            {
                return [.. log];
            }
        }
    }

    public IEnumerable<string> Messages => Log.Select(l => l.Message);

    public IEnumerable<string> Errors => Log.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The run-wide objects as a run has them after the title: the data folder pointed at <see cref="Folder"/>, the
    /// global data, the archive manager with the test key set (its load finished, then <paramref name="configure"/>
    /// run on it) and the persistent canvas.
    /// </summary>
    public TestPersistent StartRunWideObjects(Action<ArchiveManager>? configure = null)
    {
        Persistent = TestPersistent.Create(Folder.Path);
        PersistentCanvas.Create();
        Host.Step();
        Wait(Persistent.Archive.LastLoad);
        configure?.Invoke(Persistent.Archive);
        return Persistent;
    }

    /// <summary>Steps until the play's driver has seen the end of the song or the play is gone (or the frame budget is spent).</summary>
    public bool PlayToEnd(int maxFrames = 60 * 40)
        => Host.StepUntil(() => GameController.Instance is null || GameController.Instance.isLoading, maxFrames, realTimeoutMs: 60_000);

    /// <summary>Runs frames until <paramref name="task"/> has ended (archive work hands off to worker threads).</summary>
    public void Wait(Task task)
    {
        Assert.True(Host.WaitUntil(() => task.IsCompleted, 30_000), "the awaited work did not finish");
        Host.Step();
    }

    /// <summary>The object at <paramref name="path"/>: an active object by name, then names of its descendants ("Offset/Step +10").</summary>
    public static GameObject Find(string path)
    {
        var parts = path.Split('/');
        var go = GameObject.Find(parts[0]) ?? throw new InvalidOperationException($"no object '{parts[0]}'");
        foreach (var part in parts.Skip(1))
        {
            go = FindBelow(go.transform, part) ?? throw new InvalidOperationException($"no '{part}' under '{go.name}'");
        }
        return go;
    }

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="path"/>.</summary>
    public static T Find<T>(string path) where T : Component
        => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The first descendant of <paramref name="root"/> named <paramref name="name"/>, active or not, depth first.</summary>
    public static GameObject? FindBelow(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child.gameObject;
            }
            if (FindBelow(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>The middle of an element's rectangle, in screen pixels.</summary>
    public static Vector2 Centre(GameObject element)
    {
        var rect = (RectTransform)element.transform;
        var p = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 Centre(Component part) => Centre(part.gameObject);

    /// <summary>A press and release at the middle of the element at <paramref name="path"/>.</summary>
    public void Click(string path) => Click(Find(path));

    /// <summary>A press and release at the middle of the element <paramref name="part"/> belongs to.</summary>
    public void Click(Component part) => Click(part.gameObject);

    /// <summary>A press and release at the middle of <paramref name="element"/>, brought into view first.</summary>
    public void Click(GameObject element)
    {
        Reveal(element);
        ClickAt(Centre(element));
    }

    /// <summary>Brings <paramref name="element"/> into view before a click; a screen with a scrolled list overrides it.</summary>
    protected virtual void Reveal(GameObject element)
    {
    }

    /// <summary>One finger down for a frame at <paramref name="at"/> (screen pixels), lifted, then two frames more.</summary>
    public void ClickAt(Vector2 at)
    {
        Fingers.Down(ClickFinger, at);
        Host.Step();
        Fingers.Up(ClickFinger);
        Host.Step(2);
    }

    /// <summary>Holds <paramref name="key"/> for one frame, then a frame with it released.</summary>
    public void Press(Key key) => Host.PressKey(key);

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }
        Debug.LogMessageReceived -= OnLog;
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        if (ownsFolder)
        {
            folder?.Dispose();
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (log)
        {
            log.Add((level, message));
        }
    }
}
