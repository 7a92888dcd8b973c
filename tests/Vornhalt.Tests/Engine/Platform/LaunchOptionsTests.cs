/*
 * Checks that command-line options are read both as separate words and joined by "=", with unknown
 * switches skipped.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Platform;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Parses_DataDirAndLang_InBothForms()
    {
        Assert.Equal(new LaunchOptions("/tmp/v", "ko"), LaunchOptions.Parse(["--fullscreen", "--data-dir", "/tmp/v", "--lang", "ko"]));
        Assert.Equal(new LaunchOptions("/tmp/with space", "zh-TW"), LaunchOptions.Parse(["--data-dir=/tmp/with space", "--lang=zh-TW"]));
        // A switch at the end with no value gives null instead of throwing.
        Assert.Equal(new LaunchOptions(null, null), LaunchOptions.Parse(["--lang"]));
        Assert.Equal(new LaunchOptions(null, null), LaunchOptions.Parse([]));
    }
}
