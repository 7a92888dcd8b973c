/*
 * Checks how LocalizationText loads its language and insignia tables, picks a column and answers
 * lookups. Tests load small tables from strings or streams, or the shipped ones, then choose a
 * column and read keys back. A lookup gives the text, null when the key or its cell is absent, or
 * a message in place of a blank or duplicated entry. Since tables, choices and stored preferences
 * outlast a test, the game is reset before and after each one, and a ThreadLog collects what was
 * logged.
 */
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

// The text tables are process-wide, and the sprite catalogue reads the insignia choice: these share the
// collection of the resource tests so none of them overlap.
[Collection(GameCollection.Name)]
public sealed class LocalizationTextTests : IDisposable
{
    /// <summary>
    /// Each entry is one case: an element not named TextKey, a normal key, a numbered rank key, a
    /// key given twice, a cell blank in one column only, and a key with no KR cell.
    /// </summary>
    private const string Languages = """
        <?xml version="1.0" encoding="utf-8"?>
        <Localization>
          <Texts>
            <!-- skipped -->
            <Other name="NOT_AN_ENTRY"><EN>ignored</EN></Other>
            <TextKey name="HELLO"><EN>Hello</EN><KR>안녕</KR></TextKey>
            <TextKey name="RANK_3"><EN>Private First Class</EN><KR>일병</KR></TextKey>
            <TextKey name="TWICE"><EN>first</EN><KR>a</KR></TextKey>
            <TextKey name="TWICE"><EN>second</EN><KR>b</KR></TextKey>
            <TextKey name="BLANK"><EN></EN><KR>x</KR></TextKey>
            <TextKey name="ONLY_EN"><EN>English only</EN></TextKey>
          </Texts>
        </Localization>
        """;

    private const string Insignias = """
        <?xml version="1.0" encoding="utf-8"?>
        <Localization>
          <Texts>
            <TextKey name="INSIGNIA_NAME"><US>U.S. Army</US><KR>대한민국 육군</KR></TextKey>
          </Texts>
        </Localization>
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so lines logged on this thread by the
    /// reset are collected too. A test that compares the whole log relies on the reset and the load
    /// writing nothing.
    /// </summary>
    private readonly ThreadLog log = new();

    public LocalizationTextTests() => GameReset.ToNewGame();

    public void Dispose()
    {
        // Stops listening before the reset. Log.LineWritten is static and would otherwise keep
        // this instance subscribed after the test.
        log.Dispose();
        GameReset.ToNewGame();
    }

    [Theory]
    [InlineData("EN", "HELLO", "Hello")]
    [InlineData("KR", "HELLO", "안녕")]
    [InlineData("EN", "TWICE", "TWICE has been found multiple times in the XML allowed only once!")]
    [InlineData("EN", "BLANK", "No Text for BLANK found")]
    [InlineData("KR", "BLANK", "x")]
    [InlineData("EN", "ONLY_EN", "English only")]
    [InlineData("KR", "ONLY_EN", null)]
    [InlineData("EN", "NOT_AN_ENTRY", null)]
    [InlineData("EN", "MISSING", null)]
    public void Builds_the_table_of_the_current_column(string language, string key, string? expected)
    {
        LocalizationText.LoadTables(Languages, Insignias);
        LocalizationText.SetLanguage(language);
        // A missing cell does not fall back to English: ONLY_EN in KR is null, while BLANK in EN,
        // whose cell exists but is empty, gives the message.
        Assert.Equal(expected, LocalizationText.GetText(key));
    }

    [Fact]
    public void Rank_text_reads_the_rank_key_from_tables_given_as_streams()
    {
        static Stream Utf8(string s) => new MemoryStream(System.Text.Encoding.UTF8.GetBytes(s));
        LocalizationText.LoadTables(Utf8(Languages), Utf8(Insignias));
        // Rank 3 is looked up as RANK_3. Rank 0 has no entry in the table and so gives null.
        Assert.Equal("Private First Class", LocalizationText.GetRankText(3));
        Assert.Null(LocalizationText.GetRankText(0));
    }

    [Fact]
    public void Changing_the_column_rebuilds_and_stores_the_choice()
    {
        LocalizationText.LoadTables(Languages, Insignias);
        // Reading in the first column before the switch shows that the later Korean answers come
        // from a rebuilt table, not from a first build.
        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));
        Assert.Equal("U.S. Army", LocalizationText.GetInsigniaText("INSIGNIA_NAME"));

        LocalizationText.SetLanguage("KR");
        LocalizationText.SetInsigniaType("KR");

        Assert.Equal("안녕", LocalizationText.GetText("HELLO"));
        Assert.Equal("대한민국 육군", LocalizationText.GetInsigniaText("INSIGNIA_NAME"));
        Assert.Equal("KR", LocalizationText.GetLanguage());
        Assert.Equal("KR", LocalizationText.GetInsgniaType());
        Assert.Equal("KR", Prefs.Secure.GetString("COUNTRY"));
        Assert.Equal("KR", Prefs.Secure.GetString("INSIGNIA_TYPE"));
    }

    [Theory]
    [InlineData("XX")]
    [InlineData("kr")]
    [InlineData("1")]
    [InlineData("")]
    public void Unknown_codes_are_logged_and_change_nothing(string code)
    {
        // Codes must match a column name exactly: "kr" fails on case, and "1" must not pass as the
        // numeric value of an enum member.
        LocalizationText.LoadTables(Languages, Insignias);
        LocalizationText.SetLanguage(code);
        LocalizationText.SetInsigniaType(code);

        Assert.Equal("EN", LocalizationText.GetLanguage());
        Assert.Equal("US", LocalizationText.GetInsgniaType());
        Assert.False(Prefs.Secure.HasKey("COUNTRY"));
        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));
        // Compares the whole log in order, so each setter writes one line and nothing else is
        // logged.
        Assert.Equal(new[] { "Unknown language code : " + code, "Unknown insignia type : " + code }, log.Lines);
    }

    [Fact]
    public void Broken_xml_keeps_the_last_good_table()
    {
        LocalizationText.LoadTables(Languages, Insignias);
        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));

        // The first table is cut off inside a tag and the second is null. Exactly one error is
        // expected, so the null logs none and leaves the insignia table as it was.
        LocalizationText.LoadTables("<Localization><Texts><TextKey", null);

        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));
        Assert.Equal("U.S. Army", LocalizationText.GetInsigniaText("INSIGNIA_NAME"));
        Assert.StartsWith("Text table not valid XML : LocalizationText.xml", Assert.Single(log.Errors));
    }

    [Fact]
    public void Unreadable_tables_are_logged_and_the_shipped_text_resources_serve_instead()
    {
        // The new Guid makes a folder name that does not exist, so both files fail to open and
        // each logs its own error.
        LocalizationText.LoadTables(Path.Combine(Path.GetTempPath(), "no-such-text-folder-" + Guid.NewGuid()));

        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Text table not readable : ")));
        Assert.Equal("Vornhalt", LocalizationText.GetText("VORNHALT"));
        Assert.Equal("U.S. Army", LocalizationText.GetInsigniaText("INSIGNIA_NAME"));
    }

    [Fact]
    public void Shipped_tables_hold_every_key_the_game_asks_for_in_english_and_every_insignia_set()
    {
        LocalizationText.LoadTables();

        var missing = ShippedTextKeys.All().Where(k => LocalizationText.GetText(k) == null).ToList();
        Assert.Empty(missing);

        // Blank and duplicated entries return a message rather than null, so the check above would
        // miss them. It has also shown that no text is null, which the null-forgiving operator
        // here relies on.
        var faulty = ShippedTextKeys.All().Select(k => LocalizationText.GetText(k)!)
            .Where(t => t.StartsWith("No Text for ") || t.EndsWith(" allowed only once!")).ToList();
        Assert.Empty(faulty);

        foreach (var set in Enum.GetNames<Countrytype>())
        {
            // Each Countrytype name doubles as a column name, so a new member needs its own cell
            // for every insignia key.
            LocalizationText.SetInsigniaType(set);
            foreach (var key in ShippedTextKeys.InsigniaKeys())
            {
                var text = LocalizationText.GetInsigniaText(key);
                Assert.False(string.IsNullOrEmpty(text) || text.StartsWith("No Text for "), set + " " + key);
            }
        }
    }

    [Fact]
    public void Shipped_tables_carry_every_column()
    {
        var loc = System.Xml.Linq.XDocument.Load(Path.Combine(ContentPaths.Text, "LocalizationText.xml"));
        var ins = System.Xml.Linq.XDocument.Load(Path.Combine(ContentPaths.Text, "InsigniaText.xml"));
        // Sequences are compared in order, so the cells of an entry must stand in the order
        // Enum.GetNames returns, with none missing, extra or repeated.
        foreach (var entry in loc.Descendants("TextKey"))
            Assert.Equal(Enum.GetNames<LanguageType>(), entry.Elements().Select(e => e.Name.LocalName));
        foreach (var entry in ins.Descendants("TextKey"))
            Assert.Equal(Enum.GetNames<Countrytype>(), entry.Elements().Select(e => e.Name.LocalName));
    }

    /// <summary>
    /// The body is well formed in each case, so only the XML declaration can cause the rejection.
    /// </summary>
    [Theory]
    [InlineData("<?xml version=\"1.0x\"?><Localization/>")]
    [InlineData("<?xml version=\"1.0 \"?><Localization/>")]
    [InlineData("<?xml version=\"1.0\" standalone=\"maybe\"?><Localization/>")]
    public void A_malformed_declaration_keeps_the_last_good_table(string xml)
    {
        LocalizationText.LoadTables(Languages, Insignias);
        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));

        // The same bad text goes to both tables, hence two errors, and both earlier tables must
        // survive.
        LocalizationText.LoadTables(xml, xml);

        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));
        Assert.Equal("U.S. Army", LocalizationText.GetInsigniaText("INSIGNIA_NAME"));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Text table not valid XML : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_cell_nested_a_quarter_million_levels_deep_reads_without_exhausting_the_stack()
    {
        // A reader that recursed once per level could run out of stack here, and in .NET that ends
        // the process instead of throwing something a test can catch. The HELLO entry after the
        // deep cell shows that reading resumes at the right place.
        const int depth = 260_000;
        var xml = new System.Text.StringBuilder("<Localization><Texts><TextKey name=\"DEEP\"><EN>");
        for (int i = 0; i < depth; i++) xml.Append("<a>");
        xml.Append("bottom");
        for (int i = 0; i < depth; i++) xml.Append("</a>");
        xml.Append("</EN></TextKey><TextKey name=\"HELLO\"><EN>Hello</EN></TextKey></Texts></Localization>");

        LocalizationText.LoadTables(xml.ToString(), Insignias);

        Assert.Equal("bottom", LocalizationText.GetText("DEEP"));
        Assert.Equal("Hello", LocalizationText.GetText("HELLO"));
    }

    /// <summary>
    /// Whitespace alone counts as blank unless xml:space="preserve" is set. Markup inside a cell is
    /// dropped but its text kept, comments and processing instructions add nothing, and the first
    /// of two cells for the same column wins.
    /// </summary>
    [Theory]
    [InlineData("<EN>a <b>bold</b> c</EN>", "a bold c")]
    [InlineData("<EN><![CDATA[<kept>]]> &amp; &#x41;</EN>", "<kept> & A")]
    [InlineData("<EN>  </EN>", "No Text for K found")]
    [InlineData("<EN xml:space=\"preserve\">  </EN>", "  ")]
    [InlineData("<EN/>", "No Text for K found")]
    [InlineData("<KR>x</KR><EN>first</EN><EN>second</EN>", "first")]
    [InlineData("<EN>a<!-- note -->b<?pi x?>c</EN>", "abc")]
    public void A_cell_reads_as_its_inner_text(string cells, string expected)
    {
        // The root and container are named L and T here, so the table is found by position in the
        // tree and not by the names Localization and Texts.
        LocalizationText.LoadTables($"<?xml version=\"1.0\"?><L><T><TextKey name=\"K\">{cells}</TextKey></T><T><TextKey name=\"OTHER\"><EN>o</EN></TextKey></T></L>", Insignias);
        Assert.Equal(expected, LocalizationText.GetText("K"));
        Assert.Null(LocalizationText.GetText("OTHER")); // only the first container counts
    }
}
