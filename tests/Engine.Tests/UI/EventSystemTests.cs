/*
 * Sends simulated taps and drags through a headless host and checks which element receives them.
 * The choice depends on canvas order, sibling order, canvas groups, hit filters and whether a
 * widget is interactable. Buttons append their name to a shared log when clicked, so the log shows
 * both who was hit and in what order. ToggleFilter and ExitProbe are components attached to
 * elements to refuse hits or count pointer events. A step is run after building the scene and
 * before the first tap.
 */
using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

/// <summary>Refuses every hit while <see cref="Refuse"/> is set, as an invisible list entry does.</summary>
public sealed class ToggleFilter : Behaviour, ICanvasRaycastFilter
{
    /// <summary>
    /// Starts out refusing, so a test that wants normal hits must clear it after adding the
    /// component.
    /// </summary>
    public bool Refuse { get; set; } = true;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => !Refuse;
}

/// <summary>Records pointer exits.</summary>
public sealed class ExitProbe : Behaviour, IPointerExitHandler, IPointerClickHandler
{
    public int Exits { get; private set; }
    public int Clicks { get; private set; }

    public void OnPointerExit(PointerEventData eventData) => Exits++;

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

public class EventSystemTests
{
    [Fact]
    public void ClickReachesTheTopElementOnlyAcrossCanvases()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var high = UIKit.Canvas("high", sortingOrder: 5);
        var low = UIKit.Canvas("low", sortingOrder: 1);
        // Spans -200 to 200 around the centre, so it lies beneath both "top" (x 50 to 150) and
        // "sibling" (x -175 to -125), while its own centre stays uncovered.
        var under = UIKit.Button(low.transform, "under", Vector2.Zero, new Vector2(400, 400), log);
        var top = UIKit.Button(high.transform, "top", new Vector2(100, 0), new Vector2(100, 100), log);
        // In the same canvas, a later sibling is drawn over an earlier one.
        var sibling = UIKit.Button(low.transform, "sibling", new Vector2(-150, 0), new Vector2(50, 50), log);
        host.Step();

        UIKit.Tap(host, UIKit.Centre(top.rectTransform()));
        UIKit.Tap(host, UIKit.Centre(sibling.rectTransform()));
        UIKit.Tap(host, UIKit.Centre(under.rectTransform()));
        // Near the screen corner, outside the three buttons, so it must add nothing to the log.
        UIKit.Tap(host, new Vector2(10, 10));
        Assert.Equal(["top", "sibling", "under"], log);
    }

    [Fact]
    public void CanvasGroupsAndHitFiltersDecideWhoIsHit()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = UIKit.Canvas();
        var under = UIKit.Button(canvas.transform, "under", Vector2.Zero, new Vector2(400, 400), log);
        // Lies wholly within "under" and shares its centre, so a single tap point can reach either
        // button.
        var over = UIKit.Button(canvas.transform, "over", Vector2.Zero, new Vector2(200, 200), log);
        var group = over.gameObject.AddComponent<CanvasGroup>();
        // Sits on the same object as the button and its group, so the three conditions can be
        // switched one at a time.
        var filter = over.gameObject.AddComponent<ToggleFilter>();
        filter.Refuse = false;
        var centre = UIKit.Centre(over.rectTransform());
        host.Step();

        UIKit.Tap(host, centre);
        Assert.Equal(["over"], log);

        // Not blocking hits lets the touch through to what lies below.
        group.blocksRaycasts = false;
        UIKit.Tap(host, centre);
        Assert.Equal(["over", "under"], log);

        // Blocking but not interactable: the hit stops at the button, which does nothing.
        group.blocksRaycasts = true;
        group.interactable = false;
        UIKit.Tap(host, centre);
        Assert.Equal(["over", "under"], log);
        // The button's own flag is still true here; the group's setting alone makes it report
        // false.
        Assert.False(over.IsInteractable());

        // A filter that refuses the point passes the hit on too.
        group.interactable = true;
        filter.Refuse = true;
        UIKit.Tap(host, centre);
        Assert.Equal(["over", "under", "under"], log);

        // Not interactable by its own flag.
        filter.Refuse = false;
        over.interactable = false;
        UIKit.Tap(host, centre);
        Assert.Equal(["over", "under", "under"], log);
    }

    [Fact]
    public void LiftingOrMovingOffAnElementSendsPointerExit()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var a = UIKit.Rect(canvas.transform, "a", new Vector2(-200, 0), new Vector2(200, 200));
        a.gameObject.AddComponent<Image>();
        var probe = a.gameObject.AddComponent<ExitProbe>();
        host.Step();

        UIKit.Tap(host, UIKit.Centre(a));
        // Lifting the pointer counts as leaving the element, even though it never moved off.
        Assert.Equal(1, probe.Exits);
        Assert.Equal(1, probe.Clicks);

        // Pressed on a, dragged away: exit, and no click.
        UIKit.Drag(host, UIKit.Centre(a), UIKit.Centre(a) + new Vector2(400, 0), frames: 5);
        // The element reaches 100 units from its centre and the drag ends 400 pixels away, well
        // outside it. The exit count grows by one and the click count stays.
        Assert.Equal(2, probe.Exits);
        Assert.Equal(1, probe.Clicks);
        Assert.False(UISystem.Current.EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void ClickWithinTheDragThresholdStillClicksButALongerMoveDoesNot()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = UIKit.Canvas();
        var view = UIKit.Rect(canvas.transform, "view", Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Twice as tall as the view, so there is something to scroll and a long drag belongs to
        // the scroll view.
        scroll.content = UIKit.Rect(view, "content", Vector2.Zero, new Vector2(600, 1200));
        var button = UIKit.Button(scroll.content, "item", Vector2.Zero, new Vector2(300, 300), log);
        host.Step();
        var c = UIKit.Centre(button.rectTransform());

        // Five pixels stay within the drag threshold, so this still counts as a click.
        UIKit.Drag(host, c, c + new Vector2(0, 5), frames: 2);
        Assert.Equal(["item"], log);
        // Sixty pixels exceed the threshold, so the press turns into a drag and the log keeps its
        // single entry.
        UIKit.Drag(host, c, c + new Vector2(0, 60), frames: 4);
        Assert.Equal(["item"], log);
    }
}

/// <summary>
/// Covers a slider nested in a button: whichever of the two takes the press, the other must not
/// react.
/// </summary>
public class WidgetInsideButtonTests
{
    [Fact]
    public void AnIndicatorSliderThatIsNotInteractableLeavesTheClickToItsButton()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = UIKit.Canvas();
        var toggle = UIKit.Button(canvas.transform, "toggle", Vector2.Zero, new Vector2(300, 100), log);
        var track = UIKit.Rect(toggle.transform, "indicator", Vector2.Zero, new Vector2(100, 40));
        track.gameObject.AddComponent<Image>();
        var slider = track.gameObject.AddComponent<Slider>();
        host.Step();

        UIKit.Tap(host, UIKit.Centre(track));
        Assert.Empty(log);
        // The tap hits the middle of the track, so the slider moves to half its range and the
        // button gets no click.
        Assert.Equal(0.5f, slider.value, 3);

        slider.interactable = false;
        // Moves the value away from 0.5, so a slider that still reacted to the next tap would be
        // noticed.
        slider.SetValueWithoutNotify(0);
        UIKit.Tap(host, UIKit.Centre(track));
        Assert.Equal(["toggle"], log);
        Assert.Equal(0, slider.value);
    }
}

internal static class ComponentExtensions
{
    /// <summary>
    /// The cast throws InvalidCastException if the component sits on an object with a plain
    /// Transform.
    /// </summary>
    public static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;
}
