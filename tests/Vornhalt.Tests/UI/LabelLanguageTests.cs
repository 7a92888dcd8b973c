using System.Xml.Linq;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>
/// Every label follows the language: a second column is written as a stand-in (each English text reversed between
/// guillemets), so no English text survives inside it and any label left in English shows.
/// </summary>
public sealed class LabelLanguageTests : LobbyTest
{
    private const string Second = "DE";

    private static string StandIn(string english) => "«" + new string(english.Reverse().ToArray()) + "»";

    private StandInContent? content;

    private void UseStandInContent() => content = new StandInContent("EN", Second, StandIn);

    /// <summary>English texts long enough to be told apart from a number or a symbol.</summary>
    private static List<string> EnglishTexts()
    {
        var doc = XDocument.Load(Path.Combine(Resources.Root!, "text", LocalizationText.LocalizationFileName));
        return doc.Descendants("EN").Select(e => e.Value).Where(t => t.Count(char.IsLetter) >= 3).Distinct().ToList();
    }

    private void AssertNoLabelInEnglish()
    {
        var english = EnglishTexts();
        var shown = Scene.FindObjectsOfType<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.Contains(shown, l => l.Text.Contains('«'));
        foreach (var label in shown)
            foreach (var line in label.Text.Split('\n'))
                Assert.False(english.Any(e => line.Contains(e, StringComparison.Ordinal)),
                    $"'{label.SceneObject.Name}' under '{label.Transform.Parent?.SceneObject.Name}' reads \"{line}\"");
    }

    [Fact]
    public void Switching_the_language_puts_every_visible_label_of_the_lobby_and_an_open_popup_in_it()
    {
        UseStandInContent();
        EnterLobby();
        Click(Find<OptionButton>());
        RunSeconds(0.3f);
        Assert.IsType<SettingPopup>(PopupManager.Instance!.currentPopup);

        LocalizationText.SetLanguage(Second);
        Find<GameStart>().RefreshLocalizing();
        RunFrames(1);
        AssertNoLabelInEnglish();

        // A popup opened after the change reads the new language from the start.
        Back();
        Click(Find<Vornhalt.Stages.BattleButton>());
        RunSeconds(0.3f);
        AssertNoLabelInEnglish();
    }

    [Fact]
    public void A_game_started_with_a_saved_language_shows_no_label_of_another()
    {
        UseStandInContent();
        Prefs.Secure.SetString(SaveKeys.COUNTRY, Second);
        EnterLobby();
        Assert.Equal(Second, LocalizationText.GetLanguage());
        AssertNoLabelInEnglish();
    }

    public override void Dispose()
    {
        base.Dispose();
        content?.Dispose();
    }
}
