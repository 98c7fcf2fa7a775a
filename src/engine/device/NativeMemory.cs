using System.Runtime.InteropServices;

namespace Quorlin.Engine;

/// <summary>Settings of the C library's allocator that keep the game's memory near what it uses.</summary>
public static partial class NativeMemory
{
    // glibc's mallopt parameter for the number of allocation arenas.
    const int ArenaMax = -8;

    /// <summary>Holds glibc to two arenas. Pictures are decoded on worker threads, and an arena per thread would keep
    /// the freed pixels of each one long after the pictures themselves are gone.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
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
