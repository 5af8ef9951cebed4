using System.Runtime.InteropServices;

namespace Vantiro.Desktop;

/// <summary>
/// Keeps the C heap close to what is in use. Textures, atlases and sound buffers of the window's libraries live
/// there; by default the C library keeps freed pages for reuse, so the process stays as big as its busiest moment.
/// <see cref="Configure"/> fixes the thresholds: big blocks get pages of their own that go back to the system when
/// freed, and the heaps of other threads (the atlases are rasterised on the thread pool) shrink once their free
/// top is over <see cref="TrimThreshold"/>. Left to itself the library raises both thresholds after the first big block is
/// freed, and a thread's heap top is then never given back, not even by <see cref="Trim"/>. A trim a moment after
/// a release hands back what the main heap holds free. glibc only: elsewhere both do nothing.
/// </summary>
public static partial class NativeHeap
{
    // mallopt parameters (malloc.h).
    private const int TrimThresholdOption = -1, MmapThresholdOption = -3;
    public const int MmapThreshold = 256 * 1024;
    // Over the blocks the software renderer takes and frees every frame (between 4 and 16 MiB): a lower value
    // gives the pages back and takes them again each frame, a few tenths of a millisecond of page faults.
    public const int TrimThreshold = 16 * 1024 * 1024;

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private static bool _configured;

    /// <summary>Sets the thresholds (once; call as early as possible: blocks already taken keep their place).</summary>
    public static void Configure()
    {
        if (_unavailable || _configured) return;
        _configured = true;
        try
        {
            MallOpt(MmapThresholdOption, MmapThreshold);
            MallOpt(TrimThresholdOption, TrimThreshold);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unavailable = true; }
    }

    public static void Trim()
    {
        if (_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
