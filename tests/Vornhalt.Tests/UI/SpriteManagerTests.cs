/*
 * Checks that the sprite manager loads its pictures and colours, mixes bullet colours, picks ball
 * pictures by rank and finds sprites by name. Each test points the resource root at a content
 * folder, shipped or made for the test, and only then calls Create, because the manager fills its
 * fields while it is being added to the scene. The game state and the resource root are static, so
 * the state is reset before and after each test.
 */
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Resources;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

using Res = Vornhalt.Engine.Resources;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they change static state.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SpriteManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each InlineData row, so no scene is shared
    /// between them.
    /// </summary>
    private readonly HeadlessHost host = new();

    public SpriteManagerTests() => GameReset.ToNewGame();

    public void Dispose()
    {
        // The host goes first, so the reset does not happen under a live scene.
        host.Dispose();
        GameReset.ToNewGame();
    }

    private SpriteManager Create() => new SceneObject(host.Scene, "SpriteManager").AddComponent<SpriteManager>();

    [Fact]
    public void Shipped_content_fills_every_picture_and_colour()
    {
        Res.Root = Path.Combine(ContentPaths.Root, "content");
        // Opened before Create so that anything logged while loading shows up in the empty-log
        // check below.
        using var log = new ThreadLog();
        var sprites = Create();

        // Reflection picks up a newly added public Sprite field without a change here. The two
        // title sprites are left out because they depend on the language and are checked after
        // SetLanguageResources. Arrays are not of type Sprite, so they are checked by length and
        // for null entries below.
        var empty = typeof(SpriteManager).GetFields()
            .Where(f => f.FieldType == typeof(Sprite) && f.Name is not ("localizedTitleSpr" or "localizedTitleStartSpr") && f.GetValue(sprites) == null)
            .Select(f => f.Name).ToList();
        Assert.Empty(empty);
        foreach (var (list, count) in new[]
                 {
                     (sprites.ballSprs, 6), (sprites.ballShadowSprs, 6), (sprites.playerBodySpr, 8), (sprites.traitIconsSpr, 11),
                     (sprites.themeDecoSprs, 6), (sprites.specialOperationSprs, 4), (sprites.goldRewardSprs, 4), (sprites.jewelRewardSprs, 4),
                     (sprites.itemBgCommanderSprs, 4), (sprites.bossImage, 18), (sprites.bossLockImage, 18),
                 })
        {
            Assert.Equal(count, list.Length);
            Assert.All(list, Assert.NotNull);
        }
        Assert.Equal(8, sprites.jewelColors.Length);
        Assert.NotEqual(Color.white, sprites.hpColorGreen);
        Assert.Equal(Color.white, sprites.cellColors[0]);
        Assert.Empty(log.Lines);

        sprites.SetLanguageResources();
        Assert.EndsWith("NanumBarunGothicBold.ttf", sprites.localizedFont);
        Assert.Equal("title_us", sprites.localizedTitleSpr?.Name);
        Assert.Equal("start_us", sprites.localizedTitleStartSpr?.Name);
    }

    [Fact]
    public void Mixed_bullet_lists_take_the_base_colours_in_order_and_keep_later_places()
    {
        Res.Root = Path.Combine(ContentPaths.Root, "content");
        var s = Create();
        var extra = new Color(0.1f, 0.2f, 0.3f);
        s.strengthenColors = [Color.red, Color.yellow, Color.magenta];
        s.sprayedBulletColors = [Color.blue, Color.cyan, Color.white];
        s.explosiveBulletColors = [Color.green, Color.black, Color.grey];
        // Six places to be overwritten and a seventh that must survive the mixing.
        s.allMixedColors = [Color.clear, Color.clear, Color.clear, Color.clear, Color.clear, Color.clear, extra];
        // Starts empty to show that the mixing makes room for the six colours it needs.
        s.strengthenSprayedBulletColors = [];

        s.SetMixedBulletColor();

        // The first two colours of each list go in, in the order sprayed, strengthen, explosive.
        // The third ones (white, magenta, grey) are not used here, while the paired lists below
        // take all three.
        Assert.Equal([Color.blue, Color.cyan, Color.red, Color.yellow, Color.green, Color.black, extra], s.allMixedColors);
        Assert.Equal([Color.red, Color.yellow, Color.magenta, Color.blue, Color.cyan, Color.white], s.strengthenSprayedBulletColors);
        // Only the first six places are compared, as this list was not set above and may hold
        // more.
        Assert.Equal([Color.red, Color.yellow, Color.magenta, Color.green, Color.black, Color.grey], s.explosiveStrengthenColors[..6]);
        Assert.Equal([Color.green, Color.black, Color.grey, Color.blue, Color.cyan, Color.white], s.explosiveSprayedBulletColors[..6]);
        Assert.Contains(s.GetAllMixedBulletColor(), s.allMixedColors);
    }

    /// <summary>
    /// From rank 1 up the index is (rank - 1) % 6: rank 7 gives 0 and rank 48 gives 47 % 6 = 5. An
    /// index of -1 stands for no picture, which is expected for ranks below 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(7, 0)]
    [InlineData(48, 5)]
    [InlineData(0, -1)]
    [InlineData(-6, -1)]
    public void Ball_pictures_repeat_every_six_ranks(int rank, int index)
    {
        Res.Root = Path.Combine(ContentPaths.Root, "content");
        var s = Create();
        Assert.Same(index < 0 ? null : s.ballSprs[index], s.GetBallSpr(rank));
        Assert.Same(index < 0 ? null : s.ballShadowSprs[index], s.GetBallShadowSpr(rank));
    }

    [Fact]
    public void Names_resolve_in_the_medal_atlas_first_then_shop_icons_then_loose_and_ranks_in_the_chosen_set()
    {
        using var content = new ContentFixture();
        var sheet = ContentFixture.Png(4, 2, 0xFFFFFFFF);
        // Lays the names out side by side as 1 by 1 sprites, so a sheet 4 wide has room for up to
        // four.
        static string Index(string image, params string[] names) =>
            "{ \"image\": \"" + image + "\", \"sprites\": [" + string.Join(",", names.Select((n, i) => $"{{\"name\":\"{n}\",\"x\":{i},\"y\":0,\"w\":1,\"h\":1}}")) + "] }";
        content.Write("atlases/medals.png", sheet);
        // The name "both" is in this atlas and in the shop icons, so the lookup below shows which
        // one wins. All sheets have the same pixels and are told apart by picture name alone.
        content.Write("atlases/medals.json", Index("medals.png", "both", "medal_only"));
        content.Write("atlases/shop_icons.png", sheet);
        content.Write("atlases/shop_icons.json", Index("shop_icons.png", "both", "shop_only"));
        content.Write("atlases/insignia_us.png", sheet);
        content.Write("atlases/insignia_us.json", Index("insignia_us.png", "rank_1"));
        content.Write("atlases/insignia_kr.png", sheet);
        content.Write("atlases/insignia_kr.json", Index("insignia_kr.png", "rank_1"));
        content.Write("pictures/loose.png", sheet);
        var s = Create();

        Assert.Equal("medals", s.CheckAndLoadSprite("both")?.Picture.Name);
        Assert.Equal("medals", s.CheckAndLoadSprite("medal_only")?.Picture.Name);
        Assert.Equal("shop_icons", s.CheckAndLoadSprite("shop_only")?.Picture.Name);
        Assert.Equal("loose", s.CheckAndLoadSprite("loose")?.Picture.Name);
        Assert.Equal("insignia_us", s.CheckAndLoadSprite("rank_1")?.Picture.Name);
        LocalizationText.SetInsigniaType("KR");
        // The same manager now answers the same name from the other set, so a rank sprite found
        // earlier must not be kept under its name alone.
        Assert.Equal("insignia_kr", s.CheckAndLoadSprite("rank_1")?.Picture.Name);
        // Compared as a difference, so lines logged earlier do not matter: one failed lookup
        // returns null and logs exactly one line.
        var before = content.LinesMentioning("missing sprite 'nowhere'");
        Assert.Null(s.CheckAndLoadSprite("nowhere"));
        Assert.Equal(before + 1, content.LinesMentioning("missing sprite 'nowhere'"));
    }
}
