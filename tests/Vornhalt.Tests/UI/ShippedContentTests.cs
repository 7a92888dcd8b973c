/*
 * Checks the content folder on disk: atlas indexes against their images, picture names, sound
 * clips and the colour table. The picture tests start from Atlases, which parses each index
 * afresh. The effect and spoken-line tests take raw samples from ReadWav, and the spoken ones pass
 * them on to EnergyAbove for a spectrum, while music is decoded by the engine's Ogg class. The
 * tests share only the folder path, so they can run in any order.
 */
using System.Text.Json;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>The committed content holds every picture, sound and colour the game asks for by name, in a readable form.</summary>
public sealed class ShippedContentTests
{
    private static readonly string Content = Path.Combine(ContentPaths.Root, "content");

    /// <summary>
    /// Parameter names are the JSON keys, matched with case by the serializer's defaults, so
    /// renaming one breaks the link without an error: the value is then 0 or null.
    /// </summary>
    private sealed record SpriteEntry(string name, int x, int y, int w, int h, float pivotX, float pivotY, int[] border);
    private sealed record AtlasIndex(string image, int width, int height, int scale, SpriteEntry[] sprites);

    private static Dictionary<string, AtlasIndex> Atlases() =>
        Directory.GetFiles(Path.Combine(Content, "atlases"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => JsonSerializer.Deserialize<AtlasIndex>(File.ReadAllText(f))!);

    /// <summary>
    /// A PNG opens with an 8-byte signature, then the 4-byte length and 4-byte type of its first
    /// chunk, which puts the width at byte 16 and the height at byte 20.
    /// </summary>
    private static (int w, int h) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal(0x89, b[0]);
        // PNG numbers are big-endian, highest byte first: 00 00 08 00 gives 8 << 8 = 2048.
        int Be(int o) => b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3];
        return (Be(16), Be(20));
    }

    [Fact]
    public void Every_atlas_index_matches_its_image_and_names_are_unique()
    {
        // insignia sets share their names (only one set is loaded at a time); everything else is unique
        var seen = new HashSet<string>();
        foreach (var (name, atlas) in Atlases())
        {
            // An insignia atlas gets a fresh set and is checked only against itself; the others
            // add to one set that lasts across atlases.
            var names = name.StartsWith("insignia_") ? new HashSet<string>() : seen;
            var png = Path.Combine(Content, "atlases", atlas.image);
            Assert.True(File.Exists(png), png);
            Assert.Equal((atlas.width, atlas.height), PngSize(png));
            foreach (var s in atlas.sprites)
            {
                Assert.True(names.Add(s.name), "sprite name used twice: " + s.name);
                // The right and bottom edges are exclusive: in an atlas 128 wide, x = 100 with w =
                // 28 just fits and w = 29 fails.
                Assert.True(s.x >= 0 && s.y >= 0 && s.w > 0 && s.h > 0 && s.x + s.w <= atlas.width && s.y + s.h <= atlas.height, name + "/" + s.name);
                Assert.Equal(4, s.border.Length);
                Assert.True(s.border[0] + s.border[2] <= s.w && s.border[1] + s.border[3] <= s.h, "border wider than " + s.name);
            }
        }
    }

    [Fact]
    public void Each_insignia_set_has_its_own_atlas_of_48_ranks()
    {
        var atlases = Atlases();
        foreach (var set in Enum.GetNames<Countrytype>())
        {
            Assert.True(atlases.TryGetValue("insignia_" + set.ToLowerInvariant(), out var atlas), set);
            // Both sides are sorted the same way as strings, so the order in the index does not
            // matter, nor does rank_10 coming before rank_2. A missing, extra or doubled rank
            // fails.
            Assert.Equal(Enumerable.Range(1, 48).Select(r => "rank_" + r).Order(), atlas!.sprites.Select(s => s.name).Order());
        }
    }

    [Fact]
    public void Pictures_the_game_names_exist()
    {
        var names = Atlases().Values.SelectMany(a => a.sprites).Select(s => s.name).ToHashSet();
        var loose = Directory.GetFiles(Path.Combine(Content, "pictures"), "*.png").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();
        // Both ends are included: N("trait_", 0, 10) gives the eleven names trait_0 to trait_10.
        IEnumerable<string> N(string prefix, int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => prefix + i);
        var wanted = new[]
        {
            Enumerable.Range(0, 24).SelectMany(t => new[] { "_body", "_eye_open", "_eye_close", "_glow" }.Select(p => $"enemy_{t}{p}")),
            Enumerable.Range(1, 18).SelectMany(k => new[] { "_body", "_eye_open", "_eye_close", "_glow" }.Select(p => $"boss_{k}{p}")),
            N("trait_", 0, 10), N("ball_", 1, 6), N("ball_shadow_", 1, 6), N("player_body_", 1, 8),
            N("upgrade_", 1, 26), new[] { "upgrade_19_2", "icon_medal_buy" }, N("quest_", 1, 9), N("present_", 1, 4), N("info_", 1, 6),
            from s in Enumerable.Range(1, 3) from l in Enumerable.Range(1, 6) select $"school_{s}_{l}",
            from t in Enumerable.Range(1, 8) from k in Enumerable.Range(1, 3) from l in Enumerable.Range(1, 6) select $"icon_medal_{t}_{k}_{l}",
            N("bossImage_", 1, 18), N("bossLockImage_", 1, 18), N("specialOperationSprs_", 1, 4), N("goldRewardSprs_", 1, 4),
            N("jewelRewardSprs_", 1, 4), N("itemBgCommanderSprs_", 1, 4),
            new[]
            {
                "block_tile", "hp_bar_back", "hp_bar_front", "board_bg", "board_frame", "aim_dot", "launch_circle",
                "handUp", "handDown", "itemBgSpr", "coinLuckyBoxIcon", "jewelLuckyBoxIcon", "mobilizationIcon", "generalMobilizationIcon",
                "weaponToggleOn", "weaponToggleOff", "lobbyJewelStep1", "lobbyJewelStep2", "lobbyJewelStep3", "saleTag_EN_x2", "saleTag_KR_x2",
                "saleTag_EN_x3", "saleTag_KR_x3", "shopBgGray", "shopBgWhite", "shopBgPurple", "enlistButtonNormalSpr", "enlistButtonStep2Spr",
                "enlistButtonStep3Spr", "enlistIconNormalSpr", "enlistIconStep2Spr", "enlistIconStep3Spr", "cellFullSpr", "cellEmptySpr",
                "lockWhiteSpr", "buttonColorBlue", "buttonColorGray", "buttonColorGreen", "buttonNormal_Type1", "buttonNormal_Type2",
                "buttonNormal_Type3", "buttonColorPurple", "buttonMore", "buttonMoreGreen", "goldSpr", "jewelSpr", "adWhiteSpr",
                "guide_body", "guide_eye_open", "guide_eye_close", "guide_glow", "speech_bubble", "tutorial_mask",
                "fx_explosion_1", "fx_nova_red", "fx_rocket_red", "fx_sparkle_green", "fx_powerup_ring_blue", "fx_muzzle_purple",
                "fx_muzzle_blue", "fx_portal_blue", "fx_label_critical", "fx_label_gold", "fx_fast_forward", "fx_refresh_balls",
                "fx_fly_coin", "fx_fly_jewel", "weapon_air_strike", "weapon_emp", "weapon_strengthen", "weapon_sprayed",
                "weapon_explosive", "weapon_lock_on", "weapon_lock_off", "weapon_pass", "weapon_recall", "aim_type_a", "aim_type_b",
            },
        }.SelectMany(x => x);
        var missing = wanted.Where(n => !names.Contains(n)).ToList();
        Assert.Empty(missing);
        // These are looked up only among the separate files in pictures; the same name inside an
        // atlas would not count.
        var wantedLoose = new[] { "title_us", "title_kr", "start_us", "app_icon", "title_illust_3", "title_illust_4" }.Concat(N("theme_deco_", 1, 6));
        var missingLoose = wantedLoose.Where(n => !loose.Contains(n)).ToList();
        Assert.Empty(missingLoose);
    }

    /// <summary>
    /// Reads at the fixed offsets of the plain 44-byte WAV header: format tag at 20, channels at
    /// 22, rate at 24, bits per sample at 34, data size at 40. Clips must keep this layout, as
    /// another chunk before the data would shift it.
    /// </summary>
    private static (int rate, int channels, short[] samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        // The size is in bytes, two per sample: 88200 bytes hold 44100 samples. BlockCopy counts
        // bytes too, hence the doubling back, and it throws if the header promises more than the
        // file has.
        var samples = new short[BitConverter.ToInt32(b, 40) / 2];
        Buffer.BlockCopy(b, 44, samples, 0, samples.Length * 2);
        return (BitConverter.ToInt32(b, 24), BitConverter.ToInt16(b, 22), samples);
    }

    [Theory]
    [InlineData("emp")] [InlineData("strengthen_bullet")] [InlineData("explosion_bullet")] [InlineData("maelstorm")]
    [InlineData("shield")] [InlineData("trait_explosion")] [InlineData("mission_complete")] [InlineData("abort_mission")]
    [InlineData("explosion")] [InlineData("pop")] [InlineData("boss_dead")] [InlineData("hit_brick")] [InlineData("mobilization")]
    [InlineData("button_click")] [InlineData("incoming_1")] [InlineData("yes_sir")] [InlineData("air_strike")]
    [InlineData("air_strike_radio")] [InlineData("strengthen")] [InlineData("strengthen_radio")] [InlineData("critical")]
    [InlineData("heal")] [InlineData("get_jewel")] [InlineData("sound_win")] [InlineData("merge_1")]
    public void Effect_clips_are_readable_wavs_without_clipping(string name)
    {
        var (rate, channels, samples) = ReadWav(Path.Combine(Content, "sounds", name + ".wav"));
        Assert.Equal(44100, rate);
        Assert.Equal(1, channels);
        // With one channel, samples are frames: the clip must last from 1/50 s to 4 s, that is 882
        // to 176400 samples.
        Assert.InRange(samples.Length, rate / 50, rate * 4);
        // Widened to int first, since Math.Abs on the short -32768 throws. The lower bound rejects
        // a nearly silent clip, the upper one keeps peaks short of 32767.
        Assert.InRange(samples.Max(s => Math.Abs((int)s)), 3000, 31000);
    }

    /// <summary>Share of a clip's energy above a frequency, from one spectrum of the whole clip.</summary>
    private static double EnergyAbove(short[] samples, int rate, double hz)
    {
        // The transform below needs a power-of-two length, so the clip is padded with zeros: 44100
        // samples give n = 65536.
        var n = 1;
        while (n < samples.Length) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < samples.Length; i++) re[i] = samples[i];
        // Reorders the input by bit-reversed index, j counting in mirrored binary beside i. For n
        // = 8, i = 1 gives j = 4 and the two are swapped; at i = 4, j is 1, and the i < j test
        // keeps them from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var a = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
                for (var k = 0; k < len / 2; k++)
                {
                    var (c, s) = (Math.Cos(a * k), Math.Sin(a * k));
                    // The rotated second-half value is kept in locals because the next line
                    // overwrites its slot. That slot must be written before the first-half one, as
                    // both need the old first-half value.
                    var (xr, xi) = (re[i + k + len / 2] * c - im[i + k + len / 2] * s, re[i + k + len / 2] * s + im[i + k + len / 2] * c);
                    (re[i + k + len / 2], im[i + k + len / 2]) = (re[i + k] - xr, im[i + k] - xi);
                    (re[i + k], im[i + k]) = (re[i + k] + xr, im[i + k] + xi);
                }
        }
        double total = 0, high = 0;
        // Bin 0 is the constant offset and is left out. Bins above n / 2 mirror the lower ones for
        // real input, so they would add nothing.
        for (var k = 1; k < n / 2; k++)
        {
            var e = re[k] * re[k] + im[k] * im[k];
            total += e;
            // Bin k lies at k * rate / n Hz: with 44100 Hz and n = 65536, 17000 Hz is reached at k
            // = 25264. The cast keeps the product out of int, which longer clips would overflow.
            if (k * (double)rate / n >= hz) high += e;
        }
        // A silent clip divides 0 by 0; the NaN then fails the caller's less-than check.
        return high / total;
    }

    [Theory]
    [InlineData("yes_sir")] [InlineData("mission_complete")] [InlineData("abort_mission")] [InlineData("incoming_1")]
    [InlineData("air_strike_radio")] [InlineData("strengthen_radio")]
    public void Spoken_lines_carry_no_mirrored_formants_above_17_kHz(string name)
    {
        var (rate, _, samples) = ReadWav(Path.Combine(Content, "sounds", name + ".wav"));
        var share = EnergyAbove(samples, rate, 17000);
        Assert.True(share < 1e-5, $"{name}: {share:E2} of the energy lies above 17 kHz");
    }

    [Theory]
    [InlineData("bgm_lobby")]
    [InlineData("bgm_battle")]
    [InlineData("bgm_boss")]
    public void Music_is_ogg_that_loops_a_minute_and_joins_without_a_jump(string name)
    {
        Assert.False(File.Exists(Path.Combine(Content, "sounds", name + ".wav")), name + " still ships as WAV");
        var samples = Vornhalt.Engine.Ogg.Decode(File.ReadAllBytes(Path.Combine(Content, "sounds", name + ".ogg")), out var channels, out var rate, out var problem);
        Assert.Null(problem);
        Assert.NotNull(samples);
        Assert.Equal(2, channels);
        var frames = samples.Length / channels;
        Assert.True(frames >= rate * 60, name + " is shorter than a minute");
        Assert.True(samples.Max(s => Math.Abs((int)s)) < 32000, name + " clips");
        // after decoding, the step across the loop point is no bigger than the ordinary steps inside the music
        for (var ch = 0; ch < channels; ch++)
        {
            var c = ch;
            // The step sizes are sorted upwards, so the entry nine tenths of the way along is the
            // 90th percentile. A few loud transients cannot raise that limit, as they would a
            // maximum.
            var steps = Enumerable.Range(0, frames - 1).Select(i => Math.Abs(samples[(i + 1) * channels + c] - samples[i * channels + c])).Order().ToArray();
            // Samples are interleaved, so this is the step from the last frame back to the first
            // in one channel.
            var seam = Math.Abs(samples[c] - samples[(frames - 1) * channels + c]);
            Assert.True(seam <= steps[(int)(steps.Length * 0.9)], $"{name}: jump of {seam} at the loop point (channel {c}; 90 % of steps are under {steps[(int)(steps.Length * 0.9)]})");
        }
    }

    [Fact]
    public void Colour_table_has_every_colour_and_the_mixed_lists_follow_their_bases()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "colors.json")));
        var colors = doc.RootElement.GetProperty("colors");
        var lists = doc.RootElement.GetProperty("lists");
        var singles = new[]
        {
            "jewelBlinkColor", "silverCoinTextColor", "goldBarTextColor", "lockColor", "unlockColor", "lockColorDark", "unlockColorDark",
            "enlistGreenColor", "enlistRedColor", "hpColorGreen", "deepDarkGrayColor", "darkGrayColor", "darkRedColor", "countryNormalColor",
            "countrySelectColor", "ftxButtonGrayColor", "ftxButtonGreenColor", "jewelDungeonButtonSkyColor", "goldSupplyOperationEnableColor",
            "battleOfHonorEnableColor", "ridialGreenColor", "tutorialGreenColor",
        }.Concat(Enumerable.Range(1, 7).Select(i => "ballColorCustom" + i));
        // GetProperty throws when a name is missing. The pattern wants exactly eight upper-case
        // digits, so "#ffffffff" and "#FFFFFF" both fail.
        foreach (var s in singles) Assert.Matches("^#[0-9A-F]{8}$", colors.GetProperty(s).GetString());
        string[] L(string n) => lists.GetProperty(n).EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Equal(8, L("jewelColors").Length);
        Assert.Equal("#FFFFFFFF", L("cellColors")[0]);
        var (st, sp, ex) = (L("strengthenColors"), L("sprayedBulletColors"), L("explosiveBulletColors"));
        // Each pair list opens with three colours of one base, then three of the other; entries
        // after the sixth are not compared. A list too short for its slice throws, which also
        // fails the test.
        Assert.Equal(st[..3].Concat(sp[..3]), L("strengthenSprayedBulletColors")[..6]);
        Assert.Equal(st[..3].Concat(ex[..3]), L("explosiveStrengthenColors")[..6]);
        Assert.Equal(ex[..3].Concat(sp[..3]), L("explosiveSprayedBulletColors")[..6]);
        // With three bases to fit in six places, only the first two colours of each are taken,
        // sprayed first.
        Assert.Equal(new[] { sp[0], sp[1], st[0], st[1], ex[0], ex[1] }, L("allMixedColors")[..6]);
    }
}
