using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// How the UI reaches the backend. Every enabled root canvas appends its items to the frame's overlay pass (see
/// <see cref="RenderSystem.AddOverlay"/>), canvases in increasing <see cref="Canvas.sortingOrder"/>, elements in
/// hierarchy order (parents before children, siblings in order); the backend draws the pass in list order.
/// All coordinates are back-buffer pixels, origin top-left, y down. Three kinds of item appear:
/// <list type="bullet">
/// <item><see cref="DrawKind.Sprite"/>: a screen quad (images, raw images, each of the nine parts of a sliced image,
/// carets). <see cref="DrawItem.Texture"/> (<see cref="Texture2D.whiteTexture"/> for plain colour),
/// <see cref="DrawItem.Source"/> (texture pixels, origin top-left), corners, <see cref="DrawItem.Transform"/>
/// (source pixel → screen) and the final <see cref="DrawItem.Color"/> (group alpha included), exactly as world sprites.</item>
/// <item><see cref="DrawKind.Text"/>: one run of text in one style. <see cref="DrawItem.Payload"/> is a
/// <see cref="TextRun"/>; <see cref="DrawItem.Transform"/> maps the text's layout units to the screen; the run's
/// top-left is <c>Transform(run.X, run.Y)</c> and its pixel size <c>run.FontSize × scale</c>, scale being the length
/// of the transform's first row; <see cref="DrawItem.Color"/> is the run's final colour. Corners bound the run on screen.</item>
/// <item><see cref="DrawKind.Custom"/> with a <see cref="UIClip"/> payload: from this item on, clip to
/// <see cref="UIClip.ScreenRect"/> (when <see cref="UIClip.Enabled"/>) or stop clipping. A SpriteBatch backend ends
/// its batch and sets the scissor rectangle. Nested clips are already intersected.</item>
/// </list>
/// Payload objects are owned by the elements and reused from frame to frame.
/// </summary>
public static class UIDrawItems
{
    /// <summary>True for a clip item; <paramref name="clip"/> is its payload.</summary>
    public static bool IsClip(in DrawItem item, out UIClip clip)
    {
        if (item.Kind == DrawKind.Custom && item.Payload is UIClip c)
        {
            clip = c;
            return true;
        }
        clip = null!;
        return false;
    }

    /// <summary>True for a text item; <paramref name="run"/> is its payload.</summary>
    public static bool IsText(in DrawItem item, out TextRun run)
    {
        if (item.Kind == DrawKind.Text && item.Payload is TextRun r)
        {
            run = r;
            return true;
        }
        run = null!;
        return false;
    }
}
