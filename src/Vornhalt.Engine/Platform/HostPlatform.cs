using System.Runtime.InteropServices;

namespace Vornhalt.Engine;

/// <summary>The desktop families the platform layer tells apart.</summary>
internal enum HostOS { Linux, Windows, MacOS }

internal static partial class HostPlatform
{
    /// <summary>The running system; other Unix systems count as Linux (XDG folders, xdg-open).</summary>
    public static HostOS Current =>
        OperatingSystem.IsWindows() ? HostOS.Windows :
        OperatingSystem.IsMacOS() ? HostOS.MacOS :
        HostOS.Linux;

    /// <summary>
    /// Makes a rename inside <paramref name="folder"/> durable (fsync of the directory) on Unix.
    /// Best effort: a failure here never fails a save, the file data itself is already on disk.
    /// </summary>
    public static void SyncDirectory(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = NativeOpen(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { _ = NativeFsync(fd); }
            finally { _ = NativeClose(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No libc to call into: the rename is still atomic, only its durability timing is the kernel's.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
