using System.Numerics;
using Controller;
using Data.Enumerate;
using Manager;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Play;

/// <summary>On windows of every shape a note is taken where it is drawn, and the chart texts stay on the play area.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class WindowShapeTests
{
    [Theory]
    [InlineData(1920, 1080, false)]    // 16:9
    [InlineData(1680, 1050, false)]    // 16:10
    [InlineData(1024, 768, false)]     // 4:3
    [InlineData(2560, 1080, false)]    // 21:9
    [InlineData(1024, 768, true)]      // a 16:9 window made 4:3 during the lead-in
    [InlineData(2560, 1080, true)]     // and one made 21:9 (fullscreen on a wide monitor)
    public void TapsWhereTheNotesAreDrawnAreTakenOnBothSidesAndInTheCorners(int width, int height, bool resized)
    {
        // A box in each corner of the play area, each with a tap near either end of its line.
        float[] centres = [0.12f, 0.88f];
        var boxes = new List<Data.ChartData.Box>();
        float t = 1f;
        foreach (float cy in centres)
        {
            foreach (float cx in centres)
            {
                boxes.Add(StaticBox(cx, cy, [N(NoteType.Tap, t, -0.8f), N(NoteType.Tap, t + 0.4f, 0.8f)], scale: 1f));
                t += 0.8f;
            }
        }
        var chart = Boxes([.. boxes]);
        using var run = resized
            ? new PlayRun(chart: chart, meta: Meta(chart, length: t + 1f), width: 1280, height: 720)
            : new PlayRun(chart: chart, meta: Meta(chart, length: t + 1f), width: width, height: height);
        if (resized)
        {
            run.Host.Step(30);
            (run.Host.Display.Width, run.Host.Display.Height) = (width, height);
        }
        var fingers = new Fingers();
        run.Host.Runtime.Input.AddSource(fingers);
        var notes = chart.boxes.SelectMany(b => b.lines[0].onlineNotes).OrderBy(n => n.hitTime).ToList();

        int id = 1;
        foreach (var note in notes)
        {
            Assert.True(run.Host.StepUntil(() => run.CurrentTime + (1.0 / 60) >= note.hitTime, 60 * 20));
            // Where this frame drew the note's head, in touch coordinates (origin bottom-left).
            var live = SpeckleManager.Instance.allLineNoteControllers.SelectMany(l => l.ariseOnlineNotes).Single(n => ReferenceEquals(n.thisNote, note));
            var drawn = run.Host.LastFrame.ItemSpan.ToArray().Single(i => ReferenceEquals(i.Source0, live.texture));
            var centre = (drawn.Corner0 + drawn.Corner1 + drawn.Corner2 + drawn.Corner3) / 4;
            var at = new Vector2(centre.X, height - centre.Y);
            Assert.InRange(at.X, 0, width);
            fingers.Down(id, at);
            run.Host.Step();
            fingers.Up(id++);
            run.Host.Step();
        }

        Assert.Equal((notes.Count, 0), (run.Score.tapPerfect, run.Score.Miss + run.Score.Good + run.Score.Bad));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void ChartTextsAreAnchoredToThePlayArea(int width, int height)
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]));
        chart.texts =
        [
            new Data.ChartData.Text
            {
                text = "corner", size = 40, startTime = 0.5f, endTime = 5f,
                moveX = Ev(0.1f), moveY = Ev(0.9f),
            },
        ];
        using var run = new PlayRun(chart: chart, meta: Meta(chart, length: 4f), width: width, height: height);
        Assert.True(run.StepTo(1.0));
        var label = (Framebeat.Engine.UI.RectTransform)Framebeat.Engine.GameObject.Find("Chart Text")!.transform;
        var play = CameraController.PlayCamera!;
        // The anchor is the play area's point (0.1, 0.9), as a fraction of the window.
        var expected = play.ViewportToScreenPoint(new Vector3(0.1f, 0.9f, 0));
        Assert.Equal(expected.X / width, label.anchorMin.X, 3);
        Assert.Equal(expected.Y / height, label.anchorMin.Y, 3);
    }

    private static Data.ChartData.Event Ev(float value) => new()
    {
        startTime = 0, endTime = 100, startValue = value, endValue = value, curve = Framebeat.Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1),
    };

    [Theory]
    [InlineData(1280, 720, 14f)]
    [InlineData(2560, 1440, 28f)]
    [InlineData(1024, 768, 14f)]
    public void ThePlayScreenTextsAreReadableAndKeepToThePlayArea(int width, int height, float pixels)
    {
        using var run = new PlayRun(width: width, height: height);
        run.Host.Step(2);
        var canvas = Framebeat.Engine.GameObject.Find("Play Screen")!.GetComponent<Framebeat.Engine.UI.Canvas>()!;
        var area = CameraController.PlayCamera!.pixelRect;
        foreach (var name in new[] { "Combo Label", "Accuracy", "Level", "Music Name", "Score" })
        {
            var label = Framebeat.Engine.GameObject.Find(name)!;
            var text = label.GetComponent<Framebeat.Engine.UI.Text>()!;
            Assert.True(text.fontSize * canvas.scaleFactor >= pixels, $"{name}: {text.fontSize * canvas.scaleFactor} px");
            // The label's top edge lies inside the play area, not in the band above it.
            var rect = (Framebeat.Engine.UI.RectTransform)label.transform;
            var top = rect.TransformPoint(new Vector3(rect.rect.center.X, rect.rect.yMax, 0));
            Assert.InRange(top.Y, area.y, area.y + area.height + 0.5f);
        }
    }

    [Fact]
    public void TheSongPictureDarkensOnceThePlayHasRun()
    {
        using var run = new PlayRun();
        var drak = AssetManager.Instance.drak!;
        Assert.True(run.StepTo(1.0));
        float dimmed = drak.color.a;
        Assert.Equal(Persistent.PlaySettings.Current.backgroundLuminance, dimmed, 3);
        Assert.True(run.StepTo(6.0));
        var dimmer = Framebeat.Engine.Object.FindAnyObjectByType<Scenes.Gameplay.PictureDimmer>()!;
        Assert.True(dimmer.fraction > 0.5f);
        Assert.Equal(Scenes.Gameplay.PictureDimmer.Target(dimmed, dimmer.fraction), drak.color.a, 3);
        Assert.True(drak.color.a > dimmed + 0.2f);
    }
}
