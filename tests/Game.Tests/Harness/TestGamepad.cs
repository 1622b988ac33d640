using System.Numerics;
using Framebeat.Engine.Input;

namespace Framebeat.Game.Tests;

/// <summary>A connected gamepad whose buttons and stick the test sets.</summary>
internal sealed class TestGamepad : IGamepadSource
{
    public HashSet<GamepadButton> Down { get; } = new();

    public bool IsConnected => true;

    public bool IsDown(GamepadButton button) => Down.Contains(button);

    public Vector2 LeftStick { get; set; }
}
