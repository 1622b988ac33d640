using System.Reflection;
using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// Polls touch screens through the SDL2 library that MonoGame ships (MonoGame's DesktopGL
/// <c>TouchPanel</c> receives no finger events). SDL keeps the finger state up to date while
/// MonoGame pumps its events, so reading it once per frame sees every finger that is down.
/// </summary>
public static partial class SdlTouch
{
    private const string Library = "SDL2";

    [StructLayout(LayoutKind.Sequential)]
    public struct Finger
    {
        public long Id;
        public float X;
        public float Y;
        public float Pressure;
    }

    static SdlTouch()
    {
        NativeLibrary.SetDllImportResolver(typeof(SdlTouch).Assembly, Resolve);
    }

    private static bool available = true;

    /// <summary>False once the native library could not be found; polling then reports no fingers.</summary>
    public static bool Available => available;

    [LibraryImport(Library, EntryPoint = "SDL_GetNumTouchDevices")]
    private static partial int GetNumTouchDevicesNative();

    [LibraryImport(Library, EntryPoint = "SDL_GetTouchDevice")]
    private static partial long GetTouchDeviceNative(int index);

    [LibraryImport(Library, EntryPoint = "SDL_GetNumTouchFingers")]
    private static partial int GetNumTouchFingersNative(long touchId);

    [LibraryImport(Library, EntryPoint = "SDL_GetTouchFinger")]
    private static partial IntPtr GetTouchFingerNative(long touchId, int index);

    [LibraryImport(Library, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial int SetHintNative(string name, string value);

    /// <summary>Stops SDL from also reporting touches as mouse events (the mouse is read as a finger of its own).</summary>
    public static void DisableTouchMouseEvents()
    {
        if (!available) return;
        try { SetHintNative("SDL_TOUCH_MOUSE_EVENTS", "0"); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Disable(e); }
    }

    /// <summary>
    /// Copies every finger of every touch device into <paramref name="into"/> (coordinates 0..1 over
    /// the window, origin top-left) and returns how many were written.
    /// </summary>
    public static int Poll(Span<Finger> into)
    {
        if (!available) return 0;
        try
        {
            var count = 0;
            var devices = GetNumTouchDevicesNative();
            for (var d = 0; d < devices && count < into.Length; d++)
            {
                var device = GetTouchDeviceNative(d);
                if (device == 0) continue;
                var fingers = GetNumTouchFingersNative(device);
                for (var f = 0; f < fingers && count < into.Length; f++)
                {
                    var ptr = GetTouchFingerNative(device, f);
                    if (ptr == IntPtr.Zero) continue;
                    into[count++] = Marshal.PtrToStructure<Finger>(ptr);
                }
            }
            return count;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Disable(e);
            return 0;
        }
    }

    private static void Disable(Exception e)
    {
        available = false;
        Debug.Log($"input: touch screens unavailable ({e.GetType().Name}: {e.Message})");
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var candidate in candidates)
        {
            // MonoGame's own copy sits beside the application (runtimes/<rid>/native or the base directory).
            foreach (var dir in ProbeDirectories())
            {
                var full = Path.Combine(dir, candidate);
                if (File.Exists(full) && NativeLibrary.TryLoad(full, out var handle)) return handle;
            }
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var h)) return h;
        }
        return IntPtr.Zero;
    }

    private static IEnumerable<string> ProbeDirectories()
    {
        var baseDir = AppContext.BaseDirectory;
        yield return baseDir;
        var rid = RuntimeInformation.RuntimeIdentifier;
        var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        yield return Path.Combine(baseDir, "runtimes", rid, "native");
        yield return Path.Combine(baseDir, "runtimes", $"{os}-{arch}", "native");
        yield return Path.Combine(baseDir, "runtimes", os, "native");
    }
}
