using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// Records left-button presses, releases and motion as SDL delivers them (an SDL event watch, run
/// on the game thread while MonoGame pumps events), so a click shorter than a frame, or a drag whose
/// motion arrives between two polls, is not lost to state polling.
/// </summary>
public static unsafe partial class SdlMouseEvents
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const int Capacity = 256;

    /// <summary>One recorded event: window pixel position (top-left origin) and whether the left button is down after it.</summary>
    public struct MouseEvent
    {
        public int X;
        public int Y;
        public bool Down;
        public bool IsButton;
    }

    private static readonly MouseEvent[] Ring = new MouseEvent[Capacity];
    private static readonly object Gate = new();
    private static int head;
    private static int count;
    private static bool installed;
    private static bool buttonDown;

    [LibraryImport("SDL2", EntryPoint = "SDL_AddEventWatch")]
    private static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    /// <summary>Whether the watch is installed (false when the SDL library cannot be reached).</summary>
    public static bool Installed => installed;

    public static bool Install()
    {
        if (installed) return true;
        try
        {
            RuntimeHelpers.RunClassConstructor(typeof(SdlTouch).TypeHandle); // registers the SDL library resolver
            AddEventWatch(&OnEvent, IntPtr.Zero);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log($"input: SDL mouse events unavailable ({e.GetType().Name}); polling the mouse");
        }
        return installed;
    }

    /// <summary>Copies the events recorded since the last call into <paramref name="into"/>; returns how many.</summary>
    public static int Drain(Span<MouseEvent> into)
    {
        lock (Gate)
        {
            var n = Math.Min(count, into.Length);
            var start = (head - count + Capacity) % Capacity;
            for (var i = 0; i < n; i++) into[i] = Ring[(start + i) % Capacity];
            count = 0;
            return n;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (byte*)sdlEvent;
        var type = *(uint*)e;
        if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
        if (*(uint*)(e + 12) == TouchMouseId) return 1;
        var x = *(int*)(e + 20);
        var y = *(int*)(e + 24);
        var isButton = false;
        if (type != MouseMotion)
        {
            if (e[16] != 1) return 1; // left button only
            buttonDown = type == MouseButtonDown;
            isButton = true;
        }
        lock (Gate)
        {
            if (!isButton && count > 0)
            {
                // Consecutive motion collapses into its last position.
                ref var last = ref Ring[(head - 1 + Capacity) % Capacity];
                if (!last.IsButton)
                {
                    last.X = x;
                    last.Y = y;
                    return 1;
                }
            }
            Ring[head] = new MouseEvent { X = x, Y = y, Down = buttonDown, IsButton = isButton };
            head = (head + 1) % Capacity;
            if (count < Capacity) count++;
        }
        return 1;
    }
}
