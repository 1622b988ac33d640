using System.Numerics;
using Framebeat.Engine.Input;
using PlayerIndex = Microsoft.Xna.Framework.PlayerIndex;
using Microsoft.Xna.Framework.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// The first gamepad as MonoGame's <see cref="GamePad"/> reads it, once per frame (nothing while the window has no
/// focus). Its buttons and left stick are the engine's gamepad: the menus' focus and, in a play, fingers.
/// </summary>
public sealed class DesktopGamepad : IGamepadSource
{
    private GamePadState state;
    private bool connected;

    public bool IsConnected => connected;

    public Vector2 LeftStick => connected ? new Vector2(state.ThumbSticks.Left.X, state.ThumbSticks.Left.Y) : Vector2.Zero;

    public void Poll(bool hasFocus)
    {
        bool was = connected;
        state = hasFocus ? GamePad.GetState(PlayerIndex.One) : default;
        connected = state.IsConnected;
        if (connected != was && hasFocus)
        {
            Debug.Log(connected ? "input: a gamepad is connected" : "input: the gamepad is gone");
        }
    }

    public bool IsDown(GamepadButton button) => connected && button switch
    {
        GamepadButton.A => state.Buttons.A == ButtonState.Pressed,
        GamepadButton.B => state.Buttons.B == ButtonState.Pressed,
        GamepadButton.X => state.Buttons.X == ButtonState.Pressed,
        GamepadButton.Y => state.Buttons.Y == ButtonState.Pressed,
        GamepadButton.LeftShoulder => state.Buttons.LeftShoulder == ButtonState.Pressed,
        GamepadButton.RightShoulder => state.Buttons.RightShoulder == ButtonState.Pressed,
        GamepadButton.Back => state.Buttons.Back == ButtonState.Pressed,
        GamepadButton.Start => state.Buttons.Start == ButtonState.Pressed,
        GamepadButton.LeftStick => state.Buttons.LeftStick == ButtonState.Pressed,
        GamepadButton.RightStick => state.Buttons.RightStick == ButtonState.Pressed,
        GamepadButton.DPadUp => state.DPad.Up == ButtonState.Pressed,
        GamepadButton.DPadDown => state.DPad.Down == ButtonState.Pressed,
        GamepadButton.DPadLeft => state.DPad.Left == ButtonState.Pressed,
        GamepadButton.DPadRight => state.DPad.Right == ButtonState.Pressed,
        GamepadButton.LeftTrigger => state.Triggers.Left > 0.5f,
        GamepadButton.RightTrigger => state.Triggers.Right > 0.5f,
        _ => false,
    };
}
