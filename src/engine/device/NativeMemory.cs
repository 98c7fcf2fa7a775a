using System.Runtime.InteropServices;

namespace Quorlin.Engine;

/// <summary>Settings of the C library's allocator that keep the game's memory near what it uses.</summary>
public static partial class NativeMemory
{
    // glibc's mallopt parameters: the size from which a block is mapped on its own, and the number of arenas.
    const int MmapThreshold = -3, ArenaMax = -8;

    /// <summary>Gives the pixels of pictures back to the system as soon as they are freed.</summary>
    /// <remarks>
    /// By default glibc raises the size it maps blocks from each time such a block is freed, so after the first few
    /// pictures their pixels come from the arenas, which keep freed memory; decoded on worker threads, each with its
    /// arena, a picture gone could hold its megabytes for the rest of the run. A fixed threshold maps every large block
    /// alone, and two arenas keep the small ones together.
    /// </remarks>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, 128 * 1024);
            mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator does as it does.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
