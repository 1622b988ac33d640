using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.Tests.Rendering;

public class DrawListTests
{
    private static readonly Texture2D Picture = new("pic", 200, 100);

    private static SpriteRenderer MakeSprite(string name, int order, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.localPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(Picture, new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 100);
        sr.sortingOrder = order;
        return sr;
    }

    private static HeadlessHost HostWithCamera()
    {
        var host = new HeadlessHost(1000, 1000);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5; // 100 pixels per unit
        cam.transform.position = new Vector3(0, 0, -10);
        return host;
    }

    [Fact]
    public void SpritesAreSortedByOrderThenCreationAndPlacedOnScreen()
    {
        using var host = HostWithCamera();
        var back = MakeSprite("back", 5, new Vector3(1, 1, 0));
        var front = MakeSprite("front", 9, Vector3.Zero);
        var sameAsBackLater = MakeSprite("later", 5, Vector3.Zero);
        var hidden = MakeSprite("hidden", 0, Vector3.Zero);
        MakeSprite("off screen", 0, new Vector3(7, 0, 0)); // 6..8 world units right: beyond the 5-unit half width
        MakeSprite("at the edge", 1, new Vector3(5.9f, 0, 0));
        hidden.gameObject.SetActive(false);
        host.Step();
        var items = host.LastFrame.ItemSpan.ToArray();
        Assert.Equal(["at the edge", "back", "later", "front"], items.Select(i => i.Source0!.name));
        items = items[1..];
        var b = items[0];
        // 2×1 world units at (1, 1): screen x 500+100±100, y (top-left origin) 500-100±50.
        Assert.Equal(new Vector2(500, 450), b.Corner0);
        Assert.Equal(new Vector2(500, 350), b.Corner1);
        Assert.Equal(new Vector2(700, 350), b.Corner2);
        Assert.Equal(new Vector2(700, 450), b.Corner3);
        Assert.Equal(new Vector2(700, 450), Vector2.Transform(new Vector2(200, 100), b.Transform));
        Assert.Equal(new Vector2(500, 350), Vector2.Transform(Vector2.Zero, b.Transform));
        Assert.Same(Picture, b.Texture);
        Assert.Equal(new Rect(0, 0, 200, 100), b.Source);
        var pass = host.LastFrame.PassSpan[0];
        Assert.Equal(4, pass.ItemCount);
        Assert.Equal(new Rect(0, 0, 1000, 1000), pass.PixelViewport);
    }

    [Fact]
    public void MasksCoverTheSpritesInsideTheirSortingRange()
    {
        using var host = HostWithCamera();
        var mask = new GameObject("mask").AddComponent<SpriteMask>();
        mask.sprite = Sprite.Create(Picture);
        mask.isCustomRangeActive = true;
        mask.backSortingOrder = 6;
        mask.frontSortingOrder = 8;
        var inside = MakeSprite("inside", 7, Vector3.Zero);
        inside.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var edge = MakeSprite("edge", 6, Vector3.Zero);
        edge.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var top = MakeSprite("top", 8, Vector3.Zero);
        top.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        host.Step();
        var frame = host.LastFrame;
        Assert.Equal(1, frame.MaskCount);
        Assert.Equal(DrawKind.Mask, frame.Masks[0].Kind);
        var bits = frame.ItemSpan.ToArray().ToDictionary(i => i.Source0!.name, i => i.MaskBits);
        Assert.Equal(1UL, bits["inside"]);
        Assert.Equal(0UL, bits["edge"]);   // the back order itself is outside (back, front]
        Assert.Equal(1UL, bits["top"]);
    }

    [Fact]
    public void LineCarriesScreenPointsAndPixelWidths()
    {
        using var host = HostWithCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(1, 2, 0)]);
        line.startWidth = 0.1f;
        line.endWidth = 0.2f;
        line.textureOffset = new Vector2(0.25f, 0);
        host.Step();
        var item = host.LastFrame.Items[0];
        Assert.Equal(DrawKind.Line, item.Kind);
        Assert.Equal(2, item.Line!.Count);
        Assert.Equal(new Vector2(400, 500), item.Line.Points[0]);
        Assert.Equal(new Vector2(600, 300), item.Line.Points[1]);
        Assert.Equal(10f, item.Line.StartWidth, 3);
        Assert.Equal(20f, item.Line.EndWidth, 3);
        Assert.Equal(0.25f, item.Line.TextureOffset.X);
    }
}

/// <summary>The frame digest that lets a backend keep an unchanged picture on the screen.</summary>
public class DrawListSignatureTests
{
    public sealed class Frame
    {
        public SpriteRenderer Sprite = null!;
        public LineRenderer Line = null!;
        public Framebeat.Engine.UI.Text Label = null!;
    }

    private static Frame Build()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transform.position = new Vector3(0, 0, -10);
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(new Texture2D("pic", 20, 20));
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositionCount(2);
        line.SetPosition(0, new Vector3(-1, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        var canvas = Tests.UI.UIKit.Canvas();
        var label = Tests.UI.UIKit.Rect(canvas.transform, "label", Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<Framebeat.Engine.UI.Text>();
        label.text = "12";
        label.fontSize = 30;
        return new Frame { Sprite = sprite, Line = line, Label = label };
    }

    /// <summary>What changes between two frames; each must change the digest, in place as the engine changes it.</summary>
    public static TheoryData<string, Action<Frame>> Changes => new()
    {
        { "a sprite's colour", f => f.Sprite.color = new Color(1f, 0.5f, 1f) },
        { "a sprite's place", f => f.Sprite.transform.localPosition = new Vector3(0.01f, 0, 0) },
        { "a text's characters, the same count", f => f.Label.text = "13" },
        { "a text's size", f => f.Label.fontSize = 31 },
        { "a line's point", f => f.Line.SetPosition(1, new Vector3(1, 0.2f, 0)) },
        { "a line's colour", f => f.Line.endColor = new Color(0f, 1f, 0f) },
        { "a new sprite", f => new GameObject("more").AddComponent<SpriteRenderer>().sprite = f.Sprite.sprite },
        { "an object switched off", f => f.Sprite.gameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnUnchangedFrameKeepsItsDigestAndAChangeMakesANewOne(string what, Action<Frame> change)
    {
        using var host = new HeadlessHost(800, 600);
        var frame = Build();
        host.Step();
        var first = host.LastFrame.Signature();
        host.Step();
        Assert.NotNull(first);
        Assert.Equal(first, host.LastFrame.Signature());
        change(frame);
        host.Step();
        Assert.True(first != host.LastFrame.Signature(), what);
    }

    [Fact]
    public void TheScreensSizeIsPartOfTheDigest()
    {
        using var host = new HeadlessHost(800, 600);
        Build();
        host.Step();
        var first = host.LastFrame.Signature();
        host.Display.Width = 801;
        host.Step();
        Assert.NotEqual(first, host.LastFrame.Signature());
    }

    [Fact]
    public void AFrameThatDrawsIntoAPictureHasNoDigest()
    {
        using var host = new HeadlessHost(800, 600);
        Build();
        var offscreen = new GameObject("offscreen").AddComponent<Camera>();
        offscreen.orthographicSize = 5;
        offscreen.targetTexture = Texture2D.CreateRenderTarget("target", 64, 64);
        host.Step();
        Assert.Null(host.LastFrame.Signature());
    }
}
