using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>One finger in one frame. Positions are screen pixels with the origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Position where the finger went down.</summary>
    public Vector2 rawPosition;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    /// <summary>A finger that only plays (a keyboard finger): the UI does not see it.</summary>
    public bool playOnly;

    public override readonly string ToString() => $"touch {fingerId} {phase} at ({position.X:0.#}, {position.Y:0.#})";
}
