using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Framebeat.Game.Tests.Kit;

/// <summary>
/// The keyboard's way through a screen built with the kit: reading order for Tab, the nearest control for the arrows,
/// values changed along a control's axis, Confirm and Back, a layer over the screen that takes the keys and gives the
/// focus back where it was, the ring shown with keys and hidden by the pointer, and controls that cannot take the focus.
/// </summary>
public class FocusTests
{
    /// <summary>
    /// A screen of four buttons, two on a top row and one under each of them (the one under the right is
    /// disabled), a slider at the bottom, and a page that opens over them.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public readonly ScreenHarness Run = new(1280, 720);
        public readonly List<string> Pressed = new();
        public readonly Button TopLeft, TopRight, BottomLeft, BottomRight;
        public readonly Slider Slider;
        public readonly GameObject Page;
        public readonly Button PageButton;
        public int Backs;
        public int PageBacks;

        public Bench()
        {
            var screen = Scenes.PublicScripts.Kit.Screen("Bench Canvas", CanvasOrder.Screen, back: () => Backs++);
            Button Make(string name, Place place)
            {
                var b = Scenes.PublicScripts.Kit.Button(screen.safe, name, place, ButtonRole.Secondary, name);
                b.onClick.AddListener(() => Pressed.Add(name));
                return b;
            }
            TopLeft = Make("TopLeft", Place.TopLeft(new Vector2(300, 100), new Vector2(100, 100)));
            TopRight = Make("TopRight", Place.TopRight(new Vector2(300, 100), new Vector2(100, 100)));
            BottomLeft = Make("BottomLeft", Place.TopLeft(new Vector2(300, 100), new Vector2(100, 400)));
            BottomRight = Make("BottomRight", Place.TopRight(new Vector2(300, 100), new Vector2(100, 400)));
            BottomRight.interactable = false;
            Slider = Scenes.PublicScripts.Kit.Slider<Slider>(Scenes.PublicScripts.Kit.Region(screen.safe, "Slider", Place.Bottom(new Vector2(800, 60), 100)), 10, 40);
            Page = Scenes.PublicScripts.Kit.Region(screen.root.transform, "Page", Place.Fill()).gameObject;
            Scenes.PublicScripts.Kit.Panel((RectTransform)Page.transform, PanelRole.Shade, blocksPointer: true);
            PageButton = Scenes.PublicScripts.Kit.Button(Page.transform, "PageButton", Place.Center(new Vector2(300, 100)), ButtonRole.Primary, "PageButton");
            PageButton.onClick.AddListener(() => Pressed.Add("PageButton"));
            Scenes.PublicScripts.Kit.Layer(Page, () =>
            {
                PageBacks++;
                Page.SetActive(false);
            });
            Page.SetActive(false);
            Run.Host.Step(2);
        }

        public FocusNavigator Navigator => FocusNavigator.For(Run.Host.Runtime);

        public string? Focused => Navigator.Focused?.name;

        public void Press(Key key) => Run.Press(key);

        public void Chord(Key modifier, Key key)
        {
            Run.Keys.Hold(modifier);
            Run.Press(key);
            Run.Keys.Release(modifier);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void TabGoesInReadingOrderAndTheArrowsToTheNearestControlThatWay()
    {
        using var bench = new Bench();
        // The first control in reading order has the focus; the disabled one is passed over.
        Assert.Equal("TopLeft", bench.Focused);
        string[] tabs = ["TopRight", "BottomLeft", "Slider", "TopLeft"];
        foreach (var expected in tabs)
        {
            bench.Press(Key.Tab);
            Assert.Equal(expected, bench.Focused);
        }
        bench.Chord(Key.LeftShift, Key.Tab);
        Assert.Equal("Slider", bench.Focused);

        // Up from the slider to the button over it and on; Right to the top right, where Right finds nothing more.
        var moves = new (Key Key, string To)[] { (Key.Up, "BottomLeft"), (Key.Up, "TopLeft"), (Key.Right, "TopRight"), (Key.Right, "TopRight") };
        foreach (var (key, to) in moves)
        {
            bench.Press(key);
            Assert.Equal(to, bench.Focused);
        }
        // Down from the top right: the disabled button under it is passed over for the slider.
        bench.Press(Key.Down);
        Assert.Equal("Slider", bench.Focused);
        // Left and Right change the slider rather than leave it.
        float before = bench.Slider.value;
        bench.Press(Key.Right);
        Assert.Equal("Slider", bench.Focused);
        Assert.True(bench.Slider.value > before);
        bench.Press(Key.Left);
        bench.Press(Key.Left);
        Assert.True(bench.Slider.value < before || before == 0f);
    }

    [Theory]
    // From a tall list on the left (x 0..400, y 0..700, y up) to what lies around it.
    [InlineData(0, 0, 400, 700, 500, 300, 100, 100, 1, 0, true)]     // right of it
    [InlineData(0, 0, 400, 700, 300, 750, 200, 100, 0, 1, true)]     // above it
    [InlineData(0, 0, 400, 700, 50, 600, 200, 80, -1, 0, false)]     // left of its middle but inside it: not "left"
    [InlineData(0, 0, 400, 700, 250, 720, 100, 80, 1, 0, false)]     // right of its middle but not past its right edge
    // From a bar beside the list (x 500..1100, y 160..230) up: not to the list, whose middle is higher but which reaches
    // lower; to a button at the top.
    [InlineData(500, 160, 600, 70, 0, 0, 400, 700, 0, 1, false)]
    [InlineData(500, 160, 600, 70, 200, 800, 100, 50, 0, 1, true)]
    public void AnArrowReachesOnlyWhatLiesPastTheControlThatWay(float fx, float fy, float fw, float fh, float x, float y, float w, float h, float dx, float dy, bool reached)
    {
        var from = new Framebeat.Engine.Rendering.Rect(fx, fy, fw, fh);
        var other = new Framebeat.Engine.Rendering.Rect(x, y, w, h);
        Assert.Equal(reached, FocusNavigator.Score(from, other, new Vector2(dx, dy)) < float.MaxValue);
    }

    [Fact]
    public void ConfirmPressesTheFocusedControlBackGoesBackAndALayerOverTheScreenTakesTheKeysUntilItCloses()
    {
        using var bench = new Bench();
        bench.Press(Key.Tab);
        bench.Press(Key.Enter);
        bench.Press(Key.Space);
        Assert.Equal(["TopRight", "TopRight"], bench.Pressed);
        bench.Press(Key.Escape);
        Assert.Equal(1, bench.Backs);

        bench.Page.SetActive(true);
        bench.Run.Host.Step();
        Assert.Equal("PageButton", bench.Focused);
        bench.Press(Key.Tab);
        Assert.Equal("PageButton", bench.Focused);
        bench.Press(Key.Enter);
        bench.Press(Key.Escape);
        Assert.Equal((1, 1), (bench.Backs, bench.PageBacks));
        Assert.Equal(["TopRight", "TopRight", "PageButton"], bench.Pressed);
        // Closed: the screen's focus is where it was.
        bench.Run.Host.Step();
        Assert.Equal("TopRight", bench.Focused);
    }

    [Fact]
    public void TheRingShowsWhileKeysAreUsedAndHidesWhenThePointerPresses()
    {
        using var bench = new Bench();
        var ring = bench.TopLeft.GetComponent<Focusable>()!.ring!;
        // Before any key the focus is there without its ring.
        Assert.False(ring.enabled);
        bench.Press(Key.Right);
        var right = bench.TopRight.GetComponent<Focusable>()!.ring!;
        Assert.True(right.enabled);
        Assert.False(ring.enabled);
        Assert.Equal(ControlState.Focused, bench.TopRight.GetComponent<ControlSkin>()!.State);

        // A press of the pointer on the bottom-left button: the focus goes there, the ring hides.
        bench.Run.Click(bench.BottomLeft);
        Assert.Equal("BottomLeft", bench.Focused);
        Assert.False(bench.BottomLeft.GetComponent<Focusable>()!.ring!.enabled);
        Assert.False(right.enabled);
        Assert.Equal(["BottomLeft"], bench.Pressed);
    }
}
