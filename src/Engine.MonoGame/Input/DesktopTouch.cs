using System.Numerics;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>One touch of this frame: pixel position with the origin at the bottom-left of the window.</summary>
public struct DesktopTouch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public DesktopTouchPhase Phase;
}
