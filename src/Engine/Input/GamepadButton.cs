namespace Framebeat.Engine.Input;

/// <summary>The buttons of a gamepad laid out like the common controllers (A at the bottom of the face buttons).</summary>
public enum GamepadButton
{
    A = 0,
    B = 1,
    X = 2,
    Y = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    LeftStick = 8,
    RightStick = 9,
    DPadUp = 10,
    DPadDown = 11,
    DPadLeft = 12,
    DPadRight = 13,
    LeftTrigger = 14,
    RightTrigger = 15,
}
