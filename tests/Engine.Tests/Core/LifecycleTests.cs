/*
 * Pins down the order and timing of Behaviour hooks by comparing a log of hook names with the
 * expected list. Probe, also the base of helpers in other tests, adds a line to Log in each hook.
 * On an active object, Awake and OnEnable are written as soon as the component is added, while
 * Start, Update and LateUpdate need a host Step. The tests change activity, enabling or lifetime
 * between steps and read the log again. Holder and Thrower cover building from a Prefab and a hook
 * that throws.
 */
using System.Numerics;
using Framebeat.Engine.Hosting;

namespace Framebeat.Engine.Tests.Core;

public class Probe : Behaviour
{
    /// <summary>
    /// Settable, so that several probes can write to one list, with Tag telling them apart. A
    /// subclass that overrides a hook without calling base loses that hook's line.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "";

    protected void Add(string what) => Log.Add(Tag + what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Log);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Log);
        host.Step();
        // The second frame adds only these two, so Start is not repeated.
        Assert.Equal(["Update", "LateUpdate"], probe.Log[^2..]);
    }

    [Fact]
    public void ComponentOnInactiveObjectWakesOnFirstActivationAndStartsBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        // Must come before AddComponent, which would otherwise wake the probe at once.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        host.Step(2);
        Assert.Empty(probe.Log);
        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], probe.Log);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Log);
    }

    [Fact]
    public void DisabledBehaviourWakesButNeitherEnablesNorStartsUntilEnabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        // Set while the object is inactive, so the activation below finds the probe disabled and
        // runs Awake alone.
        probe.enabled = false;
        go.SetActive(true);
        host.Step();
        Assert.Equal(["Awake"], probe.Log);
        probe.enabled = true;
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Log);
        probe.enabled = false;
        host.Step();
        Assert.Equal("OnDisable", probe.Log[^1]);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeSubtreeAndStopsItsUpdates()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        host.Step();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        // Taken after SetActive but before the next Step, so the OnDisable found at count - 1 ran
        // inside SetActive itself.
        int count = probe.Log.Count;
        host.Step(3);
        Assert.Equal("OnDisable", probe.Log[count - 1]);
        Assert.Equal(count, probe.Log.Count);
        parent.SetActive(true);
        host.Step();
        // No second Awake or Start: coming back to life repeats only OnEnable and the frame hooks.
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], probe.Log[count..]);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTheObjectThenCountsAsAbsent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        var asleep = new GameObject("asleep");
        asleep.SetActive(false);
        asleep.transform.SetParent(parent.transform);
        var sleeper = asleep.AddComponent<Probe>();
        host.Step();

        // Only marks the tree: parent and probe count as alive until the frame ends, so the probe
        // still gets one full Update and LateUpdate.
        Object.Destroy(parent);
        Assert.True(parent.IsAlive);
        Assert.True(Object.Alive(probe));
        host.Step();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(Object.Alive(probe));
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], probe.Log[^4..]);
        Assert.Empty(sleeper.Log); // never woke, so no OnDestroy
        Assert.DoesNotContain(parent, host.Runtime.Scenes.ActiveScene.GetRootGameObjects());
        // One more frame shows that a destroyed probe gets no further hooks.
        host.Step();
        Assert.Equal("OnDestroy", probe.Log[^1]);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        Object.Destroy(probe);
        // The component can still be found until the Step below carries out the removal.
        Assert.Same(probe, go.GetComponent<Probe>());
        host.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive);
        // Destroyed before its first frame: it never starts or updates.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], probe.Log);
    }

    private sealed class Holder : Probe
    {
        /// <summary>
        /// Starts at a value no child count can have, just as SettingAtAwake starts at a text the
        /// test does not use, so an Awake that did not run shows up.
        /// </summary>
        public int ChildCountAtAwake = -1;
        public string Setting = "";
        public string SettingAtAwake = "unset";

        protected override void Awake()
        {
            base.Awake();
            ChildCountAtAwake = transform.childCount;
            SettingAtAwake = Setting;
        }
    }

    [Fact]
    public void TemplateTreeWakesOnlyOnceBuiltAndPlaced()
    {
        using var host = new HeadlessHost();
        var prefab = new Prefab<Holder>("Note", root =>
        {
            // The holder is added before the child and the setting exist, so its Awake can see
            // both only if it is held back until this builder returns.
            var holder = root.AddComponent<Holder>();
            new GameObject("Child").transform.SetParent(root.transform, false);
            holder.Setting = "configured";
            return holder;
        });
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var copy = Object.Instantiate(prefab, parent.transform);
        Assert.Equal(1, copy.ChildCountAtAwake);
        Assert.Equal("configured", copy.SettingAtAwake);
        Assert.Same(parent.transform, copy.transform.parent);
        // The copy sits at the parent's origin, so its world position is the parent's (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 0), copy.transform.position);
        // A second call builds a separate tree, and its root takes the prefab's name unchanged.
        var second = prefab.Instantiate();
        Assert.NotSame(copy, second);
        Assert.Equal("Note", second.name);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
            {
                errors.Add(m);
            }
        }
        // The event is static, so the handler must come off in the finally block; otherwise it
        // would stay subscribed while later tests run.
        Debug.LogMessageReceived += OnLog;
        try
        {
            // Both objects live through the same Step, so an Update in the good probe's log shows
            // that the throw stopped neither the frame nor the other object.
            new GameObject("bad").AddComponent<Thrower>();
            var probe = new GameObject("good").AddComponent<Probe>();
            host.Step();
            Assert.Contains("Update", probe.Log);
            Assert.Contains(errors, e => e.Contains("boom from update", StringComparison.Ordinal));
        }
        finally
        {
            Debug.LogMessageReceived -= OnLog;
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom from update");
    }

    [Fact]
    public void GetComponentInChildrenSkipsInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        var p = hidden.AddComponent<Probe>();
        // The probe's own object being inactive is enough to hide it, although root is active; the
        // search then returns null and does not throw.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
