using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>The system clipboard's text through the SDL2 library that MonoGame ships.</summary>
public static partial class SdlClipboard
{
    private const string Library = "SDL2";

    [LibraryImport(Library, EntryPoint = "SDL_HasClipboardText")]
    private static partial int HasClipboardText();

    [LibraryImport(Library, EntryPoint = "SDL_GetClipboardText")]
    private static partial IntPtr GetClipboardText();

    [LibraryImport(Library, EntryPoint = "SDL_free")]
    private static partial void Free(IntPtr memory);

    /// <summary>The clipboard's text, or null when it holds none (or SDL cannot be reached).</summary>
    public static string? Read()
    {
        if (!SdlTouch.Available)
        {
            return null;
        }
        if (HasClipboardText() == 0)
        {
            return null;
        }
        IntPtr text = GetClipboardText();
        if (text == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(text);
        }
        finally
        {
            Free(text);
        }
    }
}
