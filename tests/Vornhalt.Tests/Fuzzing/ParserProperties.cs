/*
 * Feeds generated input to five parsers and throws when a result breaks a rule. Most generators
 * mix edited seeds, made by Mutate, with free random input; each check hands one input to its
 * parser and reports through Require, so returning normally is a pass, also for input the parser
 * refuses. Text tables are judged against XmlDocument, saves by loading them from a swapped-in
 * memory store, and payloads by round trips. Setting up the static fields already saves and resets
 * a game, because the save generator draws on the keys such a save writes.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using CsCheck;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Fuzzing;

/// <summary>A property that did not hold, with what was seen.</summary>
public sealed class PropertyFailed(string message) : Exception(message);

/// <summary>
/// The parsers of outside input — scripts, text tables, the stored texts of the save, the store's payload and
/// rich text — each as a generator of random and mutated inputs and a property every input must satisfy: no
/// exception escapes and the result is usable. The tests run a few hundred cases of each; tools/Fuzz runs the
/// same properties for minutes and measures how time grows with input length.
/// <para>The text-table and save properties use the game's process-wide state: run them on one thread.</para>
/// </summary>
public static class ParserProperties
{
    private static void Require(bool condition, string what)
    {
        if (!condition) throw new PropertyFailed(what);
    }

    /// <summary>Random edits of <paramref name="seed"/>: insert from the alphabet, delete, duplicate or reverse a slice.</summary>
    public static string Mutate(string seed, uint[] ops, string alphabet)
    {
        // Each op is one number whose bits choose everything: the low three the edit, the higher
        // ones position, span and character. The same seed and ops therefore give the same text.
        // On "abc", op 11 (binary 1011) is edit 3 at index 1 with span 1 and gives "ac"; op 12 is
        // edit 4 there and gives "abbc".
        var s = new StringBuilder(seed);
        foreach (uint op in ops)
        {
            // Taken from the current length, which changes with each edit. The index stays below
            // the length, so an insert lands before an existing character; only an empty text uses
            // 0.
            int at = s.Length == 0 ? 0 : (int)((op >> 3) % (uint)s.Length);
            // Spans run from 1 to 16 and are cut to what is left after the index wherever they are
            // used.
            int span = (int)((op >> 20) % 16) + 1;
            switch (op & 7)
            {
                case 0 or 1 or 2: s.Insert(at, alphabet[(int)((op >> 12) % (uint)alphabet.Length)]); break;
                case 3: if (s.Length > 0) s.Remove(at, Math.Min(span, s.Length - at)); break;
                // The copy goes in right before the slice it came from. On an empty text the slice
                // is empty and nothing changes.
                case 4 or 5: s.Insert(at, s.ToString(at, Math.Min(span, s.Length - at))); break;
                case 6: s.Insert(at, (char)(op >> 16)); break; // any UTF-16 unit, lone surrogates included
                default:
                {
                    // Reversal works on UTF-16 units, so it can also turn a surrogate pair into
                    // two units in the wrong order.
                    var part = s.ToString(at, Math.Min(span, s.Length - at)).ToCharArray();
                    Array.Reverse(part);
                    s.Remove(at, part.Length).Insert(at, part);
                    break;
                }
            }
        }
        return s.ToString();
    }

    /// <summary>
    /// Zero ops are possible, so the seeds also come through unedited.
    /// </summary>
    private static Gen<string> Mutated(string[] seeds, string alphabet, int maxOps) =>
        Gen.Select(Gen.OneOf(seeds), Gen.UInt.Array[0, maxOps], (s, ops) => Mutate(s, ops, alphabet));

    private static Gen<string> RandomOf(string alphabet, int maxLength) => Gen.String[Gen.Char[alphabet], 0, maxLength];

    // ---- scripts ----

    private const string ScriptAlphabet = "waitdownmoveupkeyshot #\t\n\r 0123456789.-+eE,/xX\u00a0\u2003";

    /// <summary>
    /// Covers tabs, CRLF line ends, a path with a space, exponents, NaN, a negative wait and the
    /// empty script, so that mutation starts close to these edges.
    /// </summary>
    private static readonly string[] scriptSeeds =
    [
        "# demo\nwait 3\ndown 621 1344\nmove 700 1344.5\nup 700 1344\nkey Escape\nshot out/a.png\n",
        "wait\t10\r\nkey F11\r\nshot\t/tmp/x y.png\n", "down 1e3 -2.5\nup NaN 1\nwait -1\n", "",
    ];

    public static readonly Gen<string> Scripts = Gen.OneOf(Mutated(scriptSeeds, ScriptAlphabet, 24), RandomOf(ScriptAlphabet, 300));

    public static void Script(string text)
    {
        // The parser has two outcomes: null with an error that starts with the line, or a script
        // with an empty error. A mix of the two fails.
        var script = InputScript.Parse(text, out var error);
        if (script is null)
        {
            Require(error.StartsWith("line ", StringComparison.Ordinal), "a refusal names its line: " + error);
            return;
        }
        Require(error.Length == 0, "an accepted script has no error");
        // CRLF counts as one break and a lone carriage return stays inside its line. The actions'
        // line numbers count from 1 in this same split.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        foreach (var a in script.Actions)
        {
            Require(Enum.IsDefined(a.Kind) && a.Line >= 1 && a.Line <= lines.Length, "action kind and line");
            Require(float.IsFinite(a.Point.X) && float.IsFinite(a.Point.Y) && a.Frames >= 0, "finite points, no negative waits");
            if (a.Kind is not (InputScript.Kind.Shot or InputScript.Kind.Key)) continue;
            // The line is the verb, whitespace, then the argument exactly.
            string line = lines[a.Line - 1].Trim();
            Require(a.Text.Length > 0 && a.Text == a.Text.Trim() && line.EndsWith(a.Text, StringComparison.Ordinal),
                    $"argument \"{a.Text}\" ends the line \"{line}\"");
            // For "shot out/a.png" with the argument "out/a.png" this leaves "shot ". The shortest
            // valid rest is "key ", four characters, hence the length check below.
            string verb = line[..^a.Text.Length];
            Require(verb.Length > 3 && char.IsWhiteSpace(verb[^1]) && verb.TrimEnd().Equals(a.Kind == InputScript.Kind.Shot ? "shot" : "key", StringComparison.OrdinalIgnoreCase),
                    $"only the verb and whitespace come before \"{a.Text}\" in \"{line}\"");
        }
    }

    // ---- rich text ----

    private const string RichAlphabet = "<>/=\"'#colrsizebi0123456789.aA \n\u00e9";

    private static readonly string[] richSeeds =
    [
        "a <color=red>b</color> c", "<b>bold <i>both</i></b>", "<size=40>big</size> small", "<color=#00ff0080>x",
        "1 < 2 > 0", "<<b>x</b>", "<color=\"orange\">x</color></i>", "",
    ];

    public static readonly Gen<string> RichTexts = Gen.OneOf(Mutated(richSeeds, RichAlphabet, 32), RandomOf(RichAlphabet, 400));

    public static void RichTextSpans(string text)
    {
        var spans = RichText.Parse(text);
        // Strip and Parse must agree on what is a tag and what is plain text, so a change to one
        // has to be matched in the other.
        Require(RichText.Strip(text) == string.Concat(spans.Select(s => s.Text)), "Strip is the spans' text");
        for (int i = 0; i < spans.Count; i++)
        {
            var s = spans[i];
            Require(s.Text.Length > 0, "no empty span");
            Require(s.Size is null || (s.Size > 0 && s.Size <= 1000), "sizes in range");
            // Neighbours with the same look should have been joined into one span.
            Require(i == 0 || !spans[i - 1].SameLook(s), "neighbouring spans differ in look");
        }
        // Text without a '<' has no tags: it comes back whole.
        if (!text.Contains('<')) Require(spans.Count == (text.Length == 0 ? 0 : 1), "plain text is one span");
    }

    // ---- text tables ----

    private const string XmlAlphabet = "<>/=\"'?!-[]&;#x TextKeynameENKRLTab\n";

    /// <summary>
    /// Includes entities, CDATA, a character reference and nested markup. The inner text of
    /// "x&lt;b&gt;y&lt;/b&gt;z" is "xyz", and "&lt;a/&gt;" has none, which leads to the placeholder
    /// text for an empty cell.
    /// </summary>
    private static readonly Gen<string> cellText = Gen.OneOf("Hello", "", "  ", "a &amp; b", "<![CDATA[<raw>]]>", "&#x41;", "x<b>y</b>z", "<a/>", "é한");

    /// <summary>
    /// Up to four cells, so a language can be missing or appear twice; the reference takes the
    /// first match.
    /// </summary>
    private static readonly Gen<string> cells = Gen.Select(Gen.OneOf("EN", "KR", "FR", "a"), cellText, (c, t) => $"<{c}>{t}</{c}>")
        .Array[0, 4].Select(a => string.Concat(a));

    /// <summary>
    /// TextKey is listed twice to make it two of three entries on average. Few names over up to six
    /// entries make duplicate keys common.
    /// </summary>
    private static readonly Gen<string> entries = Gen.Select(Gen.OneOf("TextKey", "TextKey", "Other"), Gen.OneOf("K1", "K2", "K3", ""), cells,
        (tag, key, body) => $"<{tag} name=\"{key}\">{body}</{tag}>").Array[0, 6].Select(a => string.Concat(a));

    /// <summary>
    /// The version "1.0x" is malformed and makes the source unreadable. The optional second
    /// container repeats K1 with the text "no", which must not show up, because only the first
    /// container under the root is read.
    /// </summary>
    private static readonly Gen<string> tables = Gen.Select(Gen.OneOf("", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n", "<?xml version=\"1.0x\"?>"),
        entries, Gen.Bool, (decl, body, second) => $"{decl}<Localization><Texts>{body}</Texts>{(second ? "<More><TextKey name=\"K1\"><EN>no</EN></TextKey></More>" : "")}</Localization>");

    public static readonly Gen<string> TextTables = Gen.OneOf(tables, Gen.Select(tables, Gen.UInt.Array[0, 12], (t, ops) => Mutate(t, ops, XmlAlphabet)));

    /// <summary>
    /// Loaded before the table under test. A source that is read replaces it, and a refused one
    /// leaves it in place, which is how the check tells the two apart.
    /// </summary>
    private const string Sentinel = "<L><T><TextKey name=\"SENTINEL\"><EN>kept</EN><KR>kept</KR></TextKey></T></L>";

    /// <summary>
    /// The table reader against the document model (the shapes generated here are shallow, so the model's
    /// recursive inner text is safe): the same sources are refused, and accepted ones give the same texts.
    /// </summary>
    public static void TextTable(string xml)
    {
        var expected = ReferenceTable(xml, "EN");
        // Clears what an earlier case left behind, so the sentinel is the only text loaded before
        // the source under test.
        LocalizationText.Reset();
        LocalizationText.LoadTables(Sentinel, Sentinel);
        LocalizationText.LoadTables(xml, null);
        bool kept = LocalizationText.GetText("SENTINEL") == "kept";
        // Both sides must agree: the sentinel survives exactly when the document model refused the
        // source.
        Require(kept == (expected is null), kept ? "a source the document model reads was refused" : "a source the document model refuses was read");
        if (expected is null) return;
        foreach (var (key, text) in expected)
            Require(LocalizationText.GetText(key) == text, $"text of {key}: \"{LocalizationText.GetText(key)}\", the model says \"{text}\"");
        // The other direction: a key the model has no text for must give null, not a leftover or
        // invented text.
        foreach (var key in new[] { "K1", "K2", "K3", "" })
            Require(expected.ContainsKey(key) || LocalizationText.GetText(key) is null, $"no text for {key}");
        LocalizationText.Reset();
    }

    /// <summary>
    /// Works out the expected texts with XmlDocument: null when it refuses the source, an empty
    /// table when the root has no child element. An entry without a cell in the column is skipped
    /// before it is stored, so it does not count towards a duplicate.
    /// </summary>
    private static Dictionary<string, string>? ReferenceTable(string xml, string column)
    {
        XmlDocument doc;
        try
        {
            doc = new XmlDocument { XmlResolver = null };
            // With DTDs prohibited, a document type declaration throws and so counts as a refusal.
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException) { return null; }
        var table = new Dictionary<string, string>();
        var container = doc.DocumentElement?.ChildNodes.OfType<XmlElement>().FirstOrDefault();
        if (container is null) return table;
        foreach (XmlNode node in container.ChildNodes)
        {
            if (node is not XmlElement { Name: "TextKey" } entry) continue;
            var key = entry.GetAttribute("name");
            var cell = entry.ChildNodes.OfType<XmlElement>().FirstOrDefault(e => e.Name == column);
            if (cell is null) continue;
            // The second K1 with a cell replaces the first text with the duplicate message, and a
            // third gives that message again.
            table[key] = table.ContainsKey(key) ? key + " has been found multiple times in the XML allowed only once!"
                : string.IsNullOrEmpty(cell.InnerText) ? "No Text for " + key + " found" : cell.InnerText;
        }
        return table;
    }

    // ---- the stored texts of the save ----

    /// <summary>Every key the game writes, found by saving a new game into an empty store.</summary>
    public static IReadOnlyList<string> SaveKeys { get; } = ListSaveKeys();

    /// <summary>
    /// Opens the memory store's raw values, to list the keys a save wrote and to plant texts
    /// without going through the game's own saving.
    /// </summary>
    private sealed class KeyedStore : MemoryEncryptedPreferenceStore
    {
        public IReadOnlyDictionary<string, string> All => Values;
        public void Put(IEnumerable<KeyValuePair<string, string>> values)
        {
            foreach (var (k, v) in values) Values[k] = v;
        }
    }

    /// <summary>
    /// Swaps in an empty store, saves a new game and reads back the keys. The finally block
    /// restores the store and the launch flag, then leaves the game reset to new.
    /// </summary>
    private static List<string> ListSaveKeys()
    {
        var keep = Prefs.Secure;
        var launched = Vornhalt.App.GameStart.isAppLaunchCompleted;
        try
        {
            var store = new KeyedStore();
            Prefs.Secure = store;
            GameDataManager.ResetToNewGame();
            Vornhalt.App.GameStart.isAppLaunchCompleted = true;
            LocalDataManager.Save_USER_INFO();
            // Beside the record: the older gold key and every timer's stamp.
            var stamps = Vornhalt.Economy.AdManager.AllTypes.Select(Vornhalt.Economy.AdManager.KeyOf).OfType<string>().Distinct();
            // The ordinal sort keeps the index of each key the same from run to run, so a failing
            // case found by its seed hits the same keys again.
            return [.. store.All.Keys.Order(StringComparer.Ordinal), StateRecord.COIN_KEY, .. stamps];
        }
        finally
        {
            Prefs.Secure = keep;
            Vornhalt.App.GameStart.isAppLaunchCompleted = launched;
            GameDataManager.ResetToNewGame();
        }
    }

    /// <summary>
    /// Small integers fall in and just outside the valid ranges; the rest are extremes and odd
    /// spellings. "1e39" is beyond the range of a float, "1,5" reads as two list items, and "٣" is
    /// a digit to Unicode but not to the number parsers.
    /// </summary>
    private static readonly Gen<string> numberText = Gen.OneOf(
        Gen.Int[-3, 120].Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Float.Select(f => f.ToString("R", CultureInfo.InvariantCulture)),
        Gen.OneOf("NaN", "Infinity", "-Infinity", "1e39", "", " 1", "0x10", "1,5", "٣", "+7", "-0", "00000000000000000001"));

    /// <summary>
    /// Up to 120 items, well past the 49 board slots and 48 training levels, so lists come out too
    /// short as well as too long.
    /// </summary>
    private static readonly Gen<string> listText = Gen.Select(numberText.Array[0, 120], Gen.OneOf(",", ",", ", ", ";"),
        (parts, sep) => string.Join(sep, parts));

    private static readonly Gen<string> storedValue = Gen.OneOf(numberText, listText, RandomOf("0123456789,-.eNaI ", 60),
        Gen.Int[0, 600].Select(n => string.Join(",", Enumerable.Repeat("1", n))));

    /// <summary>
    /// The index wraps round the key list, whatever its length. A key can appear twice in one save,
    /// and then Put keeps the last value.
    /// </summary>
    public static readonly Gen<KeyValuePair<string, string>[]> StoredSaves =
        Gen.Select(Gen.Int[0, 1000], storedValue, (k, v) => new KeyValuePair<string, string>(SaveKeys[k % SaveKeys.Count], v)).Array[0, 40];

    /// <summary>Whatever the store holds, the loaded game state is one the game can play.</summary>
    public static void StoredSave(KeyValuePair<string, string>[] values)
    {
        var keep = Prefs.Secure;
        try
        {
            var store = new KeyedStore();
            store.Put(values);
            Prefs.Secure = store;
            // The reset comes before the load, so no value from an earlier case can pass for one
            // that was loaded.
            GameDataManager.ResetToNewGame();
            LocalDataManager.Init_USER_INFO();
            Require(GameDataManager.itemLevels.Length == GameDefine.maxCellCount && GameDataManager.itemLevels.All(r => r is >= 0 and <= 48), "a 49-slot board of ranks 0 to 48");
            Require(GameDataManager.trainingLevels.Length == 48 && GameDataManager.trainingLevels.All(l => l is >= 1 and <= 99), "48 training levels of 1 to 99");
            Require(Enum.IsDefined(GameDataManager.academyToggleState) && Enum.IsDefined(GameDataManager.aimingType), "named enum values");
            Require(float.IsFinite(GameDataManager.enlistTick) && float.IsFinite(GameDataManager.supplyLiftTick)
                    && float.IsFinite(GameDataManager.mobilizationOrderTick) && GameDataManager.questCompletion.All(float.IsFinite), "finite floats");
            var upgrades = GameDataManager.upgradeLevels;
            // The rows that are never saved stay at 0.
            Require(Enumerable.Range(0, upgrades.Length).All(i =>
                    upgrades[i] == 0 || upgrades[i] >= StateRecord.NewGameUpgradeLevel(i) && upgrades[i] <= SpecDataManager.GetUpgradeMax(i)),
                "upgrade levels from their new-game level to their maximum");
            Require(GameDataManager.medalLevels.All(l => l is >= 0 and <= SpecDataManager.MedalMaxLevel), "medal levels of 0 to 6");
            // One past the last endless stage is still a valid stage.
            Require(GameDataManager.stage >= 1 && GameDataManager.stage <= GameUtils.GetEndlessMaxStage() + 1, "a stage of 1 to 9991");
            Require(GameDataManager.coin >= 0 && GameDataManager.jewel >= 0, "no negative gold or jewels");
            Require(GameDataManager.enlistCount >= 0 && GameDataManager.enlistCount <= SpecDataManager.GetMaxEnlistCount(), "an enlist count within its maximum");
            // Stamps are read straight from the store. A missing one is fine; 12.5 passes for a
            // fractional timer and fails for a whole one.
            foreach (var t in Vornhalt.Economy.AdManager.AllTypes)
                Require(Vornhalt.Economy.AdManager.ReadStamp(store, t) is not { } stamp || double.IsFinite(stamp)
                        && (Vornhalt.Economy.AdManager.IsFractional(t) || stamp == Math.Floor(stamp)), "timer stamps that are finite (and whole for whole timers)");
        }
        finally
        {
            // Also runs when a check throws, because CsCheck goes on to try smaller inputs in the
            // same process.
            Prefs.Secure = keep;
            GameDataManager.ResetToNewGame();
        }
    }

    // ---- the store's payload ----

    private static readonly byte[][] payloadSeeds =
    [
        PrefsFileFormat.EncodePayload(new Dictionary<string, string> { ["gold"] = "200", ["name"] = "second", ["é"] = "" }),
        PrefsFileFormat.EncodePayload(new Dictionary<string, string>()),
    ];

    /// <summary>
    /// Either up to 64 random bytes, which rarely form a payload, or a valid payload with up to six
    /// bytes overwritten. The edits keep the length.
    /// </summary>
    public static readonly Gen<byte[]> Payloads = Gen.OneOf(
        Gen.Byte.Array[0, 64],
        Gen.Select(Gen.OneOf(payloadSeeds), Gen.Select(Gen.Int[0, 63], Gen.Byte, (at, b) => (at, b)).Array[0, 6], (seed, edits) =>
        {
            // The seeds are shared by all cases, so the edits must go into a copy.
            var bytes = (byte[])seed.Clone();
            foreach (var (at, b) in edits) if (bytes.Length > 0) bytes[at % bytes.Length] = b;
            return bytes;
        }));

    /// <summary>A payload either fails with <see cref="InvalidDataException"/> or decodes to values that encode back to it.</summary>
    public static void Payload(byte[] bytes)
    {
        Dictionary<string, string> values;
        // Only this exception type counts as a refusal; any other escapes and fails the case.
        try { values = PrefsFileFormat.DecodePayload(bytes); }
        catch (InvalidDataException) { return; }
        // Compares values, not bytes: the encoder may write the same pairs in another layout than
        // the input. Equal counts plus a match for each pair rule out both lost and added keys.
        var again = PrefsFileFormat.DecodePayload(PrefsFileFormat.EncodePayload(values));
        Require(again.Count == values.Count && again.All(p => values.TryGetValue(p.Key, out var v) && v == p.Value), "decoded values survive a round trip");
        Require(PrefsFileFormat.SealPlain(bytes) is { } sealedFile && PrefsFileFormat.OpenPlain(sealedFile).AsSpan().SequenceEqual(bytes), "the container keeps the payload");
    }
}
