using Framebeat.Engine.Hosting;

namespace Framebeat.Engine.Tests.Core;

public sealed class Probe : Behaviour
{
    public List<string> Log { get; } = new();
    public string Tag { get; set; } = "";

    private void Add(string what) => Log.Add(Tag + what);

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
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
        probe.gameObject.SetActive(false);
        host.Step();
        Assert.Equal("OnDisable", probe.Log[^1]);
        Object.Destroy(probe.gameObject);
        Assert.True(probe.IsAlive);
        host.Step();
        Assert.False(probe.IsAlive);
        Assert.Equal("OnDestroy", probe.Log[^1]);
    }
}
