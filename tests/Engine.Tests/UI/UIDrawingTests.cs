using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

public class UIDrawingTests
{
    private static DrawItem[] Items(HeadlessHost host) => host.LastFrame.ItemSpan.ToArray();

    [Fact]
    public void CanvasesDrawInSortingOrderWithGroupAlphaAfterTheCameras()
    {
        using var host = new HeadlessHost();
        var top = UIKit.Canvas("top", 10);
        var bottom = UIKit.Canvas("bottom", -1);
        var a = UIKit.Rect(top.transform, "a", Vector2.Zero, new Vector2(100, 50)).gameObject.AddComponent<Image>();
        var b = UIKit.Rect(bottom.transform, "b", Vector2.Zero, new Vector2(100, 50)).gameObject.AddComponent<Image>();
        b.color = new Color(1, 0, 0, 0.8f);
        b.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        host.Step();

        var items = Items(host);
        Assert.Equal([b, a], items.Select(i => i.Source0));
        Assert.Equal(0.4f, items[0].Color.a, 5);
        // Screen pixels, origin top-left: a 100 × 50 image in the centre of a 1920 × 1080 window.
        Assert.Equal(new Vector2(910, 565), items[1].Corner0);
        Assert.Equal(new Vector2(1010, 515), items[1].Corner2);
        Assert.Same(Texture2D.whiteTexture, items[1].Texture);

        top.gameObject.SetActive(false);
        host.Step();
        Assert.Equal([b], Items(host).Select(i => i.Source0));
    }

    [Fact]
    public void MaskClipsItsChildrenAndRefusesHitsOutside()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = UIKit.Canvas();
        var view = UIKit.Rect(canvas.transform, "view", Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var inside = UIKit.Button(view, "inside", new Vector2(0, 150), new Vector2(100, 200), log);
        var after = UIKit.Rect(canvas.transform, "after", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        host.Step();

        var items = Items(host);
        Assert.True(UIDrawItems.IsClip(items[0], out var enter));
        Assert.True(enter.Enabled);
        Assert.Equal(new Rect(860, 440, 200, 200), enter.ScreenRect);
        Assert.Same(inside.GetComponent<Image>(), items[1].Source0);
        Assert.True(UIDrawItems.IsClip(items[2], out var exit));
        Assert.False(exit.Enabled);
        Assert.Same(after, items[3].Source0);

        // The button pokes out above the view; its visible part clicks, its clipped part does not.
        UIKit.Tap(host, new Vector2(960, 630));
        UIKit.Tap(host, new Vector2(960, 700));
        Assert.Equal(["inside"], log);
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAndStretchesTheMiddle()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var texture = new Texture2D("frame", 64, 32);
        var image = UIKit.Rect(canvas.transform, "frame", Vector2.Zero, new Vector2(300, 100)).gameObject.AddComponent<Image>();
        image.sprite = Sprite.Create(texture, 100);
        image.type = ImageType.Sliced;
        image.border = new Vector4(8, 4, 8, 4);
        host.Step();

        var items = Items(host);
        Assert.Equal(9, items.Length);
        // Bottom-left corner part: source is the texture's bottom-left 8 × 4 (rows counted from the top).
        Assert.Equal(new Rect(0, 28, 8, 4), items[0].Source);
        Assert.Equal(new Vector2(810, 590), items[0].Corner0);
        Assert.Equal(new Vector2(818, 586), items[0].Corner2);
        // Centre part stretches.
        Assert.Equal(new Rect(8, 4, 48, 24), items[4].Source);
        Assert.Equal(284, items[4].Corner2.X - items[4].Corner0.X, 3);

        image.fillCenter = false;
        host.Step();
        Assert.Equal(8, Items(host).Length);
    }
}
