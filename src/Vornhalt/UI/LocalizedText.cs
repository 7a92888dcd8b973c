using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>What a label says: a key of the text table (it follows the language) or a fixed text (numbers, symbols).</summary>
public readonly record struct Caption(string? Key, string? Literal)
{
    public static implicit operator Caption(string literal) => new(null, literal);
}

/// <summary>Puts a keyed text on its label, and again after every language change.</summary>
public sealed class LocalizedText : Component
{
    public string localizedText = "";
    private int revision = -1;

    protected override void OnEnable()
    {
        if (revision != LocalizationText.Revision) Refresh();
    }

    public void Refresh()
    {
        revision = LocalizationText.Revision;
        if (GetComponent<Label>() is not { } label) return;
        // A key the table lacks keeps the label's own text.
        if (LocalizationText.GetText(localizedText) is { Length: > 0 } text) label.Text = text;
    }
}

/// <summary>A text composed of keyed texts and values ("Stage 5 - 1", prices, counts), composed again after a language change.</summary>
public sealed class ComposedText : Component
{
    private Func<string>? compose;
    private int revision = -1;

    public void Set(Func<string>? composer)
    {
        compose = composer;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (revision != LocalizationText.Revision) Refresh();
    }

    public void Refresh()
    {
        revision = LocalizationText.Revision;
        if (compose is not null && GetComponent<Label>() is { } label) label.Text = compose();
    }
}

public static class LabelBinding
{
    /// <summary>Binds the label to a key of the text table.</summary>
    public static Label BindKey(this Label label, string key)
    {
        var bound = label.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();
        label.GetComponent<ComposedText>()?.Set(null);
        bound.localizedText = key;
        bound.Refresh();
        return label;
    }

    /// <summary>Shows a composed text that is composed again whenever the language changes.</summary>
    public static Label Compose(this Label label, Func<string> composer)
    {
        // A composed text replaces a key the label was bound to (a frame's title filled in by its popup).
        if (label.GetComponent<LocalizedText>() is { } keyed) keyed.localizedText = "";
        (label.GetComponent<ComposedText>() ?? label.SceneObject.AddComponent<ComposedText>()).Set(composer);
        return label;
    }

    /// <summary>Puts every bound label of the scene in the current language (hidden ones catch up when shown).</summary>
    public static void RefreshAll(Scene scene)
    {
        foreach (var t in scene.FindObjectsOfType<LocalizedText>()) t.Refresh();
        foreach (var t in scene.FindObjectsOfType<ComposedText>()) t.Refresh();
    }
}
