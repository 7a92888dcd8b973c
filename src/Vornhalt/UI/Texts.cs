namespace Vornhalt.UI;

/// <summary>Interface texts by key: the table's text, or the key itself when the table has no text for it.</summary>
public static class Texts
{
    public static string Get(string key)
    {
        var text = LocalizationText.GetText(key);
        return string.IsNullOrEmpty(text) || text.StartsWith("No Text for ", StringComparison.Ordinal) ? key : text;
    }
}
