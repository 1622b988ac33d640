using Framebeat.Engine.Animation;
using Framebeat.Engine.Hosting;

namespace Framebeat.Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class Screen : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void EntranceDone(AnimationEvent e) => Calls.Add("EntranceDone:" + e.clipName);

        public void ComingOutDone() => Calls.Add("ComingOutDone");
    }

    private static (Animator animator, Screen screen, GameObject panel) Build()
    {
        var entrance = new AnimationClip("Entrance", 0.5f)
            .SetCurve("Panel", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0, 0, 10, 10), new Keyframe(0.5f, 5, 10, 10)))
            .AddEvent(0.5f, "EntranceDone");
        var comingOut = new AnimationClip("ComingOut", 0.25f)
            .SetCurve("Panel", AnimatedProperty.LocalPositionX, t => 5f - t * 20f)
            .AddEvent(0.25f, "ComingOutDone");
        var controller = new AnimatorController("Screen").AddParameter("Entrance").AddParameter("ComingOut");
        var idle = controller.AddState("Idle", null);
        var entered = controller.AddState("Entrance", entrance);
        var leaving = controller.AddState("ComingOut", comingOut);
        idle.AddTransition(entered).When("Entrance", true).When("ComingOut", false);
        entered.AddTransition(leaving).When("Entrance", false).When("ComingOut", true);
        leaving.AddTransition(idle).When("Entrance", false).When("ComingOut", false);

        var root = new GameObject("Screen");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var screen = root.AddComponent<Screen>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, screen, panel);
    }

    [Fact]
    public void BoolParametersDriveStatesWhoseClipsMovePropertiesAndCallNamedOperations()
    {
        using var host = new HeadlessHost { FrameLength = 0.125 };
        var (animator, screen, panel) = Build();
        host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));

        animator.SetBool("Entrance", true);
        animator.SetBool("ComingOut", false);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Entrance"));
        Assert.Equal(0f, panel.transform.localPosition.X);
        host.Step(2);
        Assert.Equal(2.5f, panel.transform.localPosition.X, 4);
        Assert.Empty(screen.Calls);
        host.Step(2);
        Assert.Equal(5f, panel.transform.localPosition.X, 4);
        Assert.Equal(["EntranceDone:Entrance"], screen.Calls);
        host.Step(3);
        Assert.Single(screen.Calls); // a clip that does not loop fires its events once

        animator.SetBool("Entrance", false);
        animator.SetBool("ComingOut", true);
        host.Step(3);
        Assert.Equal(["EntranceDone:Entrance", "ComingOutDone"], screen.Calls);
        Assert.Equal(0f, panel.transform.localPosition.X, 4);
    }

    [Fact]
    public void LoopingClipFiresItsEventsEveryCycle()
    {
        using var host = new HeadlessHost { FrameLength = 0.1 };
        var clip = new AnimationClip("Pulse", 0.5f, loop: true).AddEvent(0f, "ComingOutDone").AddEvent(0.25f, "ComingOutDone");
        var controller = new AnimatorController("Loop");
        controller.AddState("Pulse", clip);
        var go = new GameObject("g");
        var screen = go.AddComponent<Screen>();
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        host.Step(11); // the first frame samples time 0, ten more reach 1 s: two cycles plus the start of a third
        Assert.Equal(5, screen.Calls.Count);
    }
}
