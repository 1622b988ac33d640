using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>The current engine's input snapshot.</summary>
public static class Input
{
    private static InputSystem System => EngineRuntime.Current.Input;

    /// <summary>Number of touches this frame.</summary>
    public static int touchCount => System.TouchCount;

    /// <summary>Touch <paramref name="index"/> of this frame (0 ≤ index &lt; touchCount).</summary>
    public static Touch GetTouch(int index) => System.GetTouch(index);

    public static bool GetKey(Key key) => System.GetKey(key);

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    public static string inputString => System.InputString;

    public static bool GetButton(GamepadButton button) => System.GetButton(button);

    public static bool GetButtonDown(GamepadButton button) => System.GetButtonDown(button);

    public static bool GetButtonUp(GamepadButton button) => System.GetButtonUp(button);

    /// <summary>The mouse wheel's turn this frame, in notches.</summary>
    public static Vector2 mouseScrollDelta => System.ScrollDelta;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 mousePosition => System.MousePosition;

    public static bool mousePresent => System.MousePresent;
}
