using System.Runtime.CompilerServices;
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

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>Refresh rate of the display showing the window in hertz; 0 when SDL does not know it.</summary>
    public static int RefreshRate(IntPtr window)
    {
        if (window == IntPtr.Zero) return 0;
        var get = Export("SDL_GetWindowDisplayMode");
        if (get == IntPtr.Zero) return 0;
        DisplayMode mode;
        return ((delegate* unmanaged<IntPtr, DisplayMode*, int>)get)(window, &mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
    }

    private const uint MouseButtonDown = 0x401;
    private const byte ButtonX1 = 4;
    private static int backPresses;
    private static bool watching;

    /// <summary>
    /// Counts presses of the mouse Back button (X1) as SDL sees them. Polled mouse state cannot show it
    /// on X11, whose pointer state has only five buttons, and it would miss a press shorter than a frame.
    /// </summary>
    public static bool WatchBackButton()
    {
        if (watching) return true;
        var add = Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return false;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        return watching = true;
    }

    public static void StopWatchingBackButton()
    {
        if (!watching) return;
        var del = Export("SDL_DelEventWatch");
        if (del != IntPtr.Zero) ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)del)(&OnEvent, IntPtr.Zero);
        watching = false;
        Interlocked.Exchange(ref backPresses, 0);
    }

    /// <summary>Back presses since the last call.</summary>
    public static int TakeBackPresses() => Interlocked.Exchange(ref backPresses, 0);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, byte* e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button.
        if (*(uint*)e == MouseButtonDown && e[16] == ButtonX1) Interlocked.Increment(ref backPresses);
        return 1;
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
