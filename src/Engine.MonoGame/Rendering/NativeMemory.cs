using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// The C heap of the process. Large buffers freed by native code (a picture decoder's planes, a
/// graphics driver's staging copies) stay resident in glibc's heap once its mapping threshold has
/// risen; a trim hands their pages back to the system. <see cref="Configure"/> keeps them out of the heap
/// in the first place.
/// </summary>
internal static partial class NativeMemory
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    /// <summary>Allocations at least this large are mapped on their own and handed back to the system when freed.</summary>
    public const int MapThresholdBytes = 128 * 1024;

    /// <summary>
    /// The C heap's settings for a game (glibc on Linux; elsewhere nothing), set before the window and the graphics
    /// driver start their threads: allocations of <see cref="MapThresholdBytes"/> or more (textures in a software
    /// driver, decoder planes) always get a mapping of their own, which is returned when freed, instead of the heap
    /// the threshold would otherwise rise into after the first such free; and two heaps (arenas) rather than
    /// one for each of the driver's, the sound server's and the runtime's threads, each of which keeps what it
    /// once held. About 6 MiB less resident in a play; frame times unchanged.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(M_MMAP_THRESHOLD, MapThresholdBytes);
            _ = MallOpt(M_ARENA_MAX, 2);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own settings.
        }
    }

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
