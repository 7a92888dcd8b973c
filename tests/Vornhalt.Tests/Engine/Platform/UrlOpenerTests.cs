/*
 * Checks which addresses may be handed to the system and how they are passed on. UrlOpener.Open
 * takes the launcher and the system as arguments, so Record can collect the start information and
 * no program is run. Refused addresses must leave that list empty, while accepted ones are
 * compared field by field for each system. Linux and macOS start a program with one argument, and
 * Windows uses the shell.
 */
using System.ComponentModel;
using System.Diagnostics;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Engine.Platform;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so this list starts empty
    /// every time.
    /// </summary>
    private readonly List<ProcessStartInfo> launched = new();

    /// <summary>
    /// Takes the place of starting a process; returning true reports a successful launch.
    /// </summary>
    private bool Record(ProcessStartInfo start)
    {
        launched.Add(start);
        return true;
    }

    /// <summary>
    /// The cases cover other schemes in either letter case, plain paths, text without a scheme, a
    /// switch-like word and blank input. The last two show that an allowed scheme is not enough:
    /// mailto needs an address, and a line break is refused.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("ms-settings:privacy")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("example.com/page")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("mailto:")]
    [InlineData("https://example.com/\nsecond-line")]
    public void Refuses_AnythingButHttpHttpsMailto_WithALogLine(string address)
    {
        string marker = "UrlOpener: refused";
        using var log = new LogCapture(marker);
        bool opened = UrlOpener.Open(address, Record, HostOS.Linux);
        Assert.False(opened);
        // A false result alone would not show that the launcher was left uncalled.
        Assert.Empty(launched);
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning);
    }

    [Fact]
    public void Refuses_AnAddressThatIsTooLong()
    {
        // The 20 characters of the prefix push the whole address past MaxLength.
        Assert.False(UrlOpener.Open("https://example.com/" + new string('a', UrlOpener.MaxLength), Record, HostOS.Linux));
        Assert.Empty(launched);
    }

    [Fact]
    public void Linux_RunsXdgOpen_WithTheAddressAsTheOnlyArgument_NoShell()
    {
        Assert.True(UrlOpener.Open("https://vornhalt.example/news?id=3", Record, HostOS.Linux));
        var start = Assert.Single(launched);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The address goes through ArgumentList, which keeps it one argument whatever it contains;
        // Arguments would be split into words, so it stays empty.
        Assert.Equal("", start.Arguments);
        Assert.Equal("https://vornhalt.example/news?id=3", Assert.Single(start.ArgumentList));
    }

    [Fact]
    public void MacOS_RunsOpen()
    {
        Assert.True(UrlOpener.Open("mailto:support@vornhalt.example?subject=Hello", Record, HostOS.MacOS));
        var start = Assert.Single(launched);
        Assert.Equal("open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal("mailto:support@vornhalt.example?subject=Hello", Assert.Single(start.ArgumentList));
    }

    [Fact]
    public void Windows_UsesShellExecute_WithTheEscapedAddress()
    {
        Assert.True(UrlOpener.Open("http://vornhalt.example/a b\"c", Record, HostOS.Windows));
        var start = Assert.Single(launched);
        Assert.True(start.UseShellExecute);
        // The shell opens whatever is in FileName, so the address goes there and not into the
        // argument list. The space becomes %20 and the quote %22.
        Assert.Equal("http://vornhalt.example/a%20b%22c", start.FileName);
        Assert.Empty(start.ArgumentList);
    }

    [Fact]
    public void AddressWithSpacesAndQuotes_IsPassedAsOneEscapedArgument()
    {
        // The text after the quote looks like a switch and shell commands, but it must all stay
        // inside the one query value.
        const string address = "https://vornhalt.example/search?q=dragon slayer\" --new-window 'x' & calc; $(reboot)";
        Assert.True(UrlOpener.Open(address, Record, HostOS.Linux));
        var start = Assert.Single(launched);
        string argument = Assert.Single(start.ArgumentList);
        // The comparison stops before the single quote, so the test does not fix how that
        // character is written.
        Assert.StartsWith("https://vornhalt.example/search?q=dragon%20slayer%22%20--new-window%20", argument);
        Assert.DoesNotContain(' ', argument);
        Assert.DoesNotContain('"', argument);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void MailtoWithSubjectAndBody_IsOneArgument()
    {
        Assert.True(UrlOpener.Open("mailto:help@vornhalt.example?subject=Bug report&body=Device: PC \"x\"", Record, HostOS.Linux));
        // Only the spaces and quotes are escaped; "?", "&", "=" and ":" keep their meaning, so
        // subject and body remain separate fields.
        Assert.Equal("mailto:help@vornhalt.example?subject=Bug%20report&body=Device:%20PC%20%22x%22", Assert.Single(Assert.Single(launched).ArgumentList));
    }

    [Fact]
    public void LauncherFailure_ReturnsFalse_WithALogLine()
    {
        using var log = new LogCapture("failing-launcher.example");
        // Process.Start throws Win32Exception when the program can't be found. That and a launcher
        // returning false end the same way: Open returns false and logs one line each time.
        Assert.False(UrlOpener.Open("https://failing-launcher.example/", _ => throw new Win32Exception(2, "No such file"), HostOS.Linux));
        Assert.False(UrlOpener.Open("https://failing-launcher.example/", _ => false, HostOS.Linux));
        Assert.Equal(2, log.Lines.Count);
    }
}
