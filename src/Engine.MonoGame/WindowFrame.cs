using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// The window manager's frame around the window. SDL reports the window's position as that of its inside but places a
/// window by its frame under some window managers (X11), so a position kept as reported creeps by the title bar's
/// height each run; the kept position is the frame's corner.
/// </summary>
internal static partial class WindowFrame
{
    private const string Sdl = "SDL2";

    /// <summary>The frame's left and top thickness of the SDL window <paramref name="window"/>, or zero when not known.</summary>
    public static (int Left, int Top) Borders(IntPtr window)
    {
        if (window == IntPtr.Zero)
        {
            return (0, 0);
        }
        try
        {
            _ = Input.SdlTouch.Available; // the SDL2 resolver of this assembly
            return GetWindowBordersSize(window, out int top, out int left, out _, out _) == 0 ? (left, top) : (0, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
    }

    [LibraryImport(Sdl, EntryPoint = "SDL_GetWindowBordersSize")]
    private static partial int GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);
}
