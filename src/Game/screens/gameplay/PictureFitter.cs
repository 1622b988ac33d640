using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;

namespace Scenes.Gameplay;

/// <summary>Scales the song picture to cover the main camera's view (and the dimming overlay to match), whenever the picture changes.</summary>
public sealed class PictureFitter : Behaviour
{
    public SpriteRenderer picture = null!;
    public SpriteRenderer? overlay;
    public Camera? viewCamera;
    private Sprite? fitted;
    private int fittedWidth;
    private int fittedHeight;

    protected override void LateUpdate()
    {
        var sprite = picture.sprite;
        var camera = viewCamera;
        if (sprite is null || camera is null || (ReferenceEquals(sprite, fitted) && fittedWidth == Screen.width && fittedHeight == Screen.height))
        {
            return;
        }
        fitted = sprite;
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        float viewH = camera.orthographicSize * 2f, viewW = viewH * camera.aspect;
        var size = sprite.size;
        float s = MathF.Max(viewW / size.X, viewH / size.Y);
        picture.transform.localScale = new Vector3(s, s, 1);
        if (overlay is not null)
        {
            overlay.transform.localScale = new Vector3(viewW * 1.05f, viewH * 1.05f, 1);
        }
    }
}
