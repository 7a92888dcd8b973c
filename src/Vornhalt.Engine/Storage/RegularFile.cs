using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vornhalt.Engine;

/// <summary>
/// Reads of the store's own files that cannot hang or run away: the file is opened without waiting (a FIFO
/// with no writer would otherwise block the open), anything but a regular file is refused before a byte is
/// read (a link to /dev/zero, a FIFO, a device, a folder), and no more than the cap is ever read, whatever
/// size the file claims.
/// <para>
/// Throws <see cref="FileNotFoundException"/> when the path does not exist, <see cref="InvalidDataException"/>
/// for something that is not a regular file or is larger than the cap, and <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> when the file is there but cannot be read at the moment.
/// </para>
/// </summary>
internal static partial class RegularFile
{
    public const string NotRegular = "not a regular file";

    /// <summary>What is at a store's name is not a regular file (a folder, a FIFO, a device, a link loop): no save wrote it.</summary>
    public static InvalidDataException NotRegularError(string? what = null)
    {
        var e = new InvalidDataException(what is null ? NotRegular : $"{NotRegular}: {what}");
        e.Data[NotRegular] = true;
        return e;
    }

    public static bool IsNotRegular(InvalidDataException e) => e.Data.Contains(NotRegular);

    /// <summary>A real folder, not a link to one: the one entry a rename cannot replace and an unlink cannot remove.</summary>
    public static bool IsRealFolder(string path)
    {
        try { return (File.GetAttributes(path) & (FileAttributes.Directory | FileAttributes.ReparsePoint)) == FileAttributes.Directory; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var handle = OperatingSystem.IsWindows()
            ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read)
            : OpenUnix(path);
        var buffer = new byte[(int)Math.Min(Math.Max(RandomAccess.GetLength(handle), 0) + 1, maxBytes + 1)];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new InvalidDataException($"more than {maxBytes} bytes is too large");
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1));
            }
            int read;
            try { read = RandomAccess.Read(handle, buffer.AsSpan((int)total), total); }
            catch (NotSupportedException) { throw NotRegularError(); } // a pipe or socket the type check could not see
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw new InvalidDataException($"more than {maxBytes} bytes is too large");
        return total == buffer.Length ? buffer : buffer[..(int)total];
    }

    private static SafeFileHandle OpenUnix(string path)
    {
        int fd = NativeOpen(path, ReadNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = $"{Marshal.GetPInvokeErrorMessage(errno)} ({path})";
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException(message, path),
                EACCES or EPERM => new UnauthorizedAccessException(message),
                ENXIO => NotRegularError(), // a socket or a FIFO-like special file
                _ when errno == ELOOP => NotRegularError("a symbolic-link loop"),
                _ => new IOException(message, errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(handle)) throw NotRegularError();
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20;
    private static readonly int ELOOP = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 40 : 62;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC; the flag values differ between Linux and the BSDs (macOS included).
    private static readonly int ReadNonBlocking =
        OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 0x800 | 0x80000
        : OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? 0x4 | 0x1000000
        : 0x4 | 0x100000; // FreeBSD

    // The runtime's own native shim reports the file type in a layout that is the same on every Unix
    // (the kernel's struct stat is not), which is why it is used here rather than libc's fstat.
    // Should the shim ever lack the entry point, the open that does not wait and the cap on bytes read still
    // keep a FIFO or a device from hanging the start or filling memory.
    private static unsafe bool IsRegular(SafeFileHandle handle)
    {
        var status = default(FileStatus);
        int result;
        try { result = SystemNativeFStat(handle, &status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        if (result != 0)
            throw new IOException($"cannot examine the file ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        return (status.Mode & S_IFMT) == S_IFREG;
    }

    /// <summary>The start of the runtime shim's file status (flags, mode, ...), with room to spare for the rest.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct FileStatus
    {
        public int Flags;
        public int Mode;
        public fixed byte Rest[504];
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static unsafe partial int SystemNativeFStat(SafeFileHandle fd, FileStatus* output);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeLink(string existing, string created);

    /// <summary>
    /// A second name for an existing file (a hard link) on Unix; false (nothing made) where links are not
    /// available: Windows, or a file system without them.
    /// </summary>
    public static bool TryLink(string existing, string created)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return NativeLink(existing, created) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}

