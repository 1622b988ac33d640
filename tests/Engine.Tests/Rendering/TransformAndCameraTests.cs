/*
 * Checks the placement maths: parent and child transforms, Euler angle conversion, and the
 * camera's mapping between world, screen and viewport. Conversions are mostly tested in both
 * directions, so a sign or order mistake in one of them shows up. Screen points here have their
 * origin at the bottom left with y pointing up, and their z is the distance from the camera.
 * Cameras are made after the host, whose display size sets their aspect and pixel scale.
 */
using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.Tests.Rendering;

public class TransformAndCameraTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together; the message prints
    /// both points on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void PointsMapThroughParentPlacementBothWays()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(2, 1, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // The parent scales, then rotates, then moves: (1, 0) becomes (2, 0), then (0, 2), then
        // (2, 3).
        Near(new Vector3(2, 3, 0), child.position);
        // The child's own offset comes first: (1, 0) becomes (2, 0) in the parent, (4, 0) scaled,
        // (0, 4) turned, and (2, 5) after the move.
        Near(new Vector3(2, 5, 0), child.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(new Vector3(2, 5, 0)));

        parent.localPosition = new Vector3(0, 0, 0); // cached matrices of the child are refreshed
        Near(new Vector3(0, 2, 0), child.position);

        child.SetParent(null); // world placement kept
        Near(new Vector3(0, 2, 0), child.position);
        // The parent's 90 degrees must now be held by the child itself.
        Assert.Equal(90f, child.eulerAngles.Z, 3);
        child.SetPositionAndRotation(new Vector3(5, 5, 0), Quaternion.Identity);
        Near(new Vector3(5, 5, 0), child.position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(0, 0, 270)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 20, 30)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(new Vector3(x, y, z)));
        // The tolerance is in degrees and looser than the default, to absorb rounding in the
        // trigonometry. The 270 case must come back as 270, not as the equivalent -90.
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void ZRotationTurnsCounterClockwise()
    {
        var q = EulerMath.FromEuler(new Vector3(0, 0, 90));
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// The tag is what lets Camera.main find this camera.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, float size = 5f)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.position = at;
        return cam;
    }

    /// <summary>
    /// Half the height is 5 units and half the width 5 × 1920 / 1080 = 8.889, so the bottom left is
    /// (1 - 8.889, 2 - 5), about (-7.889, -3). In the last row, 2.5 units above the centre at 108
    /// pixels per unit add 270 to 540, giving 810.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 960, 540)]
    [InlineData(-7.888889, -3, 0, 0)]
    [InlineData(9.888889, 7, 1920, 1080)]
    [InlineData(1, 4.5, 960, 810)]
    public void WorldAndScreenConvertBothWays(float wx, float wy, float sx, float sy)
    {
        using var host = new HeadlessHost(1920, 1080);
        var cam = MakeCamera(new Vector3(1, 2, -10));
        Assert.Same(cam, Camera.main);
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 0.01f);
        Assert.Equal(sy, screen.Y, 0.01f);
        // The camera sits at z = -10, so a distance of 10 lands on the plane z = 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Near(new Vector3(wx, wy, 0), world);
    }

    [Fact]
    public void ViewportRectangleLimitsTheCameraToPartOfTheScreen()
    {
        using var host = new HeadlessHost(1000, 500);
        var cam = MakeCamera(Vector3.Zero);
        // Takes the right half of the screen, 500×500 pixels. Ten units of height over 500 pixels
        // give 50 pixels per unit, and the view's centre lies at x 500 + 250 = 750.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(500, 0, 500, 500), cam.pixelRect);
        Assert.Equal(500, cam.pixelWidth);
        Assert.Equal(1f, cam.aspect);
        Assert.Equal(50f, cam.PixelsPerUnit);
        Near(new Vector3(750, 250, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(750, 250, 0)));
        Near(new Vector3(1000, 500, 0), cam.ViewportToScreenPoint(new Vector3(1, 1, 0)));
        Near(new Vector3(5, 5, 10), cam.ViewportToWorldPoint(new Vector3(1, 1, 10)));
    }

    [Fact]
    public void RotatedCameraTurnsTheWorld()
    {
        using var host = new HeadlessHost(1000, 1000);
        var cam = MakeCamera(Vector3.Zero);
        cam.transform.localEulerAngles = new Vector3(0, 0, 90);
        // A point on the world's +y axis appears to the right of the centre.
        var s = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        // The camera's right side now points along world +y, so one unit there moves 100 pixels
        // right of the centre at 500.
        Assert.Equal(600f, s.X, 0.01f);
        Assert.Equal(500f, s.Y, 0.01f);
        Near(new Vector3(0, 1, 0), cam.ScreenToWorldPoint(s));
    }
}
