using Data.Enumerate;
using Framebeat.Engine.Input;
using Framebeat.Engine.SceneManagement;
using Scenes.SelectMusic;

namespace Framebeat.Game.Tests.Select;

/// <summary>Song selection's practice page: the section chosen on the seek bar, the rate and the toggles become the practice that opens.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class PracticePageTests
{
    [Fact]
    public void TheSectionRateAndTogglesChosenOnThePageAreThePracticeThatOpens()
    {
        using var scene = new SelectScene(["Paper Comets"], hard: Hard.Intuition);
        Assert.True(scene.Settle());
        var panel = Framebeat.Engine.Object.FindAnyObjectByType<PracticePanel>()!;
        Assert.False(panel.IsOpen);
        scene.Press(panel.config.openKey);
        scene.Host.Step(2);
        Assert.True(panel.IsOpen);
        Assert.Equal((0f, panel.Length), (panel.From, panel.Until));
        // The graph follows the chart: stretches with notes stand higher than the empty ones.
        Assert.True(panel.bars.Select(b => b.rectTransform.anchorMax.Y).Distinct().Count() > 2, "the seek bar shows no note density");

        // A press moves the nearer end; a drag goes on moving the end it took, kept a shortest loop from the other.
        panel.SeekTo(0.25f, startOfDrag: true);
        panel.SeekTo(0.8f, startOfDrag: true);
        panel.SeekTo(0.2f, startOfDrag: false);
        Assert.Equal(0.25f * panel.Length, panel.From, 3);
        Assert.Equal(0.25f * panel.Length + panel.practice.shortestLoop, panel.Until, 3);
        panel.SeekTo(0.4f, startOfDrag: false);
        Assert.Equal(0.4f * panel.Length, panel.Until, 3);

        // The rate goes by its step and stops at the slowest.
        for (int i = 0; i < 5; i++)
        {
            panel.Slower();
        }
        Assert.Equal(0.75f, panel.Rate, 3);
        for (int i = 0; i < 20; i++)
        {
            panel.Slower();
        }
        Assert.Equal(panel.practice.minRate, panel.Rate, 3);
        panel.SetRate(0.75f);
        panel.TogglePitch();
        panel.ToggleLoop();
        Assert.False(panel.KeepPitch);
        Assert.False(panel.Loop);

        panel.StartPractice();
        Assert.True(scene.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Gameplay", maxFrames: 1200, realTimeoutMs: 30_000));
        var plan = SelectScene.Selection.plan!;
        Assert.True(plan.practice);
        Assert.Equal((panel.From, panel.Until, 0.75f, false, false), (plan.judgeFrom, plan.judgeUntil, plan.rate, plan.loop, plan.keepPitch));
        Assert.Equal(panel.From - (panel.practice.leadIn * 0.75), plan.startFrom, 3);
    }
}
