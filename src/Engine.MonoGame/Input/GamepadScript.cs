using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Framebeat.Engine.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// A gamepad for tests (--gamepad-script FILE): a virtual game controller attached through SDL's virtual-joystick
/// calls (the SDL2 that MonoGame ships), so the game reads it through MonoGame's <c>GamePad</c> like a real one, and
/// driven by the lines a test appends to <c>FILE</c> while the game runs, each applied when the game reads it:
/// <c>press B</c>, <c>release B</c>, <c>tap B</c> (held for a few frames; a tap of a button still held by an earlier
/// tap follows it after a frame up, so no tap is lost), <c>stick X Y</c> (the left stick, −1..1, y up), with B one of
/// the engine's <see cref="GamepadButton"/> names. Every line read is logged.
/// </summary>
public sealed partial class GamepadScript : IDisposable
{
    private const string Library = "SDL2";

    /// <summary>Frames a tapped button stays down.</summary>
    public const int TapFrames = 4;

    // The virtual controller's buttons and axes in SDL's standard controller order.
    private static readonly int[] ButtonIndex = BuildButtons();

    private readonly string path;
    private readonly List<(int Index, int FramesLeft)> taps = new();
    private readonly List<int> queued = new();
    private readonly List<int> again = new();
    private readonly StringBuilder pending = new();
    private long read;
    private IntPtr joystick;
    private int deviceIndex = -1;

    public GamepadScript(string path)
    {
        this.path = path;
        _ = SdlTouch.Available; // sets the SDL2 library resolver of this assembly
    }

    /// <summary>Attaches the virtual controller; false (and a log line) when SDL cannot make one.</summary>
    public bool Attach()
    {
        try
        {
            var name = Marshal.StringToHGlobalAnsi("Framebeat test gamepad");
            var desc = new VirtualJoystickDesc
            {
                version = 1,
                type = 1, // a game controller
                naxes = 6,
                nbuttons = 15,
                button_mask = (1u << 15) - 1,
                axis_mask = (1u << 6) - 1,
                name = name,
            };
            deviceIndex = AttachVirtualEx(ref desc);
            if (deviceIndex < 0)
            {
                Debug.LogError($"gamepad script: SDL made no virtual gamepad: {Marshal.PtrToStringUTF8(GetError())}");
                return false;
            }
            joystick = JoystickOpen(deviceIndex);
            Debug.Log($"gamepad script: a virtual gamepad is attached (device {deviceIndex}), reading {path}");
            return joystick != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogError($"gamepad script: SDL has no virtual joysticks ({e.Message})");
            return false;
        }
    }

    /// <summary>Applies the lines added to the file since the last frame; ends the taps that are due.</summary>
    public void Update()
    {
        if (joystick == IntPtr.Zero)
        {
            return;
        }
        // Taps that waited for their button to come up: it was up for the last frame.
        foreach (var index in again)
        {
            Press(index);
        }
        again.Clear();
        for (int i = taps.Count - 1; i >= 0; i--)
        {
            var (index, left) = taps[i];
            if (left <= 1)
            {
                Check(SetButton(joystick, index, 0));
                taps.RemoveAt(i);
                if (queued.Remove(index))
                {
                    again.Add(index);
                }
            }
            else
            {
                taps[i] = (index, left - 1);
            }
        }
        foreach (var line in NewLines())
        {
            Apply(line.Trim());
        }
    }

    private IEnumerable<string> NewLines()
    {
        string added;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length <= read)
            {
                return [];
            }
            stream.Seek(read, SeekOrigin.Begin);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            added = reader.ReadToEnd();
            read = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        pending.Append(added);
        var text = pending.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0)
        {
            return [];
        }
        pending.Clear().Append(text[(end + 1)..]);
        return text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private void Apply(string line)
    {
        if (line.Length == 0 || line[0] == '#')
        {
            return;
        }
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Debug.Log($"gamepad script: {line}");
        switch (parts[0])
        {
            case "press" or "release" or "tap" when parts.Length == 2 && Enum.TryParse<GamepadButton>(parts[1], out var button) && (int)button < ButtonIndex.Length && ButtonIndex[(int)button] >= 0:
                int index = ButtonIndex[(int)button];
                if (parts[0] != "tap")
                {
                    Check(SetButton(joystick, index, parts[0] == "release" ? (byte)0 : (byte)1));
                }
                else if (taps.Exists(t => t.Index == index) || again.Contains(index))
                {
                    queued.Add(index);
                }
                else
                {
                    Press(index);
                }
                break;
            case "stick" when parts.Length == 3
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y):
                Check(SetAxis(joystick, 0, Axis(x)));
                // SDL's stick axis points down.
                Check(SetAxis(joystick, 1, Axis(-y)));
                break;
            default:
                Debug.LogError($"gamepad script: cannot read \"{line}\"");
                break;
        }
    }

    private void Press(int index)
    {
        Check(SetButton(joystick, index, 1));
        taps.Add((index, TapFrames));
    }

    private static void Check(int result)
    {
        if (result < 0)
        {
            Debug.LogError($"gamepad script: SDL refused the change: {Marshal.PtrToStringUTF8(GetError())}");
        }
    }

    private static short Axis(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);

    private static int[] BuildButtons()
    {
        var map = new int[Enum.GetValues<GamepadButton>().Length];
        Array.Fill(map, -1);
        map[(int)GamepadButton.A] = 0;
        map[(int)GamepadButton.B] = 1;
        map[(int)GamepadButton.X] = 2;
        map[(int)GamepadButton.Y] = 3;
        map[(int)GamepadButton.Back] = 4;
        map[(int)GamepadButton.Start] = 6;
        map[(int)GamepadButton.LeftStick] = 7;
        map[(int)GamepadButton.RightStick] = 8;
        map[(int)GamepadButton.LeftShoulder] = 9;
        map[(int)GamepadButton.RightShoulder] = 10;
        map[(int)GamepadButton.DPadUp] = 11;
        map[(int)GamepadButton.DPadDown] = 12;
        map[(int)GamepadButton.DPadLeft] = 13;
        map[(int)GamepadButton.DPadRight] = 14;
        return map;
    }

    public void Dispose()
    {
        if (joystick != IntPtr.Zero)
        {
            JoystickClose(joystick);
            joystick = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct VirtualJoystickDesc
    {
        public ushort version;
        public ushort type;
        public ushort naxes;
        public ushort nbuttons;
        public ushort nhats;
        public ushort vendor_id;
        public ushort product_id;
        public ushort padding;
        public uint button_mask;
        public uint axis_mask;
        public IntPtr name;
        public IntPtr userdata;
        public IntPtr Update;
        public IntPtr SetPlayerIndex;
        public IntPtr Rumble;
        public IntPtr RumbleTriggers;
        public IntPtr SetLED;
        public IntPtr SendEffect;
    }

    [LibraryImport(Library, EntryPoint = "SDL_JoystickAttachVirtualEx")]
    private static partial int AttachVirtualEx(ref VirtualJoystickDesc desc);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickOpen")]
    private static partial IntPtr JoystickOpen(int index);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickClose")]
    private static partial void JoystickClose(IntPtr joystick);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickSetVirtualButton")]
    private static partial int SetButton(IntPtr joystick, int button, byte value);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickSetVirtualAxis")]
    private static partial int SetAxis(IntPtr joystick, int axis, short value);

    [LibraryImport(Library, EntryPoint = "SDL_GetError")]
    private static partial IntPtr GetError();
}
