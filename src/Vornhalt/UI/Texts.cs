namespace Vornhalt.UI;

/// <summary>
/// Interface texts by key: the table's text, its notice for an empty or doubled entry (so authoring faults show),
/// or nothing for a key the table lacks.
/// </summary>
public static class Texts
{
    public static string Get(string key) => LocalizationText.GetText(key) ?? "";

    /// <summary>A label caption bound to a key: it follows the language.</summary>
    public static Caption Key(string key) => new(key, null);
}
