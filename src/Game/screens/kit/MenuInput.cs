using System.Numerics;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Input;

namespace Scenes.PublicScripts;

/// <summary>
/// The menus' actions of one frame, from the keyboard (the player's menu keys of <see cref="ControlKeys"/>, Tab and
/// Shift+Tab, Space beside the confirm key) and the first gamepad (D-pad and left stick, A, B, Start, the
/// shoulders). A direction held down repeats, after <see cref="RepeatDelay"/> every <see cref="RepeatInterval"/>.
/// </summary>
public sealed class MenuInput
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.38f;
    public const float RepeatInterval = 0.075f;

    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.55f;

    private static readonly int ActionCount = Enum.GetValues<MenuAction>().Length;

    private readonly bool[] pressed = new bool[ActionCount];
    private readonly bool[] held = new bool[ActionCount];
    private readonly float[] heldFor = new float[ActionCount];
    private readonly bool[] fromPad = new bool[ActionCount];
    private readonly Key[] keys = new Key[ActionCount];
    private ControlKeys? keysFrom;
    private bool keysResolved;

    /// <summary>True when the action was asked for this frame (first press or a repeat).</summary>
    public bool Pressed(MenuAction action) => pressed[(int)action];

    /// <summary>True when any action was asked for this frame.</summary>
    public bool Any { get; private set; }

    /// <summary>True when this frame's actions came from the gamepad.</summary>
    public bool FromGamepad { get; private set; }

    /// <summary>The key the player has for <paramref name="action"/> (Tab for Next and Previous, Esc for Pause).</summary>
    public Key KeyOf(MenuAction action)
    {
        Resolve(PlaySettingsKeys());
        return keys[(int)action];
    }

    /// <summary>Reads the frame's actions from <paramref name="input"/>.</summary>
    public void Poll(InputSystem input, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        Resolve(PlaySettingsKeys());
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var stick = input.GamepadLeftStick;
        Any = false;
        FromGamepad = false;
        for (int i = 0; i < ActionCount; i++)
        {
            var action = (MenuAction)i;
            bool keyDown = action switch
            {
                MenuAction.Next => input.GetKey(Key.Tab) && !shift,
                MenuAction.Previous => input.GetKey(Key.Tab) && shift,
                MenuAction.Confirm => input.GetKey(keys[i]) || input.GetKey(Key.Space),
                MenuAction.Pause => false,
                _ => input.GetKey(keys[i]),
            };
            // A key let go and pressed again between two frames is a new press, though both frames find it held.
            bool keyPressed = action switch
            {
                MenuAction.Next => input.GetKeyDown(Key.Tab) && !shift,
                MenuAction.Previous => input.GetKeyDown(Key.Tab) && shift,
                MenuAction.Confirm => input.GetKeyDown(keys[i]) || input.GetKeyDown(Key.Space),
                MenuAction.Pause => false,
                _ => input.GetKeyDown(keys[i]),
            };
            bool padDown = PadDown(input, action, stick);
            bool down = keyDown || padDown;
            bool repeats = action is MenuAction.Up or MenuAction.Down or MenuAction.Left or MenuAction.Right;
            bool fire = false;
            if (down && (!held[i] || keyPressed))
            {
                fire = true;
                heldFor[i] = 0f;
            }
            else if (down && repeats)
            {
                float before = heldFor[i];
                heldFor[i] += deltaTime;
                // One repeat each time the held time passes the delay plus a whole number of intervals.
                if (heldFor[i] >= RepeatDelay)
                {
                    fire = before < RepeatDelay || (int)((heldFor[i] - RepeatDelay) / RepeatInterval) != (int)((before - RepeatDelay) / RepeatInterval);
                }
            }
            held[i] = down;
            pressed[i] = fire;
            if (fire)
            {
                Any = true;
                fromPad[i] = padDown && !keyDown;
                FromGamepad |= fromPad[i];
            }
        }
    }

    /// <summary>Forgets the keys read from the settings (after the player rebound one).</summary>
    public void Rebind() => keysResolved = false;

    private static bool PadDown(InputSystem input, MenuAction action, Vector2 stick) => action switch
    {
        MenuAction.Up => input.GetButton(GamepadButton.DPadUp) || stick.Y > StickThreshold,
        MenuAction.Down => input.GetButton(GamepadButton.DPadDown) || stick.Y < -StickThreshold,
        MenuAction.Left => input.GetButton(GamepadButton.DPadLeft) || stick.X < -StickThreshold,
        MenuAction.Right => input.GetButton(GamepadButton.DPadRight) || stick.X > StickThreshold,
        MenuAction.Confirm => input.GetButton(GamepadButton.A),
        MenuAction.Back => input.GetButton(GamepadButton.B),
        MenuAction.Pause => input.GetButton(GamepadButton.Start),
        MenuAction.PageLeft => input.GetButton(GamepadButton.LeftShoulder),
        MenuAction.PageRight => input.GetButton(GamepadButton.RightShoulder),
        _ => false,
    };

    private static ControlKeys? PlaySettingsKeys() => Persistent.PlaySettings.Current.controls;

    private void Resolve(ControlKeys? chosen)
    {
        if (keysResolved && ReferenceEquals(chosen, keysFrom))
        {
            return;
        }
        keysResolved = true;
        keysFrom = chosen;
        var defaults = new ControlKeys();
        keys[(int)MenuAction.Up] = KeyNamed(chosen?.up, defaults.up);
        keys[(int)MenuAction.Down] = KeyNamed(chosen?.down, defaults.down);
        keys[(int)MenuAction.Left] = KeyNamed(chosen?.left, defaults.left);
        keys[(int)MenuAction.Right] = KeyNamed(chosen?.right, defaults.right);
        keys[(int)MenuAction.Confirm] = KeyNamed(chosen?.confirm, defaults.confirm);
        keys[(int)MenuAction.Back] = KeyNamed(chosen?.back, defaults.back);
        keys[(int)MenuAction.PageLeft] = KeyNamed(chosen?.pageLeft, defaults.pageLeft);
        keys[(int)MenuAction.PageRight] = KeyNamed(chosen?.pageRight, defaults.pageRight);
        keys[(int)MenuAction.Next] = Key.Tab;
        keys[(int)MenuAction.Previous] = Key.Tab;
        // Pause has no key: Esc is Back, and a play's Back pauses.
        keys[(int)MenuAction.Pause] = Key.Escape;
    }

    /// <summary>The key of an engine key name, or the default's when the name is missing or names no key.</summary>
    public static Key KeyNamed(string? name, string fallback)
    {
        if (name is not null && Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key))
        {
            return key;
        }
        if (name is not null)
        {
            Debug.LogWarning($"controls: \"{name}\" is no key; {fallback} is used.");
        }
        return Enum.Parse<Key>(fallback);
    }
}
