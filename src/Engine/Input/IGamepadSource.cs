using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>The gamepad the backend reads once per frame (the first one connected).</summary>
public interface IGamepadSource
{
    /// <summary>True while a gamepad is connected.</summary>
    bool IsConnected { get; }

    /// <summary>True while the button is held.</summary>
    bool IsDown(GamepadButton button);

    /// <summary>The left stick, each axis from −1 to 1, y up.</summary>
    Vector2 LeftStick { get; }
}
