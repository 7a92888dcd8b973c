using System.ComponentModel;
using System.Diagnostics;

namespace Vornhalt.Engine;

/// <summary>
/// Opens a web or mail address with the system's handler: xdg-open on Linux, open on macOS, the shell's
/// URL handler (ShellExecute) on Windows. Only absolute http, https and mailto addresses are opened;
/// anything else is refused with a log line. The address goes to the handler as one argument in its
/// escaped form (no spaces or quotes), never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>Longer addresses are refused (the handlers' own limits are around this size).</summary>
    public const int MaxLength = 16 * 1024;

    /// <summary>Starts the process and says whether it started. Replaced in tests to see what would run.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = StartProcess;

    /// <summary>The system's handler again (part of the engine's reset; tests put a recorder in its place).</summary>
    internal static void Reset() => Launcher = StartProcess;

    /// <summary>Opens <paramref name="address"/> with <see cref="Launcher"/>; false when refused or the launch failed.</summary>
    public static bool Open(string address) => Open(address, Launcher);

    /// <summary>Opens <paramref name="address"/> with the given launcher (tests pass one that records the start info).</summary>
    public static bool Open(string address, Func<ProcessStartInfo, bool> launcher) => Open(address, launcher, HostPlatform.Current);

    internal static bool Open(string address, Func<ProcessStartInfo, bool> launcher, HostOS os)
    {
        if (!TryValidate(address, out var uri, out var reason))
        {
            Log.Warning($"UrlOpener: refused to open \"{Shorten(address)}\": {reason}.");
            return false;
        }
        var start = BuildStartInfo(uri, os);
        try
        {
            if (launcher(start)) return true;
            Log.Warning($"UrlOpener: could not open {uri.AbsoluteUri} with {start.FileName}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"UrlOpener: could not open {uri.AbsoluteUri} with {start.FileName}: {e.Message}");
        }
        return false;
    }

    /// <summary>Accepts absolute http/https addresses with a host and mailto addresses with something after the colon.</summary>
    internal static bool TryValidate(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) { reason = "empty address"; return false; }
        if (address.Length > MaxLength) { reason = $"longer than {MaxLength} characters"; return false; }
        if (address.Any(char.IsControl)) { reason = "control characters in the address"; return false; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) { reason = "not an absolute address"; return false; }
        if (parsed.Scheme is not ("http" or "https" or "mailto")) { reason = $"scheme \"{parsed.Scheme}\" is not http, https or mailto"; return false; }
        if (parsed.Scheme is "http" or "https" && string.IsNullOrEmpty(parsed.Host)) { reason = "no host"; return false; }
        if (parsed.Scheme == "mailto" && parsed.AbsoluteUri.Length <= "mailto:".Length) { reason = "no mail address"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>What would run for <paramref name="uri"/> on <paramref name="os"/>: the handler with the escaped address as its only argument.</summary>
    internal static ProcessStartInfo BuildStartInfo(Uri uri, HostOS os)
    {
        string address = uri.AbsoluteUri; // escaped: spaces, quotes and the like become %XX
        if (os == HostOS.Windows)
            return new ProcessStartInfo { FileName = address, UseShellExecute = true };

        var start = new ProcessStartInfo
        {
            FileName = os == HostOS.MacOS ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null || start.UseShellExecute; // ShellExecute may hand the address to a running handler
    }

    private static string Shorten(string? text)
    {
        if (text is null) return "";
        string clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "…" : clean;
    }
}
