using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// Keeps a picture covering its parent's rectangle whatever the window's shape: the image is sized to the smallest
/// rectangle of the picture's shape that covers the parent, centred on it (what reaches beyond the window is not
/// seen). Without a picture the image fills the parent.
/// </summary>
public sealed class CoverImage : Behaviour
{
    public Image image = null!;

    private Sprite? fitted;
    private Vector2 fittedFor = new(-1f, -1f);

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the image for its picture and its parent now.</summary>
    public void Fit()
    {
        if (image is null || transform.parent is not RectTransform parent || transform is not RectTransform rect)
        {
            return;
        }
        var room = parent.rect.size;
        var sprite = image.sprite;
        if (ReferenceEquals(sprite, fitted) && room == fittedFor)
        {
            return;
        }
        fitted = sprite;
        fittedFor = room;
        var size = room;
        if (sprite is not null && sprite.rect.width > 0f && sprite.rect.height > 0f && room.X > 0f && room.Y > 0f)
        {
            float scale = MathF.Max(room.X / sprite.rect.width, room.Y / sprite.rect.height);
            size = new Vector2(sprite.rect.width * scale, sprite.rect.height * scale);
        }
        Place.Center(size).ApplyTo(rect);
    }
}
