using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

public class ScrollRectTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly Scrollbar Bar;
        public readonly List<float> BarValues = new();

        public Fixture()
        {
            var canvas = UIKit.Canvas();
            var view = UIKit.Rect(canvas.transform, "view", Vector2.Zero, new Vector2(600, 600));
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask2D>();
            Content = UIKit.Rect(view, "content", Vector2.Zero, new Vector2(600, 6000));
            Content.anchorMin = Content.anchorMax = Content.pivot = new Vector2(0.5f, 1);
            var track = UIKit.Rect(canvas.transform, "bar", new Vector2(320, 0), new Vector2(20, 600));
            track.gameObject.AddComponent<Image>();
            Bar = track.gameObject.AddComponent<Scrollbar>();
            Bar.handleRect = UIKit.Stretch(track, "handle");
            Bar.handleRect.gameObject.AddComponent<Image>();
            Bar.onValueChanged.AddListener(BarValues.Add);
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.content = Content;
            Scroll.verticalScrollbar = Bar;
            Host.Step(2);
        }

        public Vector2 ViewCentre => UIKit.Centre((RectTransform)Scroll.transform);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void DragMovesContentAndScrollbarAndInertiaComesToRest()
    {
        using var f = new Fixture();
        Assert.Equal(1f, f.Bar.value, 4);
        Assert.Equal(0.1f, f.Bar.size, 4);

        // Swipe up: the content follows the finger and the list scrolls towards its end.
        UIKit.Drag(f.Host, f.ViewCentre - new Vector2(0, 200), f.ViewCentre + new Vector2(0, 200), frames: 8);
        float afterRelease = f.Content.anchoredPosition.Y;
        Assert.InRange(afterRelease, 300, 450);
        Assert.True(f.Scroll.velocity.Y > 0);
        Assert.Equal(f.Scroll.verticalNormalizedPosition, f.Bar.value, 4);
        Assert.True(f.Bar.value < 1);
        Assert.NotEmpty(f.BarValues);

        // It coasts on, slows down and stops.
        f.Host.Step(600);
        float rest = f.Content.anchoredPosition.Y;
        Assert.True(rest > afterRelease + 50, $"coasted from {afterRelease} to {rest}");
        Assert.True(rest < 5000, $"coasted to the end ({rest}) instead of slowing down");
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
        int changes = f.BarValues.Count;
        f.Host.Step(30);
        Assert.Equal(rest, f.Content.anchoredPosition.Y);
        Assert.Equal(changes, f.BarValues.Count);
        Assert.Equal(1 - rest / 5400, f.Bar.value, 3);
    }

    [Fact]
    public void PullingPastTheTopSpringsBack()
    {
        using var f = new Fixture();
        UIKit.Drag(f.Host, f.ViewCentre, f.ViewCentre - new Vector2(0, 300), frames: 6);
        Assert.True(f.Content.anchoredPosition.Y < -20, $"pulled to {f.Content.anchoredPosition.Y}");
        // Rubber band: the content moves less than the finger.
        Assert.True(f.Content.anchoredPosition.Y > -290);
        f.Host.Step(120);
        Assert.Equal(0, f.Content.anchoredPosition.Y, 2);
        Assert.Equal(1f, f.Bar.value, 3);
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
    }

    [Fact]
    public void SettingTheScrollbarMovesTheContent()
    {
        using var f = new Fixture();
        f.Bar.value = 0;
        Assert.Equal(5400, f.Content.anchoredPosition.Y, 2);
        f.Bar.value = 0.5f;
        Assert.Equal(2700, f.Content.anchoredPosition.Y, 2);
        // Values past the ends are held at the end.
        f.Bar.value = 1.001f;
        Assert.Equal(1f, f.Bar.value);
        Assert.Equal(0, f.Content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void MouseWheelScrollsAndStopsAtTheEnds()
    {
        using var f = new Fixture();
        var events = UISystem.Current.EventSystem;
        events.SetWheel(f.ViewCentre, new Vector2(0, -3));
        f.Host.Step();
        Assert.Equal(180, f.Content.anchoredPosition.Y, 2);
        Assert.Equal(1 - 180f / 5400, f.Bar.value, 4);
        events.SetWheel(f.ViewCentre, new Vector2(0, 10));
        f.Host.Step();
        Assert.Equal(0, f.Content.anchoredPosition.Y, 2);
        // Outside the view the wheel reaches nothing.
        events.SetWheel(new Vector2(5, 5), new Vector2(0, -3));
        f.Host.Step();
        Assert.Equal(0, f.Content.anchoredPosition.Y, 2);
    }
}
