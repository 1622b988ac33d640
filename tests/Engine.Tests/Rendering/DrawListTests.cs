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
