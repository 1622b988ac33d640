using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Whether a window manager can make the window fullscreen. SDL asks for fullscreen through the window manager
/// (EWMH's _NET_WM_STATE_FULLSCREEN); on an X server with no window manager (a bare Xvfb, a kiosk) nobody answers and
/// the window keeps its size. Such a server is told by the root window's missing _NET_SUPPORTING_WM_CHECK.
/// Everywhere else (Windows, macOS, Wayland) the answer is yes.
/// </summary>
internal static partial class WindowManagerCheck
{
    private const string X11 = "libX11.so.6";
    private const string Sdl = "SDL2";

    /// <summary>False only on an X11 window whose server has no EWMH window manager running.</summary>
    public static bool CanMakeFullscreen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        try
        {
            _ = Input.SdlTouch.Available; // the SDL2 resolver of this assembly
            if (Marshal.PtrToStringUTF8(GetCurrentVideoDriver()) != "x11")
            {
                return true;
            }
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return true;
            }
            try
            {
                nuint atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
                if (atom == 0)
                {
                    return false;
                }
                int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 1, 0, 0,
                    out nuint type, out _, out nuint items, out _, out IntPtr data);
                if (data != IntPtr.Zero)
                {
                    _ = XFree(data);
                }
                return status != 0 || (type != 0 && items > 0);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport(Sdl, EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static partial IntPtr GetCurrentVideoDriver();

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);
}
