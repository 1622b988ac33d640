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
    private bool batchOpen;
    private Pass pass;
    private bool wrap;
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

    private void Use(Pass wanted, bool wantWrap)
    {
        if (batchOpen && pass == wanted && wrap == wantWrap) return;
        Flush();
        pass = wanted;
        wrap = wantWrap;
        var sampler = wantWrap ? SamplerState.LinearWrap : SamplerState.LinearClamp;
        switch (wanted)
        {
            case Pass.MaskWrite:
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
