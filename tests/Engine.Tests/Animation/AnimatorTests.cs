using Framebeat.Engine.Animation;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.UI;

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
    public void AStateThatLogsItsEndWritesOneLineWhenItsClipEnds()
    {
        using var host = new HeadlessHost { FrameLength = 0.125 };
        var (animator, _, _) = Build();
        animator.runtimeAnimatorController!.States.Single(s => s.name == "Entrance").logsEnd = true;
        using var log = new Core.LogLines("animation: ");
        animator.SetBool("Entrance", true);
        host.Step(4);
        Assert.Empty(log.Lines);
        host.Step();
        Assert.Equal(["animation: Screen Entrance done"], log.Lines);
        host.Step(4);
        animator.SetBool("Entrance", false);
        animator.SetBool("ComingOut", true);
        host.Step(4);
        Assert.Single(log.Lines);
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

    [Fact]
    public void ACrossFadeBlendsSharedPropertiesFromTheSourceToTheDestination()
    {
        using var host = new HeadlessHost { FrameLength = 0.125 };
        // "Idle" holds x at 0 and y at 4 (y only here); "Out" holds x at 8 and scale at 2 (scale only there).
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .SetCurve("Panel", AnimatedProperty.LocalPositionX, _ => 0f)
            .SetCurve("Panel", AnimatedProperty.LocalPositionY, _ => 4f);
        var leave = new AnimationClip("Out", 2f)
            .SetCurve("Panel", AnimatedProperty.LocalPositionX, _ => 8f)
            .SetCurve("Panel", AnimatedProperty.LocalScaleX, _ => 2f);
        var controller = new AnimatorController("Fade").AddParameter("Go");
        var from = controller.AddState("Idle", idle);
        var to = controller.AddState("Out", leave);
        from.AddTransition(to).When("Go", true).WithDuration(0.5f);
        var root = new GameObject("Root");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        host.Step(2);

        animator.SetBool("Go", true);
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            xs.Add(panel.transform.localPosition.X);
            Assert.Equal(2f, panel.transform.localScale.X); // only the destination animates it: no blend
            Assert.Equal(4f, panel.transform.localPosition.Y); // only the source animates it: held through the fade
        }
        Assert.Equal([0f, 2f, 4f, 6f, 8f, 8f], xs);
        Assert.False(animator.IsInTransition());
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Out"));
    }

    [Fact]
    public void EventsAtNormalisedTimesAndUIPropertiesFollowTheClip()
    {
        using var host = new HeadlessHost { FrameLength = 0.1 };
        var clip = new AnimationClip("Show", 1f)
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, t => t)
            .SetCurve("Label", AnimatedProperty.GraphicColorA, t => 1f - t)
            .SetCurve("Label", AnimatedProperty.AnchoredPositionY, t => t * 100f)
            .AddEventAtNormalizedTime(0.9f, "ComingOutDone");
        var controller = new AnimatorController("UI");
        controller.AddState("Show", clip);
        var root = GameObject.Create<RectTransform>("Root");
        var group = root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<Screen>();
        var label = GameObject.Create<RectTransform>("Label", root.transform).AddComponent<Image>();
        root.AddComponent<Animator>().runtimeAnimatorController = controller;

        host.Step(9); // clip time 0.8
        Assert.Empty(screen.Calls);
        Assert.Equal(0.8f, group.alpha, 4);
        Assert.Equal(0.2f, label.color.a, 4);
        Assert.Equal(80f, label.rectTransform.anchoredPosition.Y, 3);
        host.Step();
        Assert.Equal(["ComingOutDone"], screen.Calls);
    }
}
