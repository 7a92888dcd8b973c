/*
 * Checks how the player's language and the machine's model and system facts are worked out.
 * SystemLanguageTag picks a tag from the environment or the UI culture, and DescribeLanguage turns
 * a tag into a code and a language name. Both take their inputs as arguments, so most tests need
 * neither a given system nor a given locale. LanguageOverride is process-wide, so its tests sit in
 * a class of the shared game collection and set it back to null.
 */
using System.Globalization;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Engine.Platform;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// A name that isn't listed gives null through the default tuple, which is how an unset
    /// variable looks to the code under test.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Separators and encoding suffixes don't matter: zh_TW.Big5 is read as zh with region TW,
    /// hence Traditional. A script beats a region, so zh-Hans-HK is Simplified although zh-HK is
    /// Traditional. The old codes iw and in come back as he and id. A language without a name in
    /// the list keeps its code and is called Unknown.
    /// </summary>
    [Theory]
    [InlineData("ko", "ko", "Korean")]
    [InlineData("ja-JP", "ja", "Japanese")]
    [InlineData("hi_IN", "hi", "Hindi")]
    [InlineData("en-US", "en", "English")]
    [InlineData("pt-BR", "pt", "Portuguese")]
    [InlineData("de_DE.UTF-8", "de", "German")]
    [InlineData("zh-CN", "zh", "ChineseSimplified")]
    [InlineData("zh_TW.Big5", "zh", "ChineseTraditional")]
    [InlineData("zh-Hant", "zh", "ChineseTraditional")]
    [InlineData("zh-HK", "zh", "ChineseTraditional")]
    [InlineData("zh-Hans-HK", "zh", "ChineseSimplified")]
    [InlineData("zh", "zh", "ChineseSimplified")]
    [InlineData("nb-NO", "nb", "Norwegian")]
    [InlineData("sr-Latn-RS", "sr", "SerboCroatian")]
    [InlineData("hu", "hu", "Hungarian")]
    [InlineData("iw", "he", "Hebrew")]
    [InlineData("in_ID", "id", "Indonesian")]
    [InlineData("sw", "sw", "Unknown")]
    [InlineData("fil-PH", "fil", "Unknown")]
    public void DescribeLanguage_GivesCodeAndSystemLanguageName(string tag, string code, string name)
    {
        Assert.Equal((code, name), DeviceInfo.DescribeLanguage(tag));
    }

    [Fact]
    public void Linux_ReadsLang()
    {
        // The encoding is cut off, the underscore becomes a hyphen and the letters are lowered:
        // ko_KR.UTF-8 gives ko-kr.
        Assert.Equal("ko-kr", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(("LANG", "ko_KR.UTF-8")), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Linux_LcAllWinsOverLang()
    {
        Assert.Equal("ja-jp", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(("LANG", "ko_KR.UTF-8"), ("LC_ALL", "ja_JP.UTF-8")), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Linux_LanguageListComesFirst_UnlessTheLocaleIsC()
    {
        // LANGUAGE is a colon-separated preference list; its first entry, hi, wins over LANG.
        Assert.Equal("hi", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(("LANG", "en_US.UTF-8"), ("LANGUAGE", "hi:en")), CultureInfo.InvariantCulture));
        // Under the C locale the list is ignored, and the invariant culture names no language, so
        // English is what remains.
        Assert.Equal("en", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(("LANG", "C.UTF-8"), ("LANGUAGE", "hi:en")), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Linux_CLocale_FallsBackToTheUiCulture_ThenEnglish()
    {
        Assert.Equal("fr-fr", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(("LANG", "C")), CultureInfo.GetCultureInfo("fr-FR")));
        // POSIX is handled like C. The invariant culture has an empty name, so the last step,
        // English, applies.
        Assert.Equal("en", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(("LC_ALL", "POSIX")), CultureInfo.InvariantCulture));
        Assert.Equal("en", DeviceInfo.SystemLanguageTag(HostOS.Linux, Env(), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void WindowsAndMacOS_UseTheUiCulture_NotTheEnvironment()
    {
        // LANG is set to Japanese to show that it has no say on Windows; the culture's name is
        // only lowered.
        Assert.Equal("ko-kr", DeviceInfo.SystemLanguageTag(HostOS.Windows, Env(("LANG", "ja_JP.UTF-8")), CultureInfo.GetCultureInfo("ko-KR")));
        Assert.Equal("zh-hant-tw", DeviceInfo.SystemLanguageTag(HostOS.MacOS, Env(("LANG", "ja_JP.UTF-8")), CultureInfo.GetCultureInfo("zh-Hant-TW")));
    }

    [Fact]
    public void DeviceModel_ReadsDmiProductName_OnLinux()
    {
        using var temp = new TempFolder();
        string file = temp.File("product_name");
        File.WriteAllText(file, "ThinkPad X1 Carbon Gen 11\n");
        Assert.Equal("ThinkPad X1 Carbon Gen 11", DeviceInfo.ReadDeviceModel(HostOS.Linux, file));
        // The same readable file is passed, yet Windows gives PC, so the product name is used only
        // for Linux.
        Assert.Equal("PC", DeviceInfo.ReadDeviceModel(HostOS.Windows, file));
    }

    /// <summary>
    /// Filler text left in by board makers, or a file of only white space, says nothing about the
    /// model, so the generic PC is returned.
    /// </summary>
    [Theory]
    [InlineData("To be filled by O.E.M.\n")]
    [InlineData("System Product Name")]
    [InlineData("  \n")]
    public void DeviceModel_PlaceholderOrEmpty_IsPC(string content)
    {
        using var temp = new TempFolder();
        string file = temp.File("product_name");
        File.WriteAllText(file, content);
        Assert.Equal("PC", DeviceInfo.ReadDeviceModel(HostOS.Linux, file));
    }

    [Fact]
    public void DeviceModel_MissingFile_IsPC()
    {
        Assert.Equal("PC", DeviceInfo.ReadDeviceModel(HostOS.Linux, "/nonexistent/vornhalt/product_name"));
    }

    [Fact]
    public void SystemFacts_AreFilledIn()
    {
        // These values come from the machine running the tests, so only their form is checked,
        // such as a version with at least two numbers or a code of two or three lower-case
        // letters.
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.DeviceModel));
        Assert.Contains(DeviceInfo.OSName, new[] { "Windows", "macOS", "Linux", "FreeBSD" });
        Assert.Matches(@"^\d+(\.\d+)+$", DeviceInfo.OSVersion);
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.OSDescription));
        Assert.Matches("^[a-z]{2,3}$", DeviceInfo.LanguageCode);
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.LanguageName));
    }
}

[Collection(GameCollection.Name)]
public sealed class DeviceInfoOverrideTests
{
    [Fact]
    public void LanguageOverride_WinsOverTheSystem()
    {
        try
        {
            // The underscore form is accepted too, and both the code and the name follow the
            // override at once.
            DeviceInfo.LanguageOverride = "ko_KR";
            Assert.Equal("ko", DeviceInfo.LanguageCode);
            Assert.Equal("Korean", DeviceInfo.LanguageName);
            DeviceInfo.LanguageOverride = "zh-TW";
            Assert.Equal("ChineseTraditional", DeviceInfo.LanguageName);
        }
        finally
        {
            DeviceInfo.LanguageOverride = null;
        }
    }

    [Fact]
    public void LanguageOverride_NotALanguageCode_IsRefusedWithALogLine()
    {
        using var log = new LogCapture("not-a-language!");
        try
        {
            DeviceInfo.LanguageOverride = "not-a-language!";
            // A refused value must not be stored: the property still reads null and one log line
            // tells why nothing changed.
            Assert.Null(DeviceInfo.LanguageOverride);
            Assert.Single(log.Lines);
        }
        finally
        {
            DeviceInfo.LanguageOverride = null;
        }
    }
}
