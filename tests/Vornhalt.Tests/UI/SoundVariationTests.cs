using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Tests.Battle;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>Hits and kills of a real volley vary in pitch and level, under a voice cap, without touching the battle's dice.</summary>
public sealed class SoundVariationTests : BattleTest
{
    private static readonly string[] Varied = { "hit_brick", "explosion", "pop", "critical", "shield" };

    /// <summary>
    /// One volley of 25 rank-18 balls into stage 41; returns the board once the next line is in (type, place, hit
    /// points) and the game's next random number.
    /// </summary>
    private string[] PlayVolley(bool sound)
    {
        GameReset.ToNewGame();
        Army(18, 18);
        GameDataManager.trainingLevels[17] = 25;
        GameDataManager.isSoundOn = sound;
        OpenStage(41);
        Shoot(100);
        WaitForVolleyEnd(0);
        WaitForAim();
        return Blocks.Select(b => $"{b.enemyType}@{b.gridX},{b.gridY}:{b.Count}").Order().Append($"next {GameRandom.Value}").ToArray();
    }

    [Fact]
    public void A_volley_plays_its_hits_at_differing_pitches_and_levels_within_the_spread()
    {
        PlayVolley(sound: true);
        var hits = Sounds.Where(s => !s.IsMusic && Varied.Contains(s.Name)).ToList();

        Assert.True(hits.Count(s => s.Name == "hit_brick") >= 20, $"only {hits.Count} hits in a volley of 25 balls");
        Assert.Contains(hits, s => s.Name == "explosion");
        var m = Find<SoundEffectManager>();
        var clips = new[] { m.hitBrickClip, m.explosionClip, m.popClip, m.criticalClip, m.shieldClip }.ToDictionary(c => c!.Name);
        Assert.All(hits, s =>
        {
            Assert.InRange(s.Pitch, -SoundEffectManager.PitchSpread, SoundEffectManager.PitchSpread);
            var offDb = 20 * MathF.Log10(s.Volume / SoundEffectManager.GetVolume(clips[s.Name]!));
            Assert.InRange(offDb, -SoundEffectManager.LevelSpreadDb - 0.01f, SoundEffectManager.LevelSpreadDb + 0.01f);
        });
        // spread over the range both ways, not a fixed detune
        var pitches = hits.Select(s => s.Pitch).ToList();
        Assert.True(pitches.Distinct().Count() > hits.Count * 9 / 10, "hits repeat their pitch");
        Assert.True(pitches.Min() < -SoundEffectManager.PitchSpread / 2 && pitches.Max() > SoundEffectManager.PitchSpread / 2);
        Assert.True(hits.Select(s => s.Volume).Distinct().Count() > hits.Count / 2, "hits repeat their level");
        // sounds that are not hits or kills keep their one pitch and volume
        Assert.All(Sounds.Where(s => !Varied.Contains(s.Name)), s => Assert.Equal(0f, s.Pitch));
    }

    [Fact]
    public void The_variation_leaves_a_seeded_volley_as_it_was_without_sound()
    {
        var withSound = PlayVolley(sound: true);
        Assert.True(CountPlayed("hit_brick") > 0);
        var silent = PlayVolley(sound: false);
        Assert.Equal(0, CountPlayed("hit_brick"));
        Assert.Equal(withSound, silent);
    }

    [Fact]
    public void No_more_than_the_voice_cap_of_one_hit_sounds_at_once()
    {
        var sound = Find<SoundEffectManager>();
        for (var i = 0; i < 10; i++) sound.PlayHitBrick();
        Assert.Equal(SoundEffectManager.MaxVoices, CountPlayed("hit_brick"));

        // a shorter clip of a higher pitch frees its voice sooner, so wait out the lowest pitch's length
        RunSeconds((float)(sound.hitBrickClip!.Duration.TotalSeconds * Math.Pow(2, SoundEffectManager.PitchSpread)) + 0.02f);
        for (var i = 0; i < 10; i++) sound.PlayHitBrick();
        Assert.Equal(2 * SoundEffectManager.MaxVoices, CountPlayed("hit_brick"));
        // another clip has voices of its own
        sound.PlayCriticalClip();
        Assert.Equal(1, CountPlayed("critical"));
    }
}
