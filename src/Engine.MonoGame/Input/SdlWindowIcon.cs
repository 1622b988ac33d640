using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// Gives the window its icon (the title bar, the task bar, the window switcher): a PNG decoded to RGBA and handed to
/// SDL, which keeps its own copy. A missing or unreadable picture (the decoder's errors included) leaves the system's default icon, with a log line.
/// </summary>
public static partial class SdlWindowIcon
{
    /// <summary>SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine.</summary>
    private const uint RgbaBytes = 0x16762004;

    [LibraryImport("SDL2", EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    private static partial IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport("SDL2", EntryPoint = "SDL_SetWindowIcon")]
    private static partial void SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport("SDL2", EntryPoint = "SDL_FreeSurface")]
    private static partial void FreeSurface(IntPtr surface);

    /// <summary>Sets <paramref name="pngPath"/> as the icon of <paramref name="sdlWindow"/>; false (and a log line) when it cannot.</summary>
    public static bool Set(IntPtr sdlWindow, string pngPath)
    {
        StbImageSharp.ImageResult image;
        try
        {
            image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(pngPath), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            Debug.Log($"window: no icon, {pngPath} cannot be read ({e.Message})");
            return false;
        }
        try
        {
            // SDL's own library, found the way the touch polling finds it.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SdlTouch).TypeHandle);
            var pinned = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
            try
            {
                var surface = CreateSurfaceFrom(pinned.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, RgbaBytes);
                if (surface == IntPtr.Zero)
                {
                    Debug.Log($"window: no icon, SDL could not take the {image.Width}x{image.Height} picture");
                    return false;
                }
                SetWindowIcon(sdlWindow, surface);
                FreeSurface(surface);
            }
            finally
            {
                pinned.Free();
            }
            Debug.Log($"window: icon {pngPath} ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log($"window: no icon ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }
}
