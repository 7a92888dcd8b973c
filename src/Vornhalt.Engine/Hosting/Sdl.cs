using System.Runtime.InteropServices;

namespace Vornhalt.Engine;

/// <summary>The few SDL calls MonoGame does not expose, looked up in the SDL library it already loaded.</summary>
internal static unsafe class Sdl
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" };
    private static IntPtr handle;
    private static bool searched;

    public static IntPtr Export(string name)
    {
        if (!searched)
        {
            searched = true;
            handle = Load();
        }
        return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, name, out var f) ? f : IntPtr.Zero;
    }

    public static void HideWindow(IntPtr window)
    {
        if (window == IntPtr.Zero) return;
        var hide = Export("SDL_HideWindow");
        if (hide != IntPtr.Zero) ((delegate* unmanaged<IntPtr, void>)hide)(window);
    }

    private static IntPtr Load()
    {
        var dirs = new[] { "", AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native") };
        foreach (var name in Names)
            foreach (var dir in dirs)
                if (NativeLibrary.TryLoad(dir.Length == 0 ? name : Path.Combine(dir, name), out var h)) return h;
        return IntPtr.Zero;
    }
}
