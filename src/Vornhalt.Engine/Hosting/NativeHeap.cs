using System.Runtime.InteropServices;

namespace Vornhalt.Engine;

/// <summary>
/// The C heap that the graphics driver, the image library and the fonts allocate from. Compiling a screen's shaders
/// and decoding its art leave it full of freed room, which the C library hands back only when asked.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the heap's free pages back to the system; a no-op where the C library cannot.</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
