using System.Numerics;
using System.Text;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Framebeat.Engine.Rendering.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// The engine's render backend on the GPU: draws each camera pass of the frame's draw list in order
/// (viewport, clear, then its items in sorting order) through <see cref="DesktopRenderer"/>. Sprite
/// masks of a pass go to stencil bits (one per mask, up to eight per pass; a pass with more masks
/// rewrites the stencil whenever the set of masks an item needs changes). Textures are uploaded on
/// first use and kept on the engine texture's <c>NativeHandle</c>. UI items of the overlay pass draw the
/// same way: quads (images, sliced images) as sprites, text runs with <see cref="Fonts"/>, clip items as the
/// scissor rectangle.
/// </summary>
public sealed class MonoGameRenderBackend(DesktopRenderer renderer) : IRenderBackend
{
    private readonly Vector2[] linePoints = new Vector2[256];
    private readonly StringBuilder runText = new(64);
    private Vector2[] lineBuffer = [];
    private ulong stencilHolds;
    private bool stencilRewrite;

    /// <summary>The fonts UI text runs are drawn with; without them text is skipped.</summary>
    public FontChain? Fonts { get; set; }

    /// <summary>Draws text and custom items that are not the UI's (its text runs and clips are drawn here).</summary>
    public Action<DesktopRenderer, DrawItem>? PayloadDrawer { get; set; }

    /// <summary>Textures that could not be decoded are logged once and drawn white.</summary>
    public int BrokenTextures { get; private set; }

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        lastList = list;
        renderer.BeginFrame();
        foreach (ref readonly var pass in list.PassSpan)
        {
            var vp = pass.PixelViewport;
            renderer.BeginPass((int)MathF.Round(vp.x), (int)MathF.Round(vp.y), (int)MathF.Round(vp.width), (int)MathF.Round(vp.height),
                pass.ClearColor ? ToXna(pass.Background) : null);
            stencilRewrite = pass.MaskCount > 8;
            stencilHolds = 0;
            if (!stencilRewrite)
                for (var m = 0; m < pass.MaskCount; m++)
                    WriteMask(list.Masks[pass.FirstMask + m], m);
            var items = list.Items.AsSpan(pass.FirstItem, pass.ItemCount);
            foreach (ref readonly var item in items)
                DrawItem(item, pass);
        }
        renderer.EndFrame();
    }

    private void DrawItem(in DrawItem item, in CameraPass pass)
    {
        switch (item.Kind)
        {
            case DrawKind.Sprite:
            {
                if (Pending(item.Texture)) break;
                var tex = Native(item.Texture);
                var src = Source(item, tex);
                var color = ToXna(item.Color);
                if (item.MaskInteraction == SpriteMaskInteraction.None)
                {
                    renderer.DrawQuad(tex, src, item.Transform, color);
                    break;
                }
                var bits = PassBits(item.MaskBits, pass);
                renderer.DrawMaskedQuad(tex, src, item.Transform, color, item.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask, bits);
                break;
            }
            case DrawKind.Line when item.Line is { } line:
            {
                var count = Math.Min(line.Count, line.Points.Length);
                if (count < 2) break;
                Span<Vector2> points = count <= linePoints.Length ? linePoints.AsSpan(0, count) : Grow(count);
                line.Points.AsSpan(0, count).CopyTo(points);
                if (line.Loop && count + 1 <= linePoints.Length)
                {
                    linePoints[count] = line.Points[0];
                    points = linePoints.AsSpan(0, count + 1);
                }
                var stencil = item.MaskInteraction == SpriteMaskInteraction.None ? null
                    : renderer.MaskTestState(item.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask, PassBits(item.MaskBits, pass));
                renderer.DrawScreenLine(points, line.StartWidth, line.EndWidth, ToXna(line.StartColor), ToXna(line.EndColor),
                    item.Texture != null ? Native(item.Texture) : null, line.TextureOffset, line.TextureScale, stencil);
                break;
            }
            case DrawKind.Text when item.Payload is TextRun run:
                DrawRun(item, run);
                break;
            case DrawKind.Custom when item.Payload is UIClip clip:
                renderer.SetClip(clip.Enabled ? ScissorRect(clip.ScreenRect) : null);
                break;
            case DrawKind.Text or DrawKind.Custom:
                PayloadDrawer?.Invoke(renderer, item);
                break;
        }
    }

    /// <summary>
    /// One run of UI text: its top-left at <c>Transform(X, Y)</c>, at <c>FontSize × scale</c> pixels, rasterised at
    /// the whole pixel size and stretched to the width the layout gave it, so what is drawn spans exactly
    /// what was measured. Bold draws a second stroke beside the first.
    /// </summary>
    private void DrawRun(in DrawItem item, TextRun run)
    {
        var fonts = Fonts;
        var chars = run.Chars;
        if (fonts == null || chars.Length == 0) return;
        var m = item.Transform;
        var scale = new Vector2(m.M11, m.M12).Length();
        var pixelSize = run.FontSize * scale;
        if (!(pixelSize > 0.5f)) return;
        var placement = fonts.Place(chars, run.Width * scale, pixelSize, run.Bold);
        var font = fonts.Get(placement.PixelKey);
        var topLeft = Vector2.Transform(new Vector2(run.X, run.Y), m) - renderer.PassOffset;
        var rotation = MathF.Atan2(m.M12, m.M11);
        var stretch = placement.Scale.X;
        var size = placement.Scale.Y;
        var spacing = placement.Spacing;
        var color = ToXna(item.Color);
        // FontStashSharp draws from a StringBuilder without a string; this one is reused for every run.
        var text = runText.Clear().Append(chars);
        renderer.DrawText(font, text, topLeft, color, rotation, new Vector2(stretch, size), spacing);
        if (run.Bold)
        {
            var offset = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * MathF.Max(1f, spacing * stretch * 0.5f);
            renderer.DrawText(font, text, topLeft + offset, color, rotation, new Vector2(stretch, size), spacing);
        }
    }

    private static XnaRect ScissorRect(Rect r)
    {
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(r.yMin);
        return new XnaRect(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y0));
    }

    private Span<Vector2> Grow(int count)
    {
        if (lineBuffer.Length < count) lineBuffer = new Vector2[count];
        return lineBuffer.AsSpan(0, count);
    }

    /// <summary>The item's masks as stencil bits of its pass; with more than eight masks, rewrites bit 0 as the union it needs.</summary>
    private int PassBits(ulong maskBits, in CameraPass pass)
    {
        var local = pass.FirstMask >= 64 ? 0 : maskBits >> pass.FirstMask;
        if (!stencilRewrite) return (int)(local & 0xFF);
        if (local != stencilHolds)
        {
            renderer.ClearStencil();
            for (var m = 0; m < pass.MaskCount && m < 64; m++)
                if ((local & (1UL << m)) != 0)
                    WriteMask(lastList!.Masks[pass.FirstMask + m], 0);
            stencilHolds = local;
        }
        return 1;
    }

    private DrawList? lastList;

    private void WriteMask(in DrawItem mask, int bit)
    {
        var tex = Native(mask.Texture);
        renderer.DrawMaskQuad(tex, Source(mask, tex), mask.Transform, bit, mask.AlphaCutoff);
    }

    private static XnaRect Source(in DrawItem item, XnaTexture tex) =>
        item.Texture == null
            ? new XnaRect(0, 0, tex.Width, tex.Height)
            : new XnaRect((int)MathF.Round(item.Source.x), (int)MathF.Round(item.Source.y), (int)MathF.Round(item.Source.width), (int)MathF.Round(item.Source.height));

    /// <summary>Encoded pictures at least this large are decoded on a worker thread; they are not drawn until ready.</summary>
    public const int BackgroundDecodeBytes = 32 * 1024;

    /// <summary>
    /// True while a large encoded picture is still being decoded on a worker thread (its first use starts the
    /// decode): such an item is skipped for those frames rather than stall the frame on the decode.
    /// </summary>
    private bool Pending(EngineTexture? texture)
    {
        if (texture is null || texture.NativeHandle is XnaTexture || texture.EncodedData is not { Length: >= BackgroundDecodeBytes } encoded)
        {
            return false;
        }
        if (texture.NativeHandle is Task<XnaTexture?> decoding)
        {
            if (!decoding.IsCompleted)
            {
                return true;
            }
            texture.NativeHandle = decoding.Result;
            if (decoding.Result is null)
            {
                BrokenTextures++;
                texture.NativeHandle = renderer.WhitePixel;
            }
            return false;
        }
        var device = renderer.GraphicsDevice;
        var name = texture.name;
        texture.NativeHandle = Task.Run(() =>
        {
            try
            {
                using var stream = new MemoryStream(encoded, false);
                return (XnaTexture?)XnaTexture.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
            {
                Debug.LogError($"texture: cannot decode {name}: {e.Message}");
                return null;
            }
        });
        return true;
    }

    /// <summary>The GPU texture of an engine texture, uploaded from its encoded file or raw pixels on first use.</summary>
    public XnaTexture Native(EngineTexture? texture)
    {
        if (texture == null) return renderer.WhitePixel;
        if (texture.NativeHandle is XnaTexture existing && !existing.IsDisposed) return existing;
        XnaTexture? made = null;
        try
        {
            if (texture.EncodedData is { } encoded)
            {
                using var stream = new MemoryStream(encoded, false);
                made = XnaTexture.FromStream(renderer.GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
            }
            else if (texture.Pixels is { } pixels && pixels.Length >= texture.width * texture.height * 4)
            {
                made = new XnaTexture(renderer.GraphicsDevice, texture.width, texture.height);
                var premultiplied = new XnaColor[texture.width * texture.height];
                for (var i = 0; i < premultiplied.Length; i++)
                {
                    var a = pixels[4 * i + 3];
                    premultiplied[i] = new XnaColor(pixels[4 * i] * a / 255, pixels[4 * i + 1] * a / 255, pixels[4 * i + 2] * a / 255, a);
                }
                made.SetData(premultiplied);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Debug.LogError($"texture: cannot decode {texture.name}: {e.Message}");
        }
        if (made == null)
        {
            BrokenTextures++;
            texture.NativeHandle = renderer.WhitePixel;
            return renderer.WhitePixel;
        }
        texture.NativeHandle = made;
        return made;
    }

    private static XnaColor ToXna(Color c)
    {
        // Premultiplied alpha, as the renderer blends.
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
