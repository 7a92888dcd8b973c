/*
 * Loads the game's shared sprites and colours at start and hands them out by field, by rank or by
 * name. Init fills the sprite fields by reflection, so a field's name is also its picture's name,
 * then reads the colours from a JSON file and builds the mixed bullet lists from the base ones.
 * After that, callers read the fields directly, draw a random bullet colour, or ask
 * CheckAndLoadSprite for a picture, which searches the atlases in a fixed order. Font and title
 * pictures depend on a separate call to SetLanguageResources.
 */
using System.Reflection;
using System.Text.Json;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>
/// The shared pictures and colours. Sprites come from the content atlases by name (list fields as
/// name_1 … name_n); colours from content/colors.json. A missing picture leaves its field empty with a log line.
/// </summary>
public sealed class SpriteManager : MonoSingleton<SpriteManager>
{
    public const string MedalAtlas = "medals";
    public const string ShopIconAtlas = "shop_icons";
    public const string ColorFile = "colors.json";

    /// <summary>
    /// Either may be null when its atlas is missing; lookups then pass on to the next source.
    /// </summary>
    public AtlasIndex? atlasMedal, atlasShopIcon;

    /// <summary>
    /// A picture that was not found stays in its list as a null entry, so the pictures after it
    /// keep their index.
    /// </summary>
    public Sprite?[] ballSprs = [], ballShadowSprs = [], playerBodySpr = [];
    /// <summary>
    /// LoadSprites looks up each single sprite by its field name, so renaming such a field also
    /// changes which picture it asks for.
    /// </summary>
    public Sprite? handUp, handDown;
    public Sprite?[] themeDecoSprs = [], specialOperationSprs = [], goldRewardSprs = [], jewelRewardSprs = [], traitIconsSpr = [];
    public Sprite?[] bossImage = [], bossLockImage = [], itemBgCommanderSprs = [];
    public Sprite? itemBgSpr, coinLuckyBoxIcon, jewelLuckyBoxIcon, mobilizationIcon, generalMobilizationIcon, weaponToggleOn, weaponToggleOff;
    public Sprite? lobbyJewelStep1, lobbyJewelStep2, lobbyJewelStep3, saleTag_EN_x2, saleTag_KR_x2, saleTag_EN_x3, saleTag_KR_x3;
    public Sprite? shopBgGray, shopBgWhite, shopBgPurple;
    public Sprite? enlistButtonNormalSpr, enlistButtonStep2Spr, enlistButtonStep3Spr, enlistIconNormalSpr, enlistIconStep2Spr, enlistIconStep3Spr;
    public Sprite? cellFullSpr, cellEmptySpr, lockWhiteSpr;
    public Sprite? buttonColorBlue, buttonColorGray, buttonColorGreen, buttonNormal_Type1, buttonNormal_Type2, buttonNormal_Type3;
    public Sprite? buttonColorPurple, buttonMore, buttonMoreGreen, goldSpr, jewelSpr, adWhiteSpr;

    /// <summary>
    /// The names of the colour fields are the keys of the colour file, and the values given here
    /// remain when the file or a key is missing or bad.
    /// </summary>
    public Color jewelBlinkColor = Color.white, silverCoinTextColor = Color.white, goldBarTextColor = Color.white;
    public Color lockColor = Color.white, unlockColor = Color.white, lockColorDark = Color.white, unlockColorDark = Color.white;
    public Color enlistGreenColor = Color.white, enlistRedColor = Color.white, hpColorGreen = Color.green;
    public Color deepDarkGrayColor = Color.grey, darkGrayColor = Color.grey, darkRedColor = Color.red;
    public Color countryNormalColor = Color.white, countrySelectColor = Color.white, ftxButtonGrayColor = Color.grey, ftxButtonGreenColor = Color.green;
    public Color jewelDungeonButtonSkyColor = Color.cyan, goldSupplyOperationEnableColor = Color.yellow, battleOfHonorEnableColor = Color.red;
    public Color ridialGreenColor = Color.green, tutorialGreenColor = Color.green;
    public Color ballColorCustom1 = Color.white, ballColorCustom2 = Color.white, ballColorCustom3 = Color.white, ballColorCustom4 = Color.white;
    public Color ballColorCustom5 = Color.white, ballColorCustom6 = Color.white, ballColorCustom7 = Color.white;

    public Color[] bossGroundColors = [], jewelColors = [], ridialCommanderColors = [];
    public Color[] strengthenColors = [], sprayedBulletColors = [], explosiveBulletColors = [];
    public Color[] strengthenSprayedBulletColors = [], explosiveStrengthenColors = [], explosiveSprayedBulletColors = [], allMixedColors = [];
    /// <summary>The block palette, weakest first (read by the battle director).</summary>
    public Color[] cellColors = [];

    /// <summary>Path of the localized font file, or null when the font is missing.</summary>
    public string? localizedFont;
    /// <summary>
    /// The localized prefix keeps these out of the lookup by field name, since their pictures are
    /// named differently.
    /// </summary>
    public Sprite? localizedTitleSpr, localizedTitleStartSpr, localizedTitleIllustSpr3, localizedTitleIllustSpr4;

    // The insignia atlas whose pictures were handed out last; dropped when the player picks another set.
    private string? insigniaAtlas;

    /// <summary>
    /// The order matters: the mixed lists copy from the base lists, so the colours must be loaded
    /// first. The rank colours are handed on only when there are some; otherwise the hook keeps
    /// what it had.
    /// </summary>
    public override void Init()
    {
        LoadSprites();
        LoadTitleIllustrations();
        LoadColors();
        SetMixedBulletColor();
        // The state's rules read the rank colours without knowing this manager.
        if (jewelColors.Length > 0) StateHooks.JewelColors = jewelColors;
    }

    private void LoadSprites()
    {
        atlasMedal = Resources.Atlas(MedalAtlas);
        atlasShopIcon = Resources.Atlas(ShopIconAtlas);
        if (atlasMedal == null) Log.Warning("SpriteManager : no atlas " + MedalAtlas);
        if (atlasShopIcon == null) Log.Warning("SpriteManager : no atlas " + ShopIconAtlas);

        foreach (var field in typeof(SpriteManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Lists have the type Sprite[] and fail this test; they are filled below from numbered
            // names.
            if (field.FieldType == typeof(Sprite) && !field.Name.StartsWith("localized", StringComparison.Ordinal))
                field.SetValue(this, Resources.LoadSprite(field.Name));
        }
        // Numbers start at 1 but indexes at 0, so ball_1 is at index 0 and ball_6 at index 5.
        ballSprs = Series("ball_", 1, 6);
        ballShadowSprs = Series("ball_shadow_", 1, 6);
        playerBodySpr = Series("player_body_", 1, 8);
        // This series counts from zero, trait_0 to trait_10, so here index and number agree.
        traitIconsSpr = Series("trait_", 0, 11);
        themeDecoSprs = Series("theme_deco_", 1, 6);
        specialOperationSprs = Series("specialOperationSprs_", 1, 4);
        goldRewardSprs = Series("goldRewardSprs_", 1, 4);
        jewelRewardSprs = Series("jewelRewardSprs_", 1, 4);
        itemBgCommanderSprs = Series("itemBgCommanderSprs_", 1, 4);
        bossImage = Series("bossImage_", 1, 18);
        bossLockImage = Series("bossLockImage_", 1, 18);
    }

    private static Sprite?[] Series(string prefix, int first, int count) =>
        Enumerable.Range(first, count).Select(i => Resources.LoadSprite(prefix + i)).ToArray();

    private void LoadColors()
    {
        var path = Resources.FindFile(ColorFile);
        if (path == null)
        {
            Log.Warning("SpriteManager : no " + ColorFile + ", default colours kept");
            return;
        }
        try
        {
            // The whole text is parsed before the first field is set, so malformed JSON leaves
            // every colour at its default.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("colors", out var singles) && singles.ValueKind == JsonValueKind.Object)
                foreach (var p in singles.EnumerateObject())
                {
                    var field = ColorField(p.Name, typeof(Color));
                    // A bad entry costs only its own field; the loop goes on with the others.
                    if (field != null && Parse(p.Value, p.Name) is { } c) field.SetValue(this, c);
                }
            if (doc.RootElement.TryGetProperty("lists", out var lists) && lists.ValueKind == JsonValueKind.Object)
                foreach (var p in lists.EnumerateObject())
                {
                    var field = ColorField(p.Name, typeof(Color[]));
                    if (field == null || p.Value.ValueKind != JsonValueKind.Array) continue;
                    // ToList parses each entry before the check below, so every bad value gets its
                    // own log line.
                    var parsed = p.Value.EnumerateArray().Select(v => Parse(v, p.Name)).ToList();
                    // One bad entry rejects the whole list, because dropping just that entry would
                    // shift the later colours to other indexes. An empty array passes and sets an
                    // empty list.
                    if (parsed.Any(c => c == null)) continue;
                    field.SetValue(this, parsed.Select(c => c!.Value).ToArray());
                }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("SpriteManager : " + ColorFile + " unreadable, default colours kept / " + e.Message);
        }
    }

    /// <summary>
    /// The name must match exactly, case included, and so must the type: a single colour's name
    /// placed under the lists is reported as unknown too.
    /// </summary>
    private static FieldInfo? ColorField(string name, Type type)
    {
        var field = typeof(SpriteManager).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field?.FieldType == type) return field;
        Log.Warning("SpriteManager : unknown colour " + name);
        return null;
    }

    /// <summary>
    /// The name serves only the log line. Null means unusable, and the callers then keep the
    /// field's present value.
    /// </summary>
    private static Color? Parse(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString()!, out var c)) return c;
        Log.Warning("SpriteManager : bad colour value for " + name);
        return null;
    }

    /// <summary>Fills the first six places of each mixed list from the base lists; later places keep their values.</summary>
    public void SetMixedBulletColor()
    {
        // Three entries are needed because the mixes below read indexes 0 to 2. One short list
        // stops all four mixes, so they are never renewed in part.
        if (strengthenColors.Length < 3 || sprayedBulletColors.Length < 3 || explosiveBulletColors.Length < 3)
        {
            Log.Warning("SpriteManager : bullet colour lists need three entries each, mixed lists left as they are");
            return;
        }
        strengthenSprayedBulletColors = Mixed(strengthenSprayedBulletColors,
            strengthenColors[0], strengthenColors[1], strengthenColors[2], sprayedBulletColors[0], sprayedBulletColors[1], sprayedBulletColors[2]);
        explosiveStrengthenColors = Mixed(explosiveStrengthenColors,
            strengthenColors[0], strengthenColors[1], strengthenColors[2], explosiveBulletColors[0], explosiveBulletColors[1], explosiveBulletColors[2]);
        explosiveSprayedBulletColors = Mixed(explosiveSprayedBulletColors,
            explosiveBulletColors[0], explosiveBulletColors[1], explosiveBulletColors[2], sprayedBulletColors[0], sprayedBulletColors[1], sprayedBulletColors[2]);
        // With three kinds to mix, each gives its first two colours instead of three, which again
        // fills six places.
        allMixedColors = Mixed(allMixedColors,
            sprayedBulletColors[0], sprayedBulletColors[1], strengthenColors[0], strengthenColors[1], explosiveBulletColors[0], explosiveBulletColors[1]);
    }

    // A list shorter than six is lengthened rather than indexed past its end.
    private static Color[] Mixed(Color[] list, params Color[] first)
    {
        // A long enough list is changed in place, and a shorter one is copied into a new array, so
        // callers must store the result. With 4 entries, two whites are added and all six places
        // are then overwritten; with 8, the last two keep their colours.
        var result = list.Length >= first.Length ? list : list.Concat(Enumerable.Repeat(Color.white, first.Length - list.Length)).ToArray();
        first.CopyTo(result, 0);
        return result;
    }

    /// <summary>
    /// An empty list has no index to draw, so it gives white.
    /// </summary>
    private static Color Pick(Color[] list) => list.Length == 0 ? Color.white : list[GameRandom.Cosmetic.Range(0, list.Length)];

    public Color GetStrengthenColor() => Pick(strengthenColors);
    public Color GetSprayedBulletColor() => Pick(sprayedBulletColors);
    public Color GetExplosiveBulletColor() => Pick(explosiveBulletColors);
    public Color GetStrengthenSprayedBulletColor() => Pick(strengthenSprayedBulletColors);
    public Color GetExplosiveStrengthenBulletColor() => Pick(explosiveStrengthenColors);
    public Color GetExplosiveSprayedBulletColor() => Pick(explosiveSprayedBulletColors);
    public Color GetAllMixedBulletColor() => Pick(allMixedColors);

    public Sprite? GetBallSpr(int rank) => ByRank(ballSprs, rank);
    public Sprite? GetBallShadowSpr(int rank) => ByRank(ballShadowSprs, rank);

    private static Sprite? ByRank(Sprite?[] list, int rank)
    {
        // The six pictures repeat: ranks 1 and 7 both give index 0, rank 6 gives 5. Rank 0 gives
        // -1, as the remainder keeps the sign of the dividend, and so returns null.
        var index = (rank - 1) % 6;
        return index < 0 || index >= list.Length ? null : list[index];
    }

    /// <summary>
    /// A picture by name: the medal atlas, then the shop icon atlas, then any other resource of that name.
    /// Rank pictures come from the chosen insignia set only.
    /// </summary>
    public Sprite? CheckAndLoadSprite(string name)
    {
        // Each atlas is asked first whether it has the name, so a miss moves on to the next
        // source. A name found in both atlases is taken from the medals.
        if (atlasMedal?.Find(name) != null) return Resources.LoadSprite(MedalAtlas, name);
        if (atlasShopIcon?.Find(name) != null) return Resources.LoadSprite(ShopIconAtlas, name);
        // Reached only when neither atlas has the name, so a change of insignia set takes effect
        // at the first such request, not when the player picks it.
        var insignia = InsigniaAtlas();
        if (Resources.Atlas(insignia)?.Find(name) != null) return Resources.LoadSprite(insignia, name);
        return Resources.LoadSprite(name);
    }

    private string InsigniaAtlas()
    {
        // Lowercased without regard to the system's culture, so the atlas name comes out the same
        // on each machine.
        var atlas = "insignia_" + LocalizationText.GetInsgniaType().ToLowerInvariant();
        // Only the set used before is unloaded, and only when the name differs; on the first call
        // there is none to drop.
        if (insigniaAtlas != null && insigniaAtlas != atlas) Resources.Unload(insigniaAtlas);
        insigniaAtlas = atlas;
        return atlas;
    }

    /// <summary>Font and title pictures for the current language.</summary>
    public void SetLanguageResources()
    {
        // Init does not call this method, so the font and both title pictures stay null until it
        // is called, and it must run again after a language change.
        localizedFont = Resources.FontFile("NanumBarunGothicBold");
        // Korean has its own title picture; every other language gets the US one.
        localizedTitleSpr = Resources.LoadSprite(LocalizationText.GetLanguage() == nameof(LanguageType.KR) ? "title_kr" : "title_us");
        localizedTitleStartSpr = Resources.LoadSprite("start_us");
    }

    private void LoadTitleIllustrations()
    {
        localizedTitleIllustSpr3 = Resources.LoadSprite("title_illust_3");
        localizedTitleIllustSpr4 = Resources.LoadSprite("title_illust_4");
    }
}
