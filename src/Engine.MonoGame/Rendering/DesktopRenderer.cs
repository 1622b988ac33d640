using System.Numerics;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// The GPU side of drawing, through <see cref="SpriteBatch"/>: textured quads, quads tested against
/// stencil mask bits, mask shapes written to the stencil (alpha-tested), lines with width, colour
/// and a scrolling texture, and FontStashSharp text, optionally clipped to a scissor rectangle, all in back-buffer pixels (top-left origin)
/// within the current pass's viewport. Consecutive items that share a texture and a state go out in
/// one draw call; a change of stencil state, sampler or mask effect starts a new batch.
/// Colours are premultiplied, as the blending expects.
/// </summary>
public sealed class DesktopRenderer
{
    private static readonly BlendState NoColorWrite = new() { ColorWriteChannels = ColorWriteChannels.None };
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly AlphaTestEffect maskEffect;
    private readonly DepthStencilState?[] maskWriteStates = new DepthStencilState?[8];
    private readonly Dictionary<int, DepthStencilState> maskTestStates = [];
    private bool batchOpen;
    private DepthStencilState? openStencil;
    private bool openWrap;
    private bool openMaskWrite;
    private bool openClipped;
    private bool clipped;
    private Viewport viewport;
    private Vector2 pixelOffset;

    public DesktopRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        maskEffect = new AlphaTestEffect(device) { AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 0, VertexColorEnabled = true };
        WhitePixel = new Texture2D(device, 1, 1);
        WhitePixel.SetData([XnaColor.White]);
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A 1×1 white texture for solid quads and untextured lines.</summary>
    public Texture2D WhitePixel { get; }

    /// <summary>Top-left of the current pass's viewport in back-buffer pixels.</summary>
    public Vector2 PassOffset => pixelOffset;

    public int ScreenWidth => device.PresentationParameters.BackBufferWidth;
    public int ScreenHeight => device.PresentationParameters.BackBufferHeight;

    /// <summary>Starts a frame: the whole back buffer cleared to black, stencil to zero.</summary>
    public void BeginFrame()
    {
        device.SetRenderTarget(null);
        viewport = new Viewport(0, 0, ScreenWidth, ScreenHeight);
        device.Viewport = viewport;
        pixelOffset = Vector2.Zero;
        clipped = false;
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Black, 1, 0);
    }

    public void EndFrame() => Flush();

    /// <summary>Starts one pass: its viewport in back-buffer pixels (top-left origin), cleared when it has a colour; stencil cleared.</summary>
    public void BeginPass(int x, int y, int width, int height, XnaColor? clear)
    {
        Flush();
        var sw = ScreenWidth;
        var sh = ScreenHeight;
        x = Math.Clamp(x, 0, Math.Max(0, sw - 1));
        y = Math.Clamp(y, 0, Math.Max(0, sh - 1));
        width = Math.Clamp(width, 1, Math.Max(1, sw - x));
        height = Math.Clamp(height, 1, Math.Max(1, sh - y));
        viewport = new Viewport(x, y, width, height);
        device.Viewport = viewport;
        pixelOffset = new Vector2(x, y);
        clipped = false;
        if (clear is { } c)
            device.Clear(ClearOptions.Target | ClearOptions.Stencil, c, 1, 0);
        else
            device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1, 0);
    }

    /// <summary>
    /// A textured quad: <paramref name="transform"/> maps the source rectangle's pixels (origin at its
    /// top-left, y down) to the screen. Rotation, scale and mirroring are kept; shear is dropped.
    /// </summary>
    public void DrawQuad(Texture2D texture, XnaRect source, in Matrix3x2 transform, XnaColor color)
    {
        Use(null, false);
        EmitQuad(texture, source, transform, color);
    }

    /// <summary>A quad drawn only where the stencil has (inside) or lacks (outside) any of <paramref name="maskBits"/>.</summary>
    public void DrawMaskedQuad(Texture2D texture, XnaRect source, in Matrix3x2 transform, XnaColor color, bool inside, int maskBits)
    {
        Use(MaskTestState(inside, maskBits), false);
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
        if (!batchOpen || !openMaskWrite || openStencil != state || maskEffect.ReferenceAlpha != reference)
        {
            Flush();
            maskEffect.ReferenceAlpha = reference;
            maskEffect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
            maskEffect.View = XnaMatrix.Identity;
            maskEffect.World = XnaMatrix.Identity;
            batch.Begin(SpriteSortMode.Deferred, NoColorWrite, SamplerState.LinearClamp, state, clipped ? Scissored : RasterizerState.CullNone, maskEffect);
            batchOpen = true;
            openClipped = clipped;
            openStencil = state;
            openWrap = false;
            openMaskWrite = true;
        }
        EmitQuad(texture, source, transform, XnaColor.White);
    }

    /// <summary>Clears the stencil of the current pass (every mask gone).</summary>
    public void ClearStencil()
    {
        Flush();
        device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1, 0);
    }

    /// <summary>
    /// A polyline, width and colour interpolated from start to end; a texture is stretched along the
    /// whole line, repeated <c>textureScale.X</c> times and shifted by <paramref name="textureOffset"/>
    /// (in repeats), which scrolls it. <paramref name="stencil"/> is a mask test or null.
    /// </summary>
    public void DrawScreenLine(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, XnaColor startColor, XnaColor endColor,
        Texture2D? texture, Vector2 textureOffset, Vector2 textureScale, DepthStencilState? stencil)
    {
        if (points.Length < 2) return;
        var tex = texture ?? WhitePixel;
        Use(stencil, texture != null);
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

    /// <summary>Text with its top-left corner at <paramref name="position"/> (pixels of the current pass).</summary>
    public void DrawText(SpriteFontBase font, string text, Vector2 position, XnaColor color) =>
        DrawText(font, text, position, color, 0, Vector2.One, 0);

    /// <summary>
    /// Text with its top-left corner at <paramref name="position"/> (pixels of the current pass), turned by
    /// <paramref name="rotation"/> radians about that corner, stretched by <paramref name="scale"/>, with
    /// <paramref name="characterSpacing"/> extra pixels after each character.
    /// </summary>
    public void DrawText(SpriteFontBase font, string text, Vector2 position, XnaColor color, float rotation, Vector2 scale, float characterSpacing)
    {
        ArgumentNullException.ThrowIfNull(font);
        Use(null, false);
        font.DrawText(batch, text, new XnaVector2(position.X, position.Y), color, rotation, XnaVector2.Zero, new XnaVector2(scale.X, scale.Y),
            0, characterSpacing);
    }

    /// <inheritdoc cref="DrawText(SpriteFontBase, string, Vector2, XnaColor, float, Vector2, float)"/>
    public void DrawText(SpriteFontBase font, StringBuilder text, Vector2 position, XnaColor color, float rotation, Vector2 scale, float characterSpacing)
    {
        ArgumentNullException.ThrowIfNull(font);
        Use(null, false);
        font.DrawText(batch, text, new XnaVector2(position.X, position.Y), color, rotation, XnaVector2.Zero, new XnaVector2(scale.X, scale.Y),
            0, characterSpacing);
    }

    /// <summary>
    /// Clips what follows to <paramref name="screenRect"/> (back-buffer pixels, top-left origin, within the
    /// current pass) through the scissor test; null stops clipping.
    /// </summary>
    public void SetClip(XnaRect? screenRect)
    {
        Flush();
        if (screenRect is not { } r)
        {
            clipped = false;
            return;
        }
        var x0 = Math.Clamp(r.Left, viewport.X, viewport.X + viewport.Width);
        var y0 = Math.Clamp(r.Top, viewport.Y, viewport.Y + viewport.Height);
        var x1 = Math.Clamp(r.Right, x0, viewport.X + viewport.Width);
        var y1 = Math.Clamp(r.Bottom, y0, viewport.Y + viewport.Height);
        device.ScissorRectangle = new XnaRect(x0, y0, x1 - x0, y1 - y0);
        clipped = true;
    }

    /// <summary>The stencil test for items inside (or outside) any of the given mask bits (cached per combination).</summary>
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

    private void Use(DepthStencilState? stencil, bool wrap)
    {
        if (batchOpen && !openMaskWrite && openStencil == stencil && openWrap == wrap && openClipped == clipped) return;
        Flush();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp,
            stencil ?? DepthStencilState.None, clipped ? Scissored : RasterizerState.CullNone);
        batchOpen = true;
        openClipped = clipped;
        openStencil = stencil;
        openWrap = wrap;
        openMaskWrite = false;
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

    private void Flush()
    {
        if (!batchOpen) return;
        batch.End();
        batchOpen = false;
    }
}
