using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// The C heap of the process. Large buffers freed by native code (a picture decoder's planes, a
/// graphics driver's staging copies) stay resident in glibc's heap once its mapping threshold has
/// risen; a trim hands their pages back to the system.
/// </summary>
internal static partial class NativeMemory
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Returns the free pages of the C heap to the system (glibc on Linux; elsewhere nothing).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to do.
        }
    }
}
