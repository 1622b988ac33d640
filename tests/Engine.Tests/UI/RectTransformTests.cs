/*
 * Checks how anchors, pivot, offsets and size turn into world corners and local positions, and
 * that these stay consistent when the window, the parent or one of the values changes. Expected
 * corners are worked out by hand in screen pixels, with canvas units multiplied by the canvas
 * scale factor. The window test must step the host after resizing before it reads the corners; the
 * other tests read positions straight after setting them.
 */
using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares x and y and ignores z, because the layout is flat.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AnchorsAndPivotPlaceElementsAtTwoWindowSizes()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UIKit.Canvas();
        // Top-right corner element, 10 and 20 units in from the corner.
        var corner = UIKit.Rect(canvas.transform, "corner", new Vector2(-10, -20), new Vector2(200, 100));
        // With both anchors and the pivot at the top right, the anchored position is the offset
        // between the two top right corners, and negative values move the element inwards.
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.pivot = Vector2.One;
        // Bottom half of the screen with a 20-unit margin.
        var band = UIKit.Stretch(canvas.transform, "band");
        // The anchors span the full width and the lower half of the height. The offsets then pull
        // the edges in: positive at the lower left, negative at the upper right.
        band.anchorMax = new Vector2(1, 0.5f);
        band.offsetMin = new Vector2(20, 20);
        band.offsetMax = new Vector2(-20, -20);
        // A child centred in the band with its pivot at its lower-left corner.
        var inner = UIKit.Rect(band, "inner", Vector2.Zero, new Vector2(40, 30));
        inner.pivot = Vector2.Zero;
        // Allocated once outside the loop and refilled, since stackalloc memory is not released
        // until the method returns.
        Span<Vector3> c = stackalloc Vector3[4];

        // The first two sizes share an aspect ratio and the third is wider, so the scale is also
        // tried where width and height grow by different factors.
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720), (2560, 1080) })
        {
            host.Display.Width = w;
            host.Display.Height = h;
            host.Step();
            float s = canvas.scaleFactor;
            Assert.Equal(canvas.ComputeScale(w, h), s, 5);

            corner.GetWorldCorners(c);
            AssertNear(new Vector2(w - 10 * s, h - 20 * s), c[2]);
            // Index 0 is the lower left corner and index 2 the upper right. The far corner adds
            // the size to the margin: 10 + 200 = 210 and 20 + 100 = 120.
            AssertNear(new Vector2(w - 210 * s, h - 120 * s), c[0]);

            band.GetWorldCorners(c);
            AssertNear(new Vector2(20 * s, 20 * s), c[0]);
            AssertNear(new Vector2(w - 20 * s, h / 2f - 20 * s), c[2]);

            inner.GetWorldCorners(c);
            // The band runs from 20s to h/2 - 20s, so its middle is h/4. At 1920×1080 the scale is
            // 1 and the point is (960, 270).
            AssertNear(new Vector2(w / 2f, (20 * s + h / 2f - 20 * s) / 2), c[0]);
            AssertNear(new Vector2(w / 2f + 40 * s, (h / 2f) / 2 + 30 * s), c[2]);
        }
        Assert.Equal(1f, canvas.ComputeScale(1920, 1080), 5);
        Assert.Equal(2f / 3f, canvas.ComputeScale(1280, 720), 5);
    }

    [Fact]
    public void CentrePivotRectAndLocalPositionStayInStep()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var frame = UIKit.Rect(canvas.transform, "illustration", new Vector2(30, 40), new Vector2(800, 450));
        // The rect is measured from the pivot, so a centred one starts at minus half the size:
        // -400 and -225.
        Assert.Equal(new Framebeat.Engine.Rendering.Rect(-400, -225, 800, 450), frame.rect);
        Assert.Equal(450f / 800f, MathF.Abs(frame.rect.yMin) * 2 / (MathF.Abs(frame.rect.xMin) * 2), 5);

        // Anchored at the top of the canvas: setting the local position moves the anchored position with it.
        frame.anchorMin = frame.anchorMax = new Vector2(0.5f, 1);
        // Changing the anchors keeps the anchored position and moves the element: the top edge is
        // 540 above the canvas centre, plus 40.
        Assert.Equal(new Vector3(30, 540 + 40, 0), frame.localPosition);
        frame.localPosition = new Vector3(100, 500, 0);
        // The reverse direction: a local y of 500 lies 40 below the top anchor at 540, hence -40.
        Assert.Equal(new Vector2(100, -40), frame.anchoredPosition);
    }

    [Fact]
    public void TemplatePlacedUnderAParentKeepsItsAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var list = UIKit.Rect(canvas.transform, "list", Vector2.Zero, new Vector2(600, 900));
        // The factory sets anchors and position while the object has no parent, so the anchored
        // position has to survive being placed under the list.
        var prefab = new Prefab<RectTransform>("entry", () =>
        {
            var go = new GameObject("entry", new RectTransform());
            var rt = (RectTransform)go.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -120);
            rt.sizeDelta = new Vector2(500, 100);
            return rt;
        });
        var entry = Object.Instantiate(prefab, list);
        Assert.Equal(new Vector2(0, -120), entry.anchoredPosition);
        // The list is 900 high with its pivot in the centre, so its top is at 450 and the entry
        // hangs 120 below it.
        Assert.Equal(new Vector3(0, 450 - 120, 0), entry.localPosition);
        // Growing the parent keeps the entry at the same distance from the parent's top.
        list.sizeDelta = new Vector2(600, 1000);
        // No step is run in between: the local position must follow the parent's new top, 1000 / 2
        // = 500, at once.
        Assert.Equal(new Vector3(0, 500 - 120, 0), entry.localPosition);
    }
}
