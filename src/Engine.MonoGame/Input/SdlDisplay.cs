using System.Runtime.InteropServices;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>The refresh rate of the window's monitor, from SDL (MonoGame does not report it).</summary>
public static partial class SdlDisplay
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport("SDL2", EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static partial int GetWindowDisplayIndex(IntPtr window);

    [LibraryImport("SDL2", EntryPoint = "SDL_GetCurrentDisplayMode")]
    private static partial int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [LibraryImport("SDL2", EntryPoint = "SDL_RestoreWindow")]
    private static partial void RestoreWindow(IntPtr window);

    [LibraryImport("SDL2", EntryPoint = "SDL_RaiseWindow")]
    private static partial void RaiseWindow(IntPtr window);

    /// <summary>Brings the window forward (restored if it was minimised), as far as the window manager lets it.</summary>
    public static void Raise(IntPtr sdlWindow)
    {
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SdlTouch).TypeHandle);
            RestoreWindow(sdlWindow);
            RaiseWindow(sdlWindow);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"window: cannot be brought forward: {e.Message}");
        }
    }

    /// <summary>The rate in whole hertz over 1, or 0/0 when unknown (SDL reports 0 under Xvfb).</summary>
    public static RefreshRate RefreshRate(IntPtr sdlWindow)
    {
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SdlTouch).TypeHandle);
            var index = GetWindowDisplayIndex(sdlWindow);
            if (index < 0 || GetCurrentDisplayMode(index, out var mode) != 0 || mode.RefreshRate <= 0) return new RefreshRate(0, 0);
            return new RefreshRate((uint)mode.RefreshRate, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new RefreshRate(0, 0);
        }
    }
}
