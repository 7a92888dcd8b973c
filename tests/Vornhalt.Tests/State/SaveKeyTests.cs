/*
 * Pins the stored save format from both sides: the set of keys a save writes, and the values a
 * load gives when the keys are absent. The constructor puts an empty KeyStore behind Prefs.Secure,
 * and xUnit builds a new instance for each test, so no test sees another's keys. State lives in
 * the static fields of GameDataManager, which Save_USER_INFO writes out and Init_USER_INFO fills.
 */
using System.Globalization;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

/// <summary>The save's key names are the format every installed game reads back: one changed letter loses a field.</summary>
public class SaveKeyTests : GameStateTest
{
    private sealed class KeyStore : MemoryEncryptedPreferenceStore
    {
        public IReadOnlyCollection<string> Keys => Values.Keys;
    }

    private readonly KeyStore store = new();

    public SaveKeyTests() => Prefs.Secure = store;

    /// <summary>
    /// The keys are spelled out as literals, so a changed constant in the game's code fails the
    /// comparison. Their order here does not matter, as both sides are sorted.
    /// </summary>
    private static readonly string[] FieldKeys =
    [
        "REQjHLZgKELONG", "mYnjDfzghS", "OjITcCcBip", "xhiBXMxXFV", "ItRvIBwbKx", "kpSxiqRAhq", "iskwBlrHfQ", "AGNWgphcDp",
        "xsNEiAQAXW", "KmjELXwnIw", "pTkhbNhwdE", "lACJSyfbrd", "hIfBPzQMXf", "RkpjyDduSa", "mjeFKvkXek", "kpgTupiCFX",
        "AnpsSgtcaG", "fojvaJFDXC", "zhgFXkKBvy", "SpbYTzfobP", "KLrOPVFiEm", "HJqwQIUdYS", "FeIKjlpYXH",
        // upgrades
        "EUlppXQKqT", "ftgkuhCeRG", "jsDzxjQqsQ", "bsXtwMzjzW", "NTTEAgmOTt", "vAncCegTnp", "GlkQLgqGUZ", "BCVyzKyjgf",
        "keQcFIERAQ", "mgzUuECVng", "biNXQfLgYq", "YeafSrYKHy", "WIjTAnSOWp", "kMalmTmrgS", "eMlpWzHGPy", "scQVNGwpuD",
        "NazrZDjknR", "nLSjgjmTaz", "KBcqHtdIki", "PgVVYhsaFo", "EUjGtnYMmj",
        // medals
        "LEyPmIgAmk", "sZNhpwwvvc", "LMvylzNaNZ", "ZWVuqepUOX", "SugJFdPMKC", "lzkNzbIomy", "bxQcFgIyuj", "FpsHMjWOvj",
        "jpMxObScQv", "HrQvRaxmOi", "kzwJLlNwGL", "uZhNHBIjom", "hsOtRchlpN", "DekVWofZGZ", "GuqfNfnBCC", "MCxKMQfvPW",
        "pvDrIMcCsn", "ZyNGUEKvQG", "qjcCbyXiFn", "QkIdBduhXH", "YRnczcjTIj", "JnpoRfJzqu", "HTDnhXAhrk", "LusyWbNYxe", "ncRpttzhHq",
        // quests, presents
        "yIBzCaoanO", "DXiUjhLpoE", "DrIWykfTgt", "dgvUdmtlwR", "TpWpQINgJV", "MnawMHbZdF", "bqQkqvQjZj", "UBLLeIGuLM", "yVOoPecWkV",
        "PGAweuStpn", "LdRWaDTygk", "nCocDKjuAj", "atmNOXLoGN",
    ];

    /// <summary>
    /// Numbers run from 0 to count - 1: a count of 48 ends at suffix 47.
    /// </summary>
    private static IEnumerable<string> FlagKeys(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void A_save_writes_exactly_the_keys_of_the_format()
    {
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();

        var expected = FieldKeys
            .Concat(FlagKeys("uKIBdPijel_", 18)).Concat(FlagKeys("cXTDeiwxCu", 48)).Concat(FlagKeys("PyOyJjyKLo", 19));
        // Sorted lists are compared rather than sets, so a key repeated in the expected list fails
        // too, as does a missing or extra one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Keys_missing_from_an_older_save_load_as_the_new_game_values()
    {
        // The fields are first moved away from the expected values; otherwise a load that left
        // them untouched would pass.
        firstFtxOpenFlag = firstJewelDungeonOpenFlag = firstGoldSupplyOperationOpenFlag = firstBattleOfHonorOpenFlag = true;
        generalMobilizationOn = removeAdOn = isWeaponLock = true;
        isSoundOn = isBgmOn = false;
        Array.Fill(presentFlags, true);
        combatPower = 5; reputation = 5; capacity = 1; enlistCount = 1;

        LocalDataManager.Init_USER_INFO();

        Assert.False(firstFtxOpenFlag || firstJewelDungeonOpenFlag || firstGoldSupplyOperationOpenFlag || firstBattleOfHonorOpenFlag);
        Assert.False(generalMobilizationOn || removeAdOn || isWeaponLock);
        Assert.True(isSoundOn && isBgmOn);
        Assert.All(presentFlags, Assert.False);
        // An absent capacity key loads as 9, although the new-game value in the StateRecord table
        // is 2.
        Assert.Equal((0L, 0, 9, 5), (combatPower, reputation, capacity, enlistCount));
    }
}
