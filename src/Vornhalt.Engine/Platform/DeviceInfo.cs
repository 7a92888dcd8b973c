using System.Globalization;
using System.Runtime.InteropServices;

namespace Vornhalt.Engine;

/// <summary>
/// Facts about the player's machine the game asks for: the system language (as a two-letter code and as an
/// engine-neutral English name like Unity's SystemLanguage), the device model and the operating system.
/// </summary>
public static class DeviceInfo
{
    public const string UnknownLanguage = "Unknown";
    private const string DmiProductName = "/sys/devices/virtual/dmi/id/product_name";

    private static string? languageOverride;
    private static string? deviceModel;

    /// <summary>
    /// A language chosen on the command line (<c>--lang CODE</c>): a code or tag such as "ko", "pt-BR", "zh_TW"
    /// or "zh-Hant". Null means the system's. A value that is not a language tag is refused with a log line.
    /// </summary>
    public static string? LanguageOverride
    {
        get => languageOverride;
        set
        {
            string? tag = string.IsNullOrWhiteSpace(value) ? null : ParseTag(value);
            if (tag is null && !string.IsNullOrWhiteSpace(value))
                Log.Warning($"DeviceInfo: \"{value}\" is not a language code; using the system language.");
            languageOverride = tag;
        }
    }

    /// <summary>The language tag in use, in lower case ("ko-kr", "zh-hant-tw", "en"): the override, else the system's.</summary>
    public static string LanguageTag =>
        languageOverride ?? SystemLanguageTag(HostPlatform.Current, Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>Two-letter ISO 639-1 code of <see cref="LanguageTag"/> ("ko"; a language with no two-letter code keeps its three letters).</summary>
    public static string LanguageCode => DescribeLanguage(LanguageTag).Code;

    /// <summary>
    /// English name of <see cref="LanguageTag"/> as Unity's SystemLanguage spells it ("Korean", "Japanese", "Hindi",
    /// "ChineseSimplified", "ChineseTraditional", "Norwegian", "SerboCroatian"); "Unknown" for languages outside that list.
    /// </summary>
    public static string LanguageName => DescribeLanguage(LanguageTag).Name;

    /// <summary>The machine's model (Linux: the DMI product name), or "PC" when there is none to tell.</summary>
    public static string DeviceModel => deviceModel ??= ReadDeviceModel(HostPlatform.Current, DmiProductName);

    /// <summary>"Windows", "macOS", "Linux" (or "FreeBSD").</summary>
    public static string OSName => HostPlatform.Current switch
    {
        HostOS.Windows => "Windows",
        HostOS.MacOS => "macOS",
        _ => OperatingSystem.IsFreeBSD() ? "FreeBSD" : "Linux",
    };

    /// <summary>The system's version number ("10.0.22631.0" on Windows, "14.5" on macOS, the kernel's on Linux).</summary>
    public static string OSVersion => Environment.OSVersion.Version.ToString();

    /// <summary>The runtime's one-line description of the system (<see cref="RuntimeInformation.OSDescription"/>).</summary>
    public static string OSDescription => RuntimeInformation.OSDescription;

    // ---- language ----

    /// <summary>
    /// The system language tag. On Linux (and other Unix but macOS) the environment is read as gettext does:
    /// LANGUAGE's first entry unless the locale is C/POSIX, then LC_ALL, LC_MESSAGES, LANG; after that, and on
    /// Windows and macOS, <paramref name="uiCulture"/>. "en" when nothing names a language.
    /// </summary>
    internal static string SystemLanguageTag(HostOS os, Func<string, string?> env, CultureInfo uiCulture)
    {
        if (os == HostOS.Linux)
        {
            string? locale = FirstSet(env("LC_ALL"), env("LC_MESSAGES"), env("LANG"));
            if (locale is not null && !IsCLocale(locale))
            {
                foreach (var entry in (env("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    if (ParseTag(entry) is { } fromList) return fromList;
                if (ParseTag(locale) is { } fromLocale) return fromLocale;
            }
        }
        if (!string.IsNullOrEmpty(uiCulture.Name) && ParseTag(uiCulture.Name) is { } fromCulture) return fromCulture;
        return "en";
    }

    /// <summary>Two-letter code and SystemLanguage-style English name of a language tag.</summary>
    internal static (string Code, string Name) DescribeLanguage(string tag)
    {
        var parts = (ParseTag(tag) ?? "en").Split('-');
        string code = parts[0];
        if (code.Length == 3)
        {
            try
            {
                var two = CultureInfo.GetCultureInfo(code).TwoLetterISOLanguageName;
                if (two.Length == 2) code = two;
            }
            catch (CultureNotFoundException) { }
        }
        code = code switch { "in" => "id", "iw" => "he", "ji" => "yi", "jw" => "jv", _ => code };

        if (code == "zh")
        {
            // The script says it when given; else the regions that write Traditional Chinese.
            bool traditional = parts.Contains("hant") || (!parts.Contains("hans") && parts.Skip(1).Any(p => p is "tw" or "hk" or "mo"));
            return (code, traditional ? "ChineseTraditional" : "ChineseSimplified");
        }
        return (code, Names.TryGetValue(code, out var name) ? name : UnknownLanguage);
    }

    /// <summary>
    /// "ko_KR.UTF-8@euro" → "ko-kr", "zh-Hant-TW" → "zh-hant-tw": lower case, '-' separated, without the
    /// encoding and modifier. Null for anything that does not start with a 2–3 letter language code.
    /// </summary>
    private static string? ParseTag(string value)
    {
        string text = value.Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Replace('_', '-').ToLowerInvariant().Split('-');
        string lang = parts[0];
        if (lang.Length is < 2 or > 3 || !lang.All(char.IsAsciiLetterLower)) return null;
        if (parts.Skip(1).Any(p => p.Length == 0 || p.Length > 8 || !p.All(char.IsAsciiLetterOrDigit))) return null;
        return string.Join('-', parts);
    }

    private static bool IsCLocale(string locale)
    {
        int cut = locale.IndexOfAny(['.', '@']);
        string name = cut >= 0 ? locale[..cut] : locale;
        return name is "C" or "POSIX" or "";
    }

    private static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v))?.Trim();

    /// <summary>Unity's SystemLanguage names by ISO 639-1 code (Chinese is told apart by script or region).</summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian",
        ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    // ---- device model ----

    /// <summary>Firmware placeholders that name no model.</summary>
    private static readonly string[] PlaceholderModels =
    [
        "To be filled by O.E.M.", "To Be Filled By O.E.M.", "System Product Name", "Default string",
        "Not Applicable", "Not Specified", "None", "System Name", "Type1ProductConfigId", "INVALID", "O.E.M.",
    ];

    /// <summary>The DMI product name on Linux when it names something, else "PC".</summary>
    internal static string ReadDeviceModel(HostOS os, string dmiProductNamePath)
    {
        if (os != HostOS.Linux) return "PC";
        try
        {
            if (!File.Exists(dmiProductNamePath)) return "PC";
            string text = new string(File.ReadAllText(dmiProductNamePath).Where(c => !char.IsControl(c)).ToArray()).Trim();
            if (text.Length > 100) text = text[..100].TrimEnd();
            if (text.Length == 0 || PlaceholderModels.Any(p => string.Equals(p, text, StringComparison.OrdinalIgnoreCase))) return "PC";
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "PC";
        }
    }
}
