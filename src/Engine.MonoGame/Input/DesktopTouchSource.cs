using Framebeat.Engine.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>The engine's touch source over the desktop input: the mouse finger and every touch-screen finger.</summary>
public sealed class DesktopTouchSource(DesktopInput input) : ITouchSource
{
    public void Poll(double time, List<TouchContact> contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        foreach (ref readonly var t in input.Touches)
        {
            contacts.Add(new TouchContact
            {
                id = t.FingerId,
                position = t.Position,
                down = t.Phase is not (DesktopTouchPhase.Ended or DesktopTouchPhase.Canceled),
                canceled = t.Phase == DesktopTouchPhase.Canceled,
                phase = (TouchPhase)(int)t.Phase,
            });
        }
    }
}
