using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Archive;
using Framebeat.Game.Tests.Codec;
using Framebeat.Game.Tests.Play;
using Manager;
using Persistent;
using Persistent.Canvas;
using Scenes.PublicScripts;
using Scenes.Settings;
using UIManager = Scenes.Settings.UIManager;
using SettingsRecord = Data.ArchiveData.Settings;

namespace Framebeat.Game.Tests.SettingsScreen;

/// <summary>
/// The settings screen on a headless host, opened the way a run opens it: the run-wide objects (global data, a save
/// archive in a temporary folder with the test key set, the persistent canvas), the game's scenes registered, then
/// "Settings" loaded and its entrance played. Fingers and keys are the test's; the log is collected.
/// </summary>
internal sealed class SettingsRun : IDisposable
{
    private readonly SynchronizationContext? previousContext;
    private readonly TempFolder? ownFolder;
    private readonly List<(LogLevel Level, string Message)> log = new();

    /// <param name="configure">Changes the loaded archive before the screen opens (its settings, say).</param>
    /// <param name="folder">The data folder (kept by the caller); a new temporary one when null.</param>
    public SettingsRun(Action<ArchiveManager>? configure = null, TempFolder? folder = null, double frameLength = 1.0 / 60.0, bool open = true)
    {
        previousContext = SynchronizationContext.Current;
        Host = new HeadlessHost { FrameLength = frameLength };
        Host.Runtime.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.Context);
        Debug.LogMessageReceived += OnLog;
        Folder = folder ?? (ownFolder = new TempFolder());
        (_, Global, Archive) = TestPersistent.Create(Folder.Path);
        PersistentCanvas.Create();
        SceneList.RegisterAll();
        Host.Runtime.Input.AddSource(Fingers);
        Host.Runtime.Input.Keyboard = Keys;
        Host.Step();
        Wait(Archive.LastLoad);
        configure?.Invoke(Archive);
        if (open)
        {
            Open();
        }
    }

    public HeadlessHost Host { get; }

    public TempFolder Folder { get; }

    public GlobalData Global { get; }

    public ArchiveManager Archive { get; }

    public Fingers Fingers { get; } = new();

    public Play.PauseTests.Keys Keys { get; } = new();

    /// <summary>The live settings record.</summary>
    public SettingsRecord Settings => Archive.archiveData.settings;

    public IReadOnlyList<(LogLevel Level, string Message)> Log => log;

    public IEnumerable<string> Errors => log.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    /// <summary>Loads "Settings" and plays its entrance.</summary>
    public void Open()
    {
        SceneManager.LoadSceneAsync(SettingsScene.SceneName, LoadSceneMode.Single);
        Assert.True(Host.StepUntil(() => UIManager.Instance is not null, maxFrames: 30));
        UIManager.Instance!.PlayEntrance();
        Host.Step(3);
    }

    /// <summary>The object at <paramref name="path"/>: a named object, then names of its descendants ("Offset/Step +10").</summary>
    public static GameObject Find(string path)
    {
        var parts = path.Split('/');
        var go = GameObject.Find(parts[0]) ?? throw new InvalidOperationException($"no object '{parts[0]}'");
        foreach (var part in parts.Skip(1))
        {
            go = Descendant(go.transform, part) ?? throw new InvalidOperationException($"no '{part}' under '{go.name}'");
        }
        return go;
    }

    public static T Control<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    private static GameObject? Descendant(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child.gameObject;
            }
            if (Descendant(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>The middle of an element, in screen pixels.</summary>
    public static Vector2 Centre(GameObject go)
    {
        var rect = (RectTransform)go.transform;
        var p = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and release at the middle of the element at <paramref name="path"/> (scrolled into view first), then a frame more.</summary>
    public void Click(string path)
    {
        var target = Find(path);
        Reveal(target);
        ClickAt(Centre(target));
    }

    /// <summary>Scrolls the list so that the row holding <paramref name="element"/> is at the top of the view (as a player would).</summary>
    public void Reveal(GameObject element)
    {
        for (var t = element.transform; t.parent is { } parent; t = parent)
        {
            if (parent.gameObject.name == "Content" && parent.parent?.gameObject.name == "Viewport")
            {
                var content = (RectTransform)parent;
                var list = UIManager.Instance!.list!;
                list.StopMovement();
                float room = Math.Max(0f, content.rect.height - ((RectTransform)list.transform).rect.height);
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(-((RectTransform)t).anchoredPosition.Y - 20f, 0f, room));
                Host.Step();
                return;
            }
        }
    }

    public void ClickAt(Vector2 at)
    {
        Fingers.Down(901, at);
        Host.Step();
        Fingers.Up(901);
        Host.Step(2);
    }

    public void Press(Framebeat.Engine.Input.Key key)
    {
        Keys.Down(key);
        Host.Step();
        Keys.Up(key);
        Host.Step();
    }

    /// <summary>Runs frames until <paramref name="task"/> has ended (archive work hands off to worker threads).</summary>
    public void Wait(Task task)
    {
        Assert.True(Host.WaitUntil(() => task.IsCompleted, 30_000), "the archive operation did not finish");
        Host.Step();
    }

    /// <summary>The archive file's settings, decoded with the test key set.</summary>
    public SettingsRecord StoredSettings() => Plays.ReadArchive(Folder.Archive).settings;

    public void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        ownFolder?.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (log)
        {
            log.Add((level, message));
        }
    }
}
