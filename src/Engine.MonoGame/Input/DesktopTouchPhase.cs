namespace Framebeat.Engine.MonoGame.Input;

/// <summary>Touch phases in the platform's numbering.</summary>
public enum DesktopTouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
