using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>
/// The pointer (left mouse button) as one finger. The backend calls <see cref="Set"/> every frame with the
/// button state and the position in screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerTouchSource : ITouchSource
{
    private bool down;
    private bool wasDown;
    private Vector2 position;

    public void Set(bool buttonDown, Vector2 pixelPosition)
    {
        down = buttonDown;
        position = pixelPosition;
    }

    public void Poll(double time, List<TouchContact> contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        if (down || wasDown)
        {
            contacts.Add(new TouchContact { id = 0, position = position, down = down });
        }
        wasDown = down;
    }
}
