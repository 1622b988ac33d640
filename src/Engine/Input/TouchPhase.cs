namespace Framebeat.Engine.Input;

/// <summary>Phase of a touch, numbered as the platform numbers it.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
