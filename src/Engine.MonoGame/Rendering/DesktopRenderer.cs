using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>How a sprite treats the sprite masks drawn before it.</summary>
public enum MaskMode
{
    None = 0,
    VisibleInsideMask = 1,
    VisibleOutsideMask = 2,
}

/// <summary>
/// Draws a frame's draw list through <see cref="SpriteBatch"/>: sprites, sprite masks (stencil),
/// lines with width and a scrolling texture, and text, per camera. Consecutive items that share a
/// texture and a state go out in one draw call, so atlased sprites cost one call per atlas page.
/// World items are given in world units (y up) and placed through the current camera; screen items
/// in pixels (top-left origin) over the whole window.
/// </summary>
public sealed class DesktopRenderer
{
    private enum Pass
    {
        Normal,
        MaskWrite,
        Inside,
        Outside,
    }

    private static readonly DepthStencilState MaskWriteState = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
    };

    private static readonly DepthStencilState InsideState = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private static readonly DepthStencilState OutsideState = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private static readonly BlendState NoColorWrite = new() { ColorWriteChannels = ColorWriteChannels.None };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly AlphaTestEffect maskEffect;
    private readonly DepthStencilState?[] maskWriteStates = new DepthStencilState?[8];
    private readonly Dictionary<int, DepthStencilState> maskTestStates = [];
    private bool batchOpen;
    private Pass pass;
    private bool wrap;
    private DepthStencilState? openStencil;
    private Vector2 pixelOffset;
    private OrthoCamera camera;
    private Viewport viewport;
    private float pixelsPerUnit;

    public DesktopRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        maskEffect = new AlphaTestEffect(device) { AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 0, VertexColorEnabled = true };
        WhitePixel = new Texture2D(device, 1, 1);
        WhitePixel.SetData([XnaColor.White]);
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A 1×1 white texture for solid boxes and untextured lines.</summary>
    public Texture2D WhitePixel { get; }

    /// <summary>Top-left of the current pass's viewport in back-buffer pixels.</summary>
    public Vector2 PassOffset => pixelOffset;

    public int ScreenWidth => device.PresentationParameters.BackBufferWidth;
    public int ScreenHeight => device.PresentationParameters.BackBufferHeight;

    public void BeginFrame()
    {
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, ScreenWidth, ScreenHeight);
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Black, 1, 0);
    }

    public void EndFrame() => Flush();

    /// <summary>Starts drawing through a world camera: sets its viewport and clears it when it has a clear colour.</summary>
    public void BeginCamera(in OrthoCamera cam)
    {
        Flush();
        camera = cam;
        pixelOffset = Vector2.Zero;
        viewport = cam.PixelViewport(ScreenWidth, ScreenHeight);
        device.Viewport = viewport;
        pixelsPerUnit = cam.PixelsPerUnit(viewport.Height);
        if (cam.ClearColor is { } clear)
            device.Clear(ClearOptions.Target | ClearOptions.Stencil, clear, 1, 0);
        else
            device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1, 0);
    }

    /// <summary>Starts drawing in screen pixels over the whole window (UI canvases).</summary>
    public void BeginScreen()
    {
        Flush();
        viewport = new Viewport(0, 0, ScreenWidth, ScreenHeight);
        device.Viewport = viewport;
        camera = default;
        pixelsPerUnit = 0;
        pixelOffset = Vector2.Zero;
        device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1, 0);
    }

    /// <summary>
    /// A sprite: <paramref name="source"/> rectangle of <paramref name="texture"/>, pivot as 0..1 of
    /// the rectangle from its bottom-left, placed by its world position, rotation (radians,
    /// counter-clockwise) and scale.
    /// </summary>
    public void DrawSprite(Texture2D texture, XnaRect source, Vector2 pivot, float spritePixelsPerUnit,
        Vector2 position, float rotation, Vector2 scale, XnaColor color, MaskMode mask = MaskMode.None)
    {
        Use(mask == MaskMode.VisibleInsideMask ? Pass.Inside : mask == MaskMode.VisibleOutsideMask ? Pass.Outside : Pass.Normal, false);
        Emit(texture, source, pivot, spritePixelsPerUnit, position, rotation, scale, color);
    }

    /// <summary>A sprite given its world matrix (translation, rotation and scale; no shear).</summary>
    public void DrawSprite(Texture2D texture, XnaRect source, Vector2 pivot, float spritePixelsPerUnit, in Matrix3x2 world,
        XnaColor color, MaskMode mask = MaskMode.None)
    {
        Decompose(world, out var position, out var rotation, out var scale);
        DrawSprite(texture, source, pivot, spritePixelsPerUnit, position, rotation, scale, color, mask);
    }

    /// <summary>A sprite mask: marks the stencil where the sprite's pixels are not transparent.</summary>
    public void DrawMask(Texture2D texture, XnaRect source, Vector2 pivot, float spritePixelsPerUnit, Vector2 position, float rotation, Vector2 scale)
    {
        Use(Pass.MaskWrite, false);
        Emit(texture, source, pivot, spritePixelsPerUnit, position, rotation, scale, XnaColor.White);
    }

    /// <summary>Removes every mask of the current camera (the end of a mask's sorting range).</summary>
    public void ClearMasks()
    {
        Flush();
        device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1, 0);
    }

    /// <summary>
    /// A line through world points with a width at each end (interpolated along the line). With a
    /// texture, it repeats along the line every <paramref name="textureLength"/> world units and is
    /// shifted by <paramref name="textureOffset"/> (in repeats), which scrolls it.
    /// </summary>
    public void DrawLine(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, XnaColor color,
        Texture2D? texture = null, float textureLength = 1, float textureOffset = 0, MaskMode mask = MaskMode.None)
    {
        if (points.Length < 2) return;
        var tex = texture ?? WhitePixel;
        Use(mask == MaskMode.VisibleInsideMask ? Pass.Inside : mask == MaskMode.VisibleOutsideMask ? Pass.Outside : Pass.Normal, texture != null);
        float total = 0;
        for (var i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        if (total <= 0) return;
        float along = 0;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Vector2.Distance(a, b);
            if (length <= 0) continue;
            var mid = (along + length * 0.5f) / total;
            var width = startWidth + (endWidth - startWidth) * mid;
            var pa = ToPixel(a);
            var pb = ToPixel(b);
            var d = pb - pa;
            var angle = MathF.Atan2(d.Y, d.X);
            var lengthPx = d.Length();
            var widthPx = width * (pixelsPerUnit > 0 ? pixelsPerUnit : 1);
            XnaRect src;
            if (texture == null)
            {
                src = new XnaRect(0, 0, 1, 1);
            }
            else
            {
                var repeats = length / Math.Max(1e-6f, textureLength);
                var startU = (textureOffset + along / Math.Max(1e-6f, textureLength)) * tex.Width;
                src = new XnaRect((int)MathF.Round(startU), 0, Math.Max(1, (int)MathF.Round(repeats * tex.Width)), tex.Height);
            }
            batch.Draw(tex, new XnaVector2(pa.X, pa.Y), src, color, angle, new XnaVector2(0, src.Height * 0.5f),
                new XnaVector2(lengthPx / src.Width, widthPx / src.Height), SpriteEffects.None, 0);
            along += length;
        }
    }

    /// <summary>A solid rectangle in screen pixels (top-left origin).</summary>
    public void FillScreenRect(XnaRect rect, XnaColor color)
    {
        Use(Pass.Normal, false);
        batch.Draw(WhitePixel, rect, color);
    }

    /// <summary>A texture region in screen pixels (top-left origin).</summary>
    public void DrawScreenImage(Texture2D texture, XnaRect destination, XnaRect? source, XnaColor color)
    {
        Use(Pass.Normal, false);
        batch.Draw(texture, destination, source, color);
    }

    /// <summary>Text in screen pixels, its top-left corner at <paramref name="position"/>.</summary>
    public void DrawText(SpriteFontBase font, string text, Vector2 position, XnaColor color)
    {
        Use(Pass.Normal, false);
        font.DrawText(batch, text, new XnaVector2(position.X, position.Y), color);
    }

    /// <summary>Text in world units: its top-left corner at a world point, sized in pixels.</summary>
    public void DrawWorldText(SpriteFontBase font, string text, Vector2 worldPosition, XnaColor color)
    {
        var p = ToPixel(worldPosition);
        DrawText(font, text, p, color);
    }

    /// <summary>A world point in pixels of the current viewport.</summary>
    public Vector2 ToPixel(Vector2 world) =>
        pixelsPerUnit > 0 ? camera.WorldToViewportPixel(world, viewport.Width, viewport.Height) : world;

    private void Emit(Texture2D texture, XnaRect source, Vector2 pivot, float spritePixelsPerUnit, Vector2 position, float rotation, Vector2 scale, XnaColor color)
    {
        var p = ToPixel(position);
        var unitsToPixels = pixelsPerUnit > 0 ? pixelsPerUnit / spritePixelsPerUnit : 1f;
        var effects = SpriteEffects.None;
        var sx = scale.X * unitsToPixels;
        var sy = scale.Y * unitsToPixels;
        var px = pivot.X;
        var py = pivot.Y;
        if (sx < 0) { sx = -sx; effects |= SpriteEffects.FlipHorizontally; px = 1 - px; }
        if (sy < 0) { sy = -sy; effects |= SpriteEffects.FlipVertically; py = 1 - py; }
        // Pivot is measured from the bottom-left; SpriteBatch's origin from the top-left, in texels.
        var origin = new XnaVector2(px * source.Width, (1 - py) * source.Height);
        batch.Draw(texture, new XnaVector2(p.X, p.Y), source, color, pixelsPerUnit > 0 ? -rotation : rotation, origin,
            new XnaVector2(sx, sy), effects, 0);
    }

    /// <summary>Starts one pass of a draw list: its viewport in back-buffer pixels (top-left origin), cleared when it has a colour.</summary>
    public void BeginPass(int x, int y, int width, int height, XnaColor? clear)
    {
        Flush();
        var sw = ScreenWidth;
        var sh = ScreenHeight;
        x = Math.Clamp(x, 0, sw);
        y = Math.Clamp(y, 0, sh);
        width = Math.Clamp(width, 1, Math.Max(1, sw - x));
        height = Math.Clamp(height, 1, Math.Max(1, sh - y));
        viewport = new Viewport(x, y, width, height);
        device.Viewport = viewport;
        camera = default;
        pixelsPerUnit = 0;
        pixelOffset = new Vector2(x, y);
        if (clear is { } c)
            device.Clear(ClearOptions.Target | ClearOptions.Stencil, c, 1, 0);
        else
            device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1, 0);
    }

    /// <summary>
    /// A textured quad in back-buffer pixels: <paramref name="transform"/> maps the source rectangle's
    /// pixels (origin at its top-left, y down) to the screen. Rotation, scale and mirroring are kept; shear is dropped.
    /// </summary>
    public void DrawQuad(Texture2D texture, XnaRect source, in Matrix3x2 transform, XnaColor color)
    {
        Use(Pass.Normal, false);
        EmitQuad(texture, source, transform, color);
    }

    /// <summary>A quad drawn only where the stencil has (inside) or lacks (outside) any of <paramref name="maskBits"/>.</summary>
    public void DrawMaskedQuad(Texture2D texture, XnaRect source, in Matrix3x2 transform, XnaColor color, bool inside, int maskBits)
    {
        UseStencil(MaskTestState(inside, maskBits));
        EmitQuad(texture, source, transform, color);
    }

    /// <summary>Writes stencil bit <paramref name="bit"/> (0..7) where the quad's texture alpha exceeds the cutoff.</summary>
    public void DrawMaskQuad(Texture2D texture, XnaRect source, in Matrix3x2 transform, int bit, float alphaCutoff)
    {
        var state = maskWriteStates[bit] ??= new DepthStencilState
        {
            DepthBufferEnable = false,
            StencilEnable = true,
            StencilFunction = CompareFunction.Always,
            StencilPass = StencilOperation.Replace,
            ReferenceStencil = 0xFF,
            StencilWriteMask = 1 << bit,
        };
        var reference = (int)Math.Clamp(alphaCutoff * 255f, 0f, 254f);
        if (!batchOpen || openStencil != state || maskEffect.ReferenceAlpha != reference)
        {
            Flush();
            maskEffect.ReferenceAlpha = reference;
            maskEffect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
            maskEffect.View = XnaMatrix.Identity;
            maskEffect.World = XnaMatrix.Identity;
            batch.Begin(SpriteSortMode.Deferred, NoColorWrite, SamplerState.LinearClamp, state, RasterizerState.CullNone, maskEffect);
            batchOpen = true;
            openStencil = state;
            pass = Pass.MaskWrite;
        }
        EmitQuad(texture, source, transform, XnaColor.White);
    }

    /// <summary>Clears the stencil of the current pass (every mask gone).</summary>
    public void ClearStencil() => ClearMasks();

    /// <summary>A polyline in back-buffer pixels, width and colour interpolated from start to end, the texture stretched along it.</summary>
    public void DrawScreenLine(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, XnaColor startColor, XnaColor endColor,
        Texture2D? texture, Vector2 textureOffset, Vector2 textureScale, DepthStencilState? stencil)
    {
        if (points.Length < 2) return;
        var tex = texture ?? WhitePixel;
        if (stencil != null) UseStencil(stencil, texture != null);
        else Use(Pass.Normal, texture != null);
        float total = 0;
        for (var i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        if (total <= 0) return;
        float along = 0;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1] - pixelOffset;
            var b = points[i] - pixelOffset;
            var d = b - a;
            var length = d.Length();
            if (length <= 0) continue;
            var t0 = along / total;
            var t1 = (along + length) / total;
            var mid = (t0 + t1) * 0.5f;
            var width = startWidth + (endWidth - startWidth) * mid;
            var color = XnaColor.Lerp(startColor, endColor, mid);
            XnaRect src;
            if (texture == null)
            {
                src = new XnaRect(0, 0, 1, 1);
            }
            else
            {
                var u0 = (t0 * textureScale.X + textureOffset.X) * tex.Width;
                var u1 = (t1 * textureScale.X + textureOffset.X) * tex.Width;
                var v0 = textureOffset.Y * tex.Height;
                src = new XnaRect((int)MathF.Round(u0), (int)MathF.Round(v0), Math.Max(1, (int)MathF.Round(u1 - u0)),
                    Math.Max(1, (int)MathF.Round(tex.Height * textureScale.Y)));
            }
            batch.Draw(tex, new XnaVector2(a.X, a.Y), src, color, MathF.Atan2(d.Y, d.X), new XnaVector2(0, src.Height * 0.5f),
                new XnaVector2(length / src.Width, width / src.Height), SpriteEffects.None, 0);
            along += length;
        }
    }

    /// <summary>The stencil test for sprites inside (or outside) any of the given mask bits.</summary>
    public DepthStencilState MaskTestState(bool inside, int maskBits)
    {
        var key = (maskBits & 0xFF) | (inside ? 0x100 : 0);
        if (!maskTestStates.TryGetValue(key, out var state))
        {
            state = new DepthStencilState
            {
                DepthBufferEnable = false,
                StencilEnable = true,
                // (ref & mask) against (stencil & mask) with ref 0: NotEqual passes where any bit is set.
                StencilFunction = inside ? CompareFunction.NotEqual : CompareFunction.Equal,
                StencilPass = StencilOperation.Keep,
                ReferenceStencil = 0,
                StencilMask = maskBits & 0xFF,
                StencilWriteMask = 0,
            };
            maskTestStates[key] = state;
        }
        return state;
    }

    private void UseStencil(DepthStencilState state, bool wantWrap = false)
    {
        if (batchOpen && openStencil == state && pass == Pass.Inside && wrap == wantWrap) return;
        Flush();
        pass = Pass.Inside;
        wrap = wantWrap;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, wantWrap ? SamplerState.LinearWrap : SamplerState.LinearClamp, state, RasterizerState.CullNone);
        batchOpen = true;
        openStencil = state;
    }

    private void EmitQuad(Texture2D texture, XnaRect source, in Matrix3x2 m, XnaColor color)
    {
        var ux = new Vector2(m.M11, m.M12);
        var vy = new Vector2(m.M21, m.M22);
        var sx = ux.Length();
        var rotation = MathF.Atan2(ux.Y, ux.X);
        var sin = MathF.Sin(rotation);
        var cos = MathF.Cos(rotation);
        // The v axis measured along the rotated "down" direction; negative when the quad is mirrored.
        var sy = -vy.X * sin + vy.Y * cos;
        var p = m.Translation - pixelOffset;
        batch.Draw(texture, new XnaVector2(p.X, p.Y), source, color, rotation, XnaVector2.Zero, new XnaVector2(sx, sy), SpriteEffects.None, 0);
    }

    private void Use(Pass wanted, bool wantWrap)
    {
        if (batchOpen && pass == wanted && wrap == wantWrap && (wanted != Pass.Inside || openStencil == InsideState) && (wanted != Pass.MaskWrite || openStencil == MaskWriteState)) return;
        Flush();
        pass = wanted;
        wrap = wantWrap;
        var sampler = wantWrap ? SamplerState.LinearWrap : SamplerState.LinearClamp;
        switch (wanted)
        {
            case Pass.MaskWrite:
                maskEffect.ReferenceAlpha = 0;
                maskEffect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
                maskEffect.View = XnaMatrix.Identity;
                maskEffect.World = XnaMatrix.Identity;
                batch.Begin(SpriteSortMode.Deferred, NoColorWrite, sampler, MaskWriteState, RasterizerState.CullNone, maskEffect);
                break;
            case Pass.Inside:
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, InsideState, RasterizerState.CullNone);
                break;
            case Pass.Outside:
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, OutsideState, RasterizerState.CullNone);
                break;
            default:
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, RasterizerState.CullNone);
                break;
        }
        batchOpen = true;
        openStencil = wanted switch { Pass.MaskWrite => MaskWriteState, Pass.Inside => InsideState, Pass.Outside => OutsideState, _ => null };
    }

    private void Flush()
    {
        if (!batchOpen) return;
        batch.End();
        batchOpen = false;
    }

    private static void Decompose(in Matrix3x2 m, out Vector2 position, out float rotation, out Vector2 scale)
    {
        position = m.Translation;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        rotation = MathF.Atan2(m.M12, m.M11);
        // A mirrored matrix keeps its mirror on the y axis.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sy = -sy;
        scale = new Vector2(sx, sy);
    }
}
