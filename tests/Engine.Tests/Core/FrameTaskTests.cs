/*
 * Tests tasks on a HeadlessHost, which moves game time on by one frame per Step, so that coroutine
 * waits can be counted in frames. StartCoroutine runs an iterator up to its first yield at once;
 * later frames resume it between Update and LateUpdate, or after LateUpdate for an end-of-frame
 * wait. Runner notes time and frame in Marks, and uses the inherited Log for the order against the
 * hooks. AsyncUser does the same for await, and the last two tests check the clock and the Time
 * values.
 */
using System.Collections;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Tasks;

namespace Framebeat.Engine.Tests.Core;

public class FrameTaskTests
{
    /// <summary>
    /// Update and LateUpdate are logged here without a tag; Awake, OnEnable and Start still come
    /// from Probe and land in the same Log.
    /// </summary>
    private sealed class Runner : Probe
    {
        public List<(string what, float time, int frame)> Marks { get; } = new();

        public void Mark(string what) => Marks.Add((what, Time.time, Time.frameCount));

        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
    }

    private static IEnumerator Seconds(Runner r, float s)
    {
        r.Mark("start");
        yield return new WaitForSeconds(s);
        r.Mark("after");
    }

    /// <summary>
    /// With frames of 0.25 and a wait of 0.3, the first frame reaches only 0.25 and the second 0.5,
    /// so the task resumes after 2.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.5, 5)]   // resumes in the first frame whose game time reaches the wait
    [InlineData(0.1, 0.55, 6)]
    [InlineData(0.25, 0.3, 2)]
    public void WaitForSecondsResumesInTheFirstFrameReachingTheGameTime(double frame, float wait, int framesToResume)
    {
        using var host = new HeadlessHost { FrameLength = frame };
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step();
        r.StartCoroutine(Seconds(r, wait));
        var started = r.Marks[0];
        // Stops one frame short of the expected one, to show that the task does not resume early.
        host.Step(framesToResume - 1);
        Assert.Single(r.Marks);
        host.Step();
        Assert.Equal(2, r.Marks.Count);
        Assert.Equal(started.frame + framesToResume, r.Marks[1].frame);
        // Time.time is a float, so the difference may fall a hair short of the wait; hence the
        // tolerance.
        Assert.True(r.Marks[1].time - started.time >= wait - 1e-5);
    }

    private static IEnumerator Sequence(Runner r, Func<bool> gate)
    {
        r.Mark("0");
        yield return null;
        r.Mark("next");
        r.Log.Add("task");
        yield return WaitForEndOfFrame.Instance;
        r.Log.Add("endOfFrame");
        yield return new WaitUntil(gate);
        r.Mark("gate");
    }

    [Fact]
    public void NullWaitsOneFrameEndOfFrameRunsAfterLateUpdateAndConditionsAreCheckedEachFrame()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step();
        bool open = false;
        // Drops the entries from creation and the first frame, so the comparison below sees one
        // frame only.
        r.Log.Clear();
        r.StartCoroutine(Sequence(r, () => open));
        Assert.Single(r.Marks);
        host.Step();
        Assert.Equal(["Update", "task", "LateUpdate", "endOfFrame"], r.Log);
        Assert.Equal(r.Marks[0].frame + 1, r.Marks[1].frame);
        // The gate is still closed, so three more frames add no mark.
        host.Step(3);
        Assert.Equal(2, r.Marks.Count);
        open = true;
        host.Step();
        Assert.Equal(3, r.Marks.Count);
    }

    private static IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void TasksStopWithStopAllCoroutinesDeactivationAndDestroy()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        var c = new GameObject("c").AddComponent<Runner>();
        var ta = new List<int>();
        var tb = new List<int>();
        var tc = new List<int>();
        var handle = a.StartCoroutine(Forever(ta));
        b.StartCoroutine(Forever(tb));
        c.StartCoroutine(Forever(tc));
        host.Step(2);
        a.StopAllCoroutines();
        b.gameObject.SetActive(false);
        Object.Destroy(c.gameObject);
        host.Step(); // c's task still runs this frame; it is destroyed at the frame's end
        int na = ta.Count, nb = tb.Count, nc = tc.Count;
        host.Step(3);
        // A stopped task counts as done, though its iterator never reached an end.
        Assert.True(handle.IsDone);
        Assert.Equal(na, ta.Count);
        Assert.Equal(nb, tb.Count);
        Assert.Equal(nc, tc.Count);
        // One tick from StartCoroutine and two from Step(2); the frame after StopAllCoroutines
        // added none.
        Assert.Equal(3, na);
        b.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(nb, tb.Count); // a stopped task does not come back with its object
    }

    [Fact]
    public void DisablingTheBehaviourDoesNotStopItsTasks()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Runner>();
        var ticks = new List<int>();
        a.StartCoroutine(Forever(ticks));
        // Only the behaviour is switched off, not its object, so the task still gets its 1 + 2
        // ticks.
        a.enabled = false;
        host.Step(2);
        Assert.Equal(3, ticks.Count);
    }

    private static IEnumerator Outer(Runner r, Runner other)
    {
        // The inner task runs on the other runner but marks on r; the handle it returns is what
        // the outer task waits for.
        var inner = other.StartCoroutine(Inner(r));
        yield return inner;
        r.Mark("outer done");
    }

    private static IEnumerator Inner(Runner r)
    {
        yield return new WaitForSeconds(0.05f);
        r.Mark("inner done");
    }

    [Fact]
    public void ATaskCanWaitForAnother()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Outer(r, r));
        // No FrameLength is set here, so the counts 3 and 1 rest on the host's default: the fourth
        // frame is the first to reach 0.05 seconds.
        host.Step(3);
        Assert.Empty(r.Marks);
        host.Step();
        // Both marks come from the one last Step: the outer task resumes in the same frame in
        // which its inner one ends.
        Assert.Equal(["inner done", "outer done"], r.Marks.Select(m => m.what));
    }

    private sealed class AsyncUser : Probe
    {
        public int MainThread;
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Keeps the task that Start leaves running, so the test can see whether Run ended without
        /// an exception.
        /// </summary>
        public Task? Work;

        protected override void Start() => Work = Run();

        private async Task Run()
        {
            MainThread = Environment.CurrentManagedThreadId;
            int worker = await Task.Run(() => Environment.CurrentManagedThreadId);
            Seen.Add($"resumed frame={Time.frameCount} inFrame={EngineRuntime.Current.InFrame} main={Environment.CurrentManagedThreadId == MainThread} workerWasOther={worker != MainThread}");
            Log.Add("continuation");
            int frame = Time.frameCount;
            // The rest of the method is queued for a following frame and does not run on in the
            // current one.
            await Task.Yield();
            Seen.Add($"yield resumed in same frame={Time.frameCount == frame}");
        }

        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
    }

    [Fact]
    public void AwaitResumesOnTheMainThreadAtTheUpdateStep()
    {
        using var host = new HeadlessHost();
        var user = new GameObject("u").AddComponent<AsyncUser>();
        host.Step();
        // The worker takes real time, so the number of frames before the method resumes is not
        // fixed; the wait is on the condition instead.
        Assert.True(host.WaitUntil(() => user.Seen.Count > 0));
        // The frame number varies, so it is cut out of the message and put back; only the three
        // flags are really checked.
        Assert.Equal("resumed frame=" + user.Seen[0].Split(' ')[1].Split('=')[1] + " inFrame=True main=True workerWasOther=True", user.Seen[0]);
        // The continuation ran between Update and LateUpdate of its frame.
        int at = user.Log.LastIndexOf("continuation");
        Assert.Equal("Update", user.Log[at - 1]);
        Assert.Equal("LateUpdate", user.Log[at + 1]);
        host.Step();
        Assert.Equal("yield resumed in same frame=False", user.Seen[1]);
        Assert.True(user.Work!.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Milliseconds are cut, not rounded, but the fraction is kept: 12.5 reads as 12, and 0.5 more
    /// after a stop and start makes 13. The second that passes while stopped is not counted.
    /// </summary>
    [Fact]
    public void ManualClockStopwatchCountsMilliseconds()
    {
        var clock = new ManualClock(100);
        var sw = ClockStopwatch.StartNew(clock);
        clock.Advance(0.0125);
        Assert.Equal(12, sw.ElapsedMilliseconds);
        sw.Stop();
        clock.Advance(1);
        Assert.Equal(12, sw.ElapsedMilliseconds);
        sw.Start();
        clock.Advance(0.0005);
        Assert.Equal(13, sw.ElapsedMilliseconds);
        sw.Restart();
        Assert.Equal(0, sw.ElapsedMilliseconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }

    [Fact]
    public void TimeFollowsTheManualClockAndCapsLongFrames()
    {
        using var host = new HeadlessHost();
        host.StepSeconds(0.25);
        host.StepSeconds(0.125);
        Assert.Equal(0.375, Time.timeAsDouble, 9);
        Assert.Equal(0.125f, Time.deltaTime);
        Assert.Equal(2, Time.frameCount);
        // A frame of 2 seconds gives a deltaTime capped at a third of a second, while the unscaled
        // delta and real time take it whole: 0.375 + 2 = 2.375.
        host.StepSeconds(2);
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(2f, Time.unscaledDeltaTime);
        Assert.Equal(2.375f, Time.realtimeSinceStartup, 5);
    }
}
