namespace Vornhalt.UI;

/// <summary>
/// Interface texts by key. Keys the text table does not carry yet (or carries without the current language)
/// show the English wording given here, never a key or a placeholder.
/// </summary>
public static class Texts
{
    public static string Get(string key, string english)
    {
        var text = LocalizationText.GetText(key);
        return string.IsNullOrEmpty(text) || text.StartsWith("No Text for ", StringComparison.Ordinal) ? english : text;
    }

    /// <summary>A key the table is known to carry; the key itself if it is missing.</summary>
    public static string Get(string key) => Get(key, key);
}
