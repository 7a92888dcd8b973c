using System.Xml;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>Text-table columns a player can choose. Stored by name.</summary>
public enum LanguageType { EN = 0, KR = 1, JP = 2, FR = 3, DE = 4, RU = 5, CN = 6, TW = 7, HI = 8, ES = 9, NL = 10, IT = 11, PT = 12 }

/// <summary>Insignia sets. Stored by name.</summary>
public enum Countrytype { US = 0, USN = 1, USMC = 2, USAF = 3, KR = 4, KRN = 5, JP = 6, GB = 7, FR = 8, DE = 9, AU = 10, CA = 11, RU = 12, CN = 13, TW = 14, HI = 15 }

/// <summary>
/// Keyed texts of the current language, and the texts that follow the chosen insignia set.
/// Both tables are built lazily from their XML sources and rebuilt when their column changes.
/// </summary>
public static class LocalizationText
{
    public const string LocalizationFileName = "LocalizationText.xml";
    public const string InsigniaFileName = "InsigniaText.xml";

    private static readonly Dictionary<string, string> _content = new();
    private static string _language = nameof(LanguageType.EN);
    private static readonly Dictionary<string, string> _insigniaContent = new();
    private static string _insigniaType = nameof(Countrytype.US);

    /// <summary>Grows whenever a table is rebuilt, so bound labels can tell they are stale.</summary>
    public static int Revision { get; private set; }

    private static TextSource? localizationDoc;
    private static TextSource? insigniaDoc;

    /// <summary>Reads both tables from the content's text resources "LocalizationText" and "InsigniaText".</summary>
    public static void LoadTables() => LoadTables(Resources.LoadText("LocalizationText"), Resources.LoadText("InsigniaText"));

    /// <summary>Reads both tables from a folder (LocalizationText.xml, InsigniaText.xml).</summary>
    public static void LoadTables(string textFolder)
    {
        LoadTables(ReadFile(Path.Combine(textFolder, LocalizationFileName)),
                   ReadFile(Path.Combine(textFolder, InsigniaFileName)));
    }

    /// <summary>Reads both tables from streams (UTF-8), as the resource loader hands them over.</summary>
    public static void LoadTables(Stream localizationXml, Stream insigniaXml)
    {
        using var a = new StreamReader(localizationXml, System.Text.Encoding.UTF8);
        using var b = new StreamReader(insigniaXml, System.Text.Encoding.UTF8);
        LoadTables(a.ReadToEnd(), b.ReadToEnd());
    }

    /// <summary>Takes the XML sources as text. A source that fails to parse keeps the table it had.</summary>
    public static void LoadTables(string? localizationXml, string? insigniaXml)
    {
        var loc = Parse(localizationXml, LocalizationFileName);
        if (loc != null)
        {
            localizationDoc = loc;
            _content.Clear();
        }
        var ins = Parse(insigniaXml, InsigniaFileName);
        if (ins != null)
        {
            insigniaDoc = ins;
            _insigniaContent.Clear();
        }
    }

    public static string? GetText(string key)
    {
        if (_content.Count == 0) CreateContent();
        return _content.GetValueOrDefault(key);
    }

    public static string? GetInsigniaText(string key)
    {
        if (_insigniaContent.Count == 0) CreateInsigniaContent();
        return _insigniaContent.GetValueOrDefault(key);
    }

    public static string? GetRankText(int rank) => GetText("RANK_" + rank);

    public static void SetLanguage(string code) =>
        SetColumn<LanguageType>(code, SaveKeys.COUNTRY, ref _language, CreateContent, "Unknown language code : ");

    /// <summary>Whether the language's column holds any text (an empty column would show only notices).</summary>
    public static bool HasLanguage(string code)
    {
        localizationDoc ??= Parse(Resources.LoadText("LocalizationText"), LocalizationFileName);
        if (localizationDoc == null) return false;
        foreach (var entry in localizationDoc.Entries)
            foreach (var (name, text) in entry.Cells)
                if (name == code && !string.IsNullOrWhiteSpace(text)) return true;
        return false;
    }

    /// <summary>Uses a language for this run without storing it as the player's choice.</summary>
    public static void UseLanguage(string code)
    {
        if (!Enum.TryParse<LanguageType>(code, out var parsed) || parsed.ToString() != code || code == _language) return;
        _language = code;
        CreateContent();
    }

    public static string GetLanguage() => _language;

    public static void SetInsigniaType(string code) =>
        SetColumn<Countrytype>(code, SaveKeys.INSIGNIA_TYPE, ref _insigniaType, CreateInsigniaContent, "Unknown insignia type : ");

    public static string GetInsgniaType() => _insigniaType;

    /// <summary>Back to the defaults with no sources (part of the game's reset).</summary>
    internal static void Reset()
    {
        _content.Clear();
        _insigniaContent.Clear();
        _language = nameof(LanguageType.EN);
        _insigniaType = nameof(Countrytype.US);
        Revision = 0;
        localizationDoc = null;
        insigniaDoc = null;
    }

    // Stores the choice, then rebuilds only when the column changed. Unknown codes are refused so a
    // corrupt stored value cannot leave the game with an empty table.
    private static void SetColumn<TEnum>(string code, string storeKey, ref string current, Action rebuild, string refusal)
        where TEnum : struct, Enum
    {
        if (!Enum.TryParse<TEnum>(code, out var parsed) || parsed.ToString() != code)
        {
            Log.Warning(refusal + code);
            return;
        }
        Prefs.Secure.SetString(storeKey, code);
        if (code == current) return;
        current = code;
        rebuild();
    }

    // Without tables handed in, the text resources of the content folder are used.
    private static void CreateContent() =>
        BuildTable(localizationDoc ??= Parse(Resources.LoadText("LocalizationText"), LocalizationFileName), _language, _content);

    private static void CreateInsigniaContent() =>
        BuildTable(insigniaDoc ??= Parse(Resources.LoadText("InsigniaText"), InsigniaFileName), _insigniaType, _insigniaContent);

    private static void BuildTable(TextSource? doc, string column, Dictionary<string, string> table)
    {
        Revision++;
        table.Clear();
        if (doc == null) return;
        foreach (var entry in doc.Entries) AddEntry(entry, column, table);
    }

    private static void AddEntry(TextEntry entry, string column, Dictionary<string, string> table)
    {
        string? text = null;
        foreach (var (name, cellText) in entry.Cells)
        {
            if (name != column) continue;
            text = cellText;
            break;
        }
        if (text == null) return;
        var key = entry.Key;
        if (table.ContainsKey(key))
        {
            table[key] = key + " has been found multiple times in the XML allowed only once!";
            return;
        }
        table[key] = string.IsNullOrEmpty(text) ? "No Text for " + key + " found" : text;
    }

    private static string? ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Text table not readable : " + path + " / " + e.Message);
            return null;
        }
    }

    /// <summary>One "TextKey" of a source: its name and its cells (column element name, inner text) in document order.</summary>
    private sealed record TextEntry(string Key, List<(string Column, string Text)> Cells);

    /// <summary>The entries of a parsed source, every column kept so a column change needs no second parse.</summary>
    private sealed record TextSource(List<TextEntry> Entries);

    // The root element's first child element is the container; its "TextKey" children are the entries and their
    // child elements the cells. A cell's text is all the text inside it at any depth, gathered while reading
    // forward, so no nesting of content can exhaust the stack. Whitespace-only runs outside xml:space="preserve"
    // do not count, as in a document loaded without preserving whitespace.
    private static TextSource? Parse(string? xml, string name)
    {
        if (xml == null) return null;
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null,
                IgnoreComments = true, IgnoreProcessingInstructions = true,
            };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            var entries = new List<TextEntry>();
            bool containerSeen = false, inContainer = false;
            TextEntry? entry = null;
            string? column = null;
            var cell = new System.Text.StringBuilder();
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.XmlDeclaration:
                        // The reader lets versions such as "1.0x" through; the declaration node refuses them.
                        new XmlDocument().CreateXmlDeclaration(reader.GetAttribute("version") ?? "",
                            reader.GetAttribute("encoding"), reader.GetAttribute("standalone"));
                        break;
                    case XmlNodeType.Element:
                        int depth = reader.Depth;
                        if (depth == 1)
                        {
                            inContainer = !containerSeen && !reader.IsEmptyElement;
                            containerSeen = true;
                        }
                        else if (depth == 2 && inContainer && reader.Name == "TextKey")
                        {
                            entry = new TextEntry(reader.GetAttribute("name") ?? "", []);
                            entries.Add(entry);
                            if (reader.IsEmptyElement) entry = null;
                        }
                        else if (depth == 3 && entry != null)
                        {
                            if (reader.IsEmptyElement) entry.Cells.Add((reader.Name, ""));
                            else { column = reader.Name; cell.Clear(); }
                        }
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace:
                        if (column != null) cell.Append(reader.Value);
                        break;
                    case XmlNodeType.EndElement:
                        if (reader.Depth == 3 && column != null) { entry!.Cells.Add((column, cell.ToString())); column = null; }
                        else if (reader.Depth == 2) entry = null;
                        else if (reader.Depth == 1) inContainer = false;
                        break;
                }
            }
            return new TextSource(entries);
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException)
        {
            // A malformed declaration surfaces as ArgumentException rather than XmlException.
            Log.Error("Text table not valid XML : " + name + " / " + e.Message);
            return null;
        }
    }
}
