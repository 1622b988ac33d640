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
/// first use (see <see cref="Native"/>) and kept on the engine texture's <c>NativeHandle</c>. UI items of the overlay pass draw the
/// same way: quads (images, sliced images) as sprites, text runs with <see cref="Fonts"/>, clip items as the
/// scissor rectangle.
/// </summary>
public sealed class MonoGameRenderBackend(DesktopRenderer renderer) : IRenderBackend, IDrawPreparer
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

    /// <summary>Seconds after which a frame is drawn again even when nothing in it changed (a window uncovered, a driver that lost it).</summary>
    public const double RedrawAfterSeconds = 0.25;

    /// <summary>Whether a frame identical to the one on the screen is left undrawn (see <see cref="DrawList.Signature"/>).</summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>False when the last frame was identical to the one on the screen and was not drawn.</summary>
    public bool LastFrameDrawn { get; private set; } = true;

    /// <summary>Frames left undrawn so far.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Draws the next frame whatever it holds.</summary>
    public void ForceRedraw() => shownSignature = null;

    private ulong? shownSignature;
    private long shownAt;
    private bool pendingDrawn;

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        lastList = list;
        var signature = SkipUnchangedFrames ? list.Signature() : null;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (signature is not null && signature == shownSignature
            && System.Diagnostics.Stopwatch.GetElapsedTime(shownAt, now).TotalSeconds < RedrawAfterSeconds)
        {
            LastFrameDrawn = false;
            FramesSkipped++;
            return;
        }
        LastFrameDrawn = true;
        pendingDrawn = false;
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
        AfterFrame();
        // A picture still being decoded was left out: the next frame, the same list, draws it.
        shownSignature = pendingDrawn ? null : signature;
        shownAt = now;
    }

    private void DrawItem(in DrawItem item, in CameraPass pass)
    {
        switch (item.Kind)
        {
            case DrawKind.Sprite:
            {
                if (Pending(item.Texture))
                {
                    pendingDrawn = true;
                    break;
                }
                var tex = Native(item.Texture);
                var src = Source(item, tex, out var transform);
                var color = ToXna(item.Color);
                if (item.MaskInteraction == SpriteMaskInteraction.None)
                {
                    renderer.DrawQuad(tex, src, transform, color);
                    break;
                }
                var bits = PassBits(item.MaskBits, pass);
                renderer.DrawMaskedQuad(tex, src, transform, color, item.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask, bits);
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
        // FontStashSharp draws from a StringBuilder without a string; this one is reused for every run. A lone surrogate
        // would make it read past the run (it takes a high surrogate and the next unit as one character): U+FFFD instead.
        var text = runText.Clear().AppendValid(chars);
        renderer.DrawText(font, text, topLeft, color, rotation, new Vector2(stretch, size), spacing);
        if (run.Bold)
        {
            var offset = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * MathF.Max(1f, spacing * stretch * 0.5f);
            renderer.DrawText(font, text, topLeft + offset, color, rotation, new Vector2(stretch, size), spacing);
        }
    }

    /// <inheritdoc/>
    public bool PrepareTexture(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Pending(texture))
        {
            return false;
        }
        Native(texture);
        return true;
    }

    /// <inheritdoc/>
    public void PrepareGlyphs(string characters, float pixelSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (Fonts is not { } fonts)
        {
            return;
        }
        // Drawn far outside the window and fully transparent: the font makes the glyphs as it draws, nothing shows.
        var font = fonts.Get(FontChain.PixelKey(pixelSize));
        var text = runText.Clear().AppendValid(characters);
        renderer.DrawText(font, text, new Vector2(-100_000, -100_000), XnaColor.Transparent, 0, Vector2.One, 0);
        renderer.EndFrame();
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
        var src = Source(mask, tex, out var transform);
        renderer.DrawMaskQuad(tex, src, transform, bit, mask.AlphaCutoff);
    }


    /// <summary>Encoded pictures at least this large are decoded on a worker thread; they are not drawn until ready.</summary>
    public const int BackgroundDecodeBytes = 32 * 1024;

    /// <summary>
    /// True while a large encoded picture is still being decoded on a worker thread (its first use as a sprite
    /// starts the decode): such an item is skipped for those frames rather than stall the frame on the decode.
    /// The upload of the decoded pixels happens here, on the game thread, in the frame the decode is done.
    /// </summary>
    private bool Pending(EngineTexture? texture)
    {
        if (texture is null || texture.NativeHandle is XnaTexture
            || (texture.EncodedData is not { Length: >= BackgroundDecodeBytes } && texture.EncodedFile is null))
        {
            return false;
        }
        if (texture.NativeHandle is Task<DecodedPicture?> decoding)
        {
            if (!decoding.IsCompleted)
            {
                return true;
            }
            texture.NativeHandle = null;
            if (decoding.Result is { } picture)
            {
                texture.NativeHandle = Upload(texture, picture);
            }
            else
            {
                BrokenTextures++;
                texture.NativeHandle = renderer.WhitePixel;
            }
            return false;
        }
        var pp = renderer.GraphicsDevice.PresentationParameters;
        texture.NativeHandle = StartDecode(texture, pp.BackBufferWidth, pp.BackBufferHeight);
        return true;
    }

    // Its own method, so that the closure is made only when a decode starts, not on every call of Pending.
    private static Task<DecodedPicture?> StartDecode(EngineTexture texture, int screenWidth, int screenHeight)
    {
        var (name, encoded, file, width, height) = (texture.name, texture.EncodedData, texture.EncodedFile, texture.width, texture.height);
        return Task.Run(() => Decode(name, encoded, file, width, height, screenWidth, screenHeight));
    }

    /// <summary>
    /// The GPU texture of an engine texture, uploaded on first use: an encoded picture is decoded here (large ones
    /// drawn as sprites were decoded on a worker, see <see cref="Pending"/>), its
    /// pixels premultiplied and, when it is larger than the window, shrunk to what the window can show
    /// (<see cref="TexturePixels.FitToScreen"/>; drawn at the same size, through source rectangles scaled to
    /// match); pixels made in code are premultiplied in place. Neither is kept afterwards: the decoded
    /// pixels are dropped at once, the engine texture's <see cref="EngineTexture.Pixels"/> are released,
    /// and after a large upload a background collection returns that memory without waiting for the
    /// collector's own schedule. The encoded file stays, so a picture shrunk for a small window is made
    /// again when the window grows.
    /// </summary>
    public XnaTexture Native(EngineTexture? texture)
    {
        if (texture == null) return renderer.WhitePixel;
        if (texture.NativeHandle is XnaTexture existing && !existing.IsDisposed) return existing;
        XnaTexture? made = null;
        try
        {
            if (texture.EncodedFile is { } file)
            {
                var pp = renderer.GraphicsDevice.PresentationParameters;
                made = Decode(texture.name, null, file, texture.width, texture.height, pp.BackBufferWidth, pp.BackBufferHeight) is { } picture
                    ? Upload(texture, picture)
                    : null;
            }
            else if (texture.EncodedData is { } encoded)
            {
                made = UploadPicture(texture, encoded);
            }
            else if (texture.Pixels is { } pixels && pixels.Length >= texture.width * texture.height * 4)
            {
                TexturePixels.Premultiply(pixels);
                made = new XnaTexture(renderer.GraphicsDevice, texture.width, texture.height);
                made.SetData(pixels, 0, texture.width * texture.height * 4);
                if (!ReferenceEquals(texture, EngineTexture.whiteTexture)) texture.Pixels = null;
                largeUpload |= pixels.Length >= LargeObjectBytes;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a broken file with a plain exception.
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

    /// <summary>Arrays this large live on the large-object heap, which only a full collection frees.</summary>
    private const int LargeObjectBytes = 85_000;

    private bool largeUpload;
    private readonly List<WeakReference<EngineTexture>> shrunk = [];
    private int shrunkForWidth;
    private int shrunkForHeight;

    /// <summary>A picture decoded, premultiplied and fitted to the window, ready to upload.</summary>
    private sealed record DecodedPicture(byte[] Pixels, int Width, int Height, bool Shrunk, bool Large);

    private XnaTexture UploadPicture(EngineTexture texture, byte[] encoded)
    {
        var pp = renderer.GraphicsDevice.PresentationParameters;
        return Upload(texture, DecodePixels(encoded, pp.BackBufferWidth, pp.BackBufferHeight));
    }

    /// <summary>Decodes the encoded bytes, or the file of a huge picture scaled down; a broken file is logged and gives null.</summary>
    private static DecodedPicture? Decode(string name, byte[]? encoded, string? file, int width, int height, int screenWidth, int screenHeight)
    {
        try
        {
            return file is not null ? DecodeScaled(file, width, height, screenWidth, screenHeight) : DecodePixels(encoded!, screenWidth, screenHeight);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError(file is null ? $"texture: cannot decode {name}: {e.Message}" : $"texture: {file} ({width}x{height}) is not shown: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A huge picture (<see cref="PictureHeader.IsHuge"/>) decoded from its file scaled down as it is read, to what the
    /// screen can show (<see cref="TexturePixels.FitToScreen"/>; a JPEG to an eighth of its size at least): the file,
    /// two rows of a PNG or one row of a JPEG's blocks and the result are all the memory it takes.
    /// </summary>
    private static DecodedPicture DecodeScaled(string file, int width, int height, int screenWidth, int screenHeight)
    {
        var (toWidth, toHeight) = TexturePixels.FitToScreen(width, height, screenWidth, screenHeight);
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        Span<byte> signature = stackalloc byte[2];
        stream.ReadExactly(signature);
        stream.Position = 0;
        byte[] pixels;
        if (signature[0] == 0x89)
        {
            pixels = ScaledPngDecoder.Decode(stream, toWidth, toHeight);
            (toWidth, toHeight) = (Math.Min(toWidth, width), Math.Min(toHeight, height));
        }
        else
        {
            pixels = ScaledJpegDecoder.Decode(stream, toWidth, toHeight, out var eighthWidth, out var eighthHeight);
            (toWidth, toHeight) = (Math.Min(toWidth, eighthWidth), Math.Min(toHeight, eighthHeight));
        }
        Debug.Log($"texture: {file} ({width}x{height}) decoded scaled down to {toWidth}x{toHeight}");
        return new DecodedPicture(pixels, toWidth, toHeight, Shrunk: true, Large: pixels.Length >= LargeObjectBytes);
    }

    /// <summary>
    /// Decodes a picture to premultiplied RGBA fitted to the screen. A picture without alpha (a photograph) is decoded
    /// as RGB, a quarter less memory while both the decoder's and the managed copy of the full-size picture exist,
    /// and becomes RGBA as it is shrunk.
    /// </summary>
    private static DecodedPicture DecodePixels(byte[] encoded, int screenWidth, int screenHeight)
    {
        var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(encoded, writable: false));
        bool opaque = info?.ColorComponents is StbImageSharp.ColorComponents.RedGreenBlue or StbImageSharp.ColorComponents.Grey;
        var image = StbImageSharp.ImageResult.FromMemory(encoded, opaque ? StbImageSharp.ColorComponents.RedGreenBlue : StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var pixels = image.Data;
        int channels = opaque ? 3 : 4;
        if (!opaque && image.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha)
            TexturePixels.Premultiply(pixels);
        var (width, height) = TexturePixels.FitToScreen(image.Width, image.Height, screenWidth, screenHeight);
        bool shrunkNow = width != image.Width || height != image.Height;
        if (shrunkNow)
        {
            pixels = TexturePixels.Shrink(pixels, channels, image.Width, image.Height, width, height);
        }
        else if (opaque)
        {
            pixels = TexturePixels.ToRgba(pixels);
        }
        return new DecodedPicture(pixels, width, height, shrunkNow, image.Data.Length >= LargeObjectBytes);
    }

    private XnaTexture Upload(EngineTexture texture, DecodedPicture picture)
    {
        if (picture.Shrunk)
        {
            var pp = renderer.GraphicsDevice.PresentationParameters;
            shrunk.Add(new WeakReference<EngineTexture>(texture));
            shrunkForWidth = Math.Max(shrunkForWidth, pp.BackBufferWidth);
            shrunkForHeight = Math.Max(shrunkForHeight, pp.BackBufferHeight);
        }
        var made = new XnaTexture(renderer.GraphicsDevice, picture.Width, picture.Height);
        made.SetData(picture.Pixels);
        largeUpload |= picture.Large;
        return made;
    }

    /// <summary>
    /// At the end of a frame: hands the pixels of large uploads back (a background collection for the managed
    /// ones, a trim of the C heap for the decoder's and the driver's), and when
    /// the window has grown past what pictures were shrunk for, lets them be made again at the new size.
    /// </summary>
    private void AfterFrame()
    {
        if (largeUpload)
        {
            largeUpload = false;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            NativeMemory.Trim();
        }
        if (shrunk.Count == 0) return;
        var pp = renderer.GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth <= shrunkForWidth && pp.BackBufferHeight <= shrunkForHeight) return;
        shrunkForWidth = shrunkForHeight = 0;
        foreach (var weak in shrunk)
        {
            if (weak.TryGetTarget(out var texture) && texture.NativeHandle is XnaTexture gpu && gpu != renderer.WhitePixel)
            {
                texture.NativeHandle = null;
                gpu.Dispose();
            }
        }
        shrunk.Clear();
    }

    /// <summary>
    /// The source rectangle and transform of a quad of <paramref name="tex"/>: the item's own, or, for a
    /// picture uploaded smaller than its engine texture, the rectangle scaled to the smaller texture and the
    /// transform scaled back, so the quad covers the same pixels of the screen.
    /// </summary>
    private static XnaRect Source(in DrawItem item, XnaTexture tex, out Matrix3x2 transform) =>
        Source(item, tex.Width, tex.Height, out transform);

    /// <inheritdoc cref="Source(in DrawItem, XnaTexture, out Matrix3x2)"/>
    internal static XnaRect Source(in DrawItem item, int textureWidth, int textureHeight, out Matrix3x2 transform)
    {
        transform = item.Transform;
        if (item.Texture == null) return new XnaRect(0, 0, textureWidth, textureHeight);
        var s = item.Source;
        if (textureWidth == item.Texture.width && textureHeight == item.Texture.height)
            return new XnaRect((int)MathF.Round(s.x), (int)MathF.Round(s.y), (int)MathF.Round(s.width), (int)MathF.Round(s.height));
        float fx = textureWidth / (float)item.Texture.width, fy = textureHeight / (float)item.Texture.height;
        var rect = new XnaRect((int)MathF.Round(s.x * fx), (int)MathF.Round(s.y * fy),
            Math.Max(1, (int)MathF.Round(s.width * fx)), Math.Max(1, (int)MathF.Round(s.height * fy)));
        transform = Matrix3x2.CreateScale(s.width / rect.Width, s.height / rect.Height) * item.Transform;
        return rect;
    }

    private static XnaColor ToXna(Color c)
    {
        // Premultiplied alpha, as the renderer blends.
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
