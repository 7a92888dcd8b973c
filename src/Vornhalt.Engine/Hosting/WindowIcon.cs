/*
 * Decodes the icon file with SkiaSharp into an RGBA byte array, wraps that array in an SDL surface
 * and hands it to the window. The SDL functions are fetched by name as raw pointers, and all three
 * must be found before decoding starts. Failures return early or are caught, so window start-up
 * carries on without the icon.
 */
using SkiaSharp;

namespace Vornhalt.Engine;

/// <summary>
/// Sets the window icon from content/pictures/app_icon.png through SDL, which the desktop backend already loaded.
/// Anything missing (no icon, another backend, no SDL export) just leaves the default icon.
/// </summary>
internal static unsafe class WindowIcon
{
    public static void TrySet(IntPtr window)
    {
        if (window == IntPtr.Zero) return;
        var path = Resources.FindFile(Path.Combine("pictures", "app_icon.png"));
        if (path == null) return;
        try
        {
            IntPtr createF = Sdl.Export("SDL_CreateRGBSurfaceFrom"), setIconF = Sdl.Export("SDL_SetWindowIcon"), freeF = Sdl.Export("SDL_FreeSurface");
            if (createF == IntPtr.Zero || setIconF == IntPtr.Zero || freeF == IntPtr.Zero) { Log.Info("Window icon skipped: SDL calls not found."); return; }
            var create = (delegate* unmanaged<IntPtr, int, int, int, int, uint, uint, uint, uint, IntPtr>)createF;
            var setIcon = (delegate* unmanaged<IntPtr, IntPtr, void>)setIconF;
            var free = (delegate* unmanaged<IntPtr, void>)freeF;

            using var codec = SKCodec.Create(path);
            if (codec == null) { Log.Warning($"Window icon skipped: cannot decode {path}"); return; }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[info.BytesSize];
            // SDL_CreateRGBSurfaceFrom uses this memory without copying it, so the array must stay
            // pinned until the surface is freed.
            fixed (byte* p = pixels)
            {
                // A truncated image is accepted with whatever rows were decoded.
                if (codec.GetPixels(info, (IntPtr)p) is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { Log.Warning($"Window icon skipped: cannot decode {path}"); return; }
                // Masks for bytes R, G, B, A in memory order (little-endian words).
                bool le = BitConverter.IsLittleEndian;
                // Bytes 01 02 03 04 (R, G, B, A) read as the little-endian word 0x04030201, so red
                // is the lowest byte.
                var surface = create((IntPtr)p, info.Width, info.Height, 32, info.RowBytes,
                    le ? 0x000000FFu : 0xFF000000u, le ? 0x0000FF00u : 0x00FF0000u, le ? 0x00FF0000u : 0x0000FF00u, le ? 0xFF000000u : 0x000000FFu);
                if (surface == IntPtr.Zero) { Log.Info("Window icon skipped: SDL could not make a surface."); return; }
                setIcon(window, surface);
                // SDL keeps its own copy of the icon, so the surface can go at once.
                free(surface);
            }
        }
        catch (Exception e)
        {
            Log.Info($"Window icon skipped: {e.Message}");
        }
    }
}
