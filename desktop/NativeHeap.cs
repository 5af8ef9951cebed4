using System.Runtime.InteropServices;

namespace Vantiro.Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system. Textures, atlases and sound buffers of the window's libraries
/// live there; once a scene's are released, or the start-up's scratch images are freed, the C library keeps their
/// pages for reuse and the process stays as big as its busiest moment. A trim a moment after such a release makes
/// the resident size follow what is in use. glibc only: elsewhere it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
