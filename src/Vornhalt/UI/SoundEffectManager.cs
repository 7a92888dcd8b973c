using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>
/// One-shot sound effects by game event, each at its own volume. Effects that many blocks or balls can ask
/// for at once are guarded: at most one of each kind starts in any 0.04 s. Hits and kills vary a little in pitch
/// and level, so a volley of the same clip does not buzz, and only a few of each sound at once.
/// </summary>
public sealed class SoundEffectManager : MonoSingleton<SoundEffectManager>
{
    private const float GuardSeconds = 0.04f;
    private const float DefaultVolume = 0.48f;

    /// <summary>How far a hit or kill strays from its clip: pitch in octaves (1.5 semitones), level in dB.</summary>
    public const float PitchSpread = 1.5f / 12f, LevelSpreadDb = 1.5f;

    /// <summary>At most this many of one hit or kill sound at once; a volley's hits in phase would clip.</summary>
    public const int MaxVoices = 4;

    // Cosmetic only: never the game's random source, so a seeded battle plays out the same with or without sound.
    private uint variation = 0x9E3779B9u;

    /// <summary>Where clips come from; tests hand in their own.</summary>
    internal static Func<string, AudioClip?> ClipSource = Resources.LoadClip;

    /// <summary>
    /// Keyed by the same names Init passes to ClipSource, because GetVolume searches by the clip's
    /// own Name. A clip whose Name has no entry plays at DefaultVolume, so a new or renamed clip
    /// needs its key here to get a level of its own.
    /// </summary>
    private static readonly Dictionary<string, float> Volumes = new()
    {
        ["emp"] = 0.48f, ["strengthen_bullet"] = 0.18f, ["explosion_bullet"] = 0.24f, ["maelstorm"] = 0.24f, ["shield"] = 0.12f,
        ["trait_explosion"] = 0.18f, ["mission_complete"] = 0.24f, ["abort_mission"] = 0.24f, ["explosion"] = 0.24f, ["pop"] = 0.24f,
        ["boss_dead"] = 0.36f, ["hit_brick"] = 0.24f, ["mobilization"] = 0.24f, ["button_click"] = 0.36f, ["incoming_1"] = 0.48f,
        ["yes_sir"] = 0.36f, ["air_strike"] = 0.48f, ["air_strike_radio"] = 0.48f, ["strengthen"] = 0.36f, ["strengthen_radio"] = 0.36f,
        ["critical"] = 0.12f, ["heal"] = 0.12f, ["get_jewel"] = 0.48f, ["sound_win"] = 0.48f, ["merge_1"] = 0.36f,
    };

    public AudioClip? empClip, strengthenBulletClip, explosionBulletClip, maelstormClip, shieldClip, traitExplosionClip;
    public AudioClip? missionCompleteClip, abortMissionClip, explosionClip, popClip, bossDeadClip, hitBrickClip, mobilizationClip;
    public AudioClip? buttonClickClip, incoming1Clip, yesSirClip, airStrikeClip, airStrikeRadioClip, strengthenClip, strengthenRadioClip;
    public AudioClip? criticalClip, healClip, getJewelClip, soundWinClip, merge1Clip;

    /// <summary>
    /// One flag per guarded effect, true from the accepted call until Clear resets it. A flag left
    /// true with no Clear routine pending would silence its effect for good.
    /// </summary>
    public bool isHealingSoundPlaying, isMaelstormSoundPlaying, isShieldSoundPlaying, isStrengthenBulletPlaying;
    public bool isExplosionBulletPlaying, isTraitExplosionSoundPlaying, isExplosionSoundPlaying;

    public override void Init()
    {
        empClip = ClipSource("emp");
        strengthenBulletClip = ClipSource("strengthen_bullet");
        explosionBulletClip = ClipSource("explosion_bullet");
        maelstormClip = ClipSource("maelstorm");
        shieldClip = ClipSource("shield");
        traitExplosionClip = ClipSource("trait_explosion");
        missionCompleteClip = ClipSource("mission_complete");
        abortMissionClip = ClipSource("abort_mission");
        explosionClip = ClipSource("explosion");
        popClip = ClipSource("pop");
        bossDeadClip = ClipSource("boss_dead");
        hitBrickClip = ClipSource("hit_brick");
        mobilizationClip = ClipSource("mobilization");
        buttonClickClip = ClipSource("button_click");
        incoming1Clip = ClipSource("incoming_1");
        yesSirClip = ClipSource("yes_sir");
        airStrikeClip = ClipSource("air_strike");
        airStrikeRadioClip = ClipSource("air_strike_radio");
        strengthenClip = ClipSource("strengthen");
        strengthenRadioClip = ClipSource("strengthen_radio");
        criticalClip = ClipSource("critical");
        healClip = ClipSource("heal");
        getJewelClip = ClipSource("get_jewel");
        soundWinClip = ClipSource("sound_win");
        merge1Clip = ClipSource("merge_1");
        isHealingSoundPlaying = isMaelstormSoundPlaying = isShieldSoundPlaying = isStrengthenBulletPlaying = false;
        isExplosionBulletPlaying = isTraitExplosionSoundPlaying = isExplosionSoundPlaying = false;
    }

    public static float GetVolume(AudioClip clip) => Volumes.GetValueOrDefault(clip.Name, DefaultVolume);

    public void PlaySound(AudioClip? clip)
    {
        if (!GameDataManager.isSoundOn || clip == null) return;
        AudioPlayer.Of(Scene).PlayOneShot(clip, GetVolume(clip));
    }

    /// <summary>A hit or kill: the clip at its volume, nudged in pitch and level, under the voice cap.</summary>
    public void PlayVaried(AudioClip? clip)
    {
        if (!GameDataManager.isSoundOn || clip == null) return;
        float pitch = PitchSpread * NextSpread();
        float volume = GetVolume(clip) * MathF.Pow(10f, LevelSpreadDb * NextSpread() / 20f);
        AudioPlayer.Of(Scene).PlayOneShot(clip, volume, pitch, MaxVoices);
    }

    // -1..1 from a xorshift generator of the manager's own
    private float NextSpread()
    {
        variation ^= variation << 13;
        variation ^= variation >> 17;
        variation ^= variation << 5;
        return (variation >> 8) / (float)(1 << 23) - 1f;
    }

    public void PlayMulty(AudioClip?[] clips)
    {
        if (clips.Length == 0) return;
        PlaySound(clips[GameRandom.Cosmetic.Range(0, clips.Length)]);
    }

    // Guarded plays: the flag swallows repeats until its time is up. Battles ask for these many times a frame, so
    // the flags' accessors are made once, no clip list is built per call and no routine is started to clear them.
    private delegate ref bool Flag();

    private Flag? healFlag, maelstormFlag, shieldFlag, strengthenBulletFlag, explosionBulletFlag, traitExplosionFlag, explosionFlag;
    private readonly List<(Flag flag, double until)> guards = new();

    private void Guarded(Flag flag, AudioClip? clip, AudioClip? second = null, bool varied = false)
    {
        if (flag()) return;
        flag() = true;
        if (varied)
        {
            PlayVaried(clip);
            PlayVaried(second);
        }
        else
        {
            PlaySound(clip);
            if (second is not null) PlaySound(second);
        }
        double until = Time.TimeSinceStart + GuardSeconds;
        for (int i = 0; i < guards.Count; i++)
            if (guards[i].flag == flag) { guards[i] = (flag, until); return; }
        guards.Add((flag, until));
    }

    protected override void Update()
    {
        double now = Time.TimeSinceStart;
        for (int i = 0; i < guards.Count; i++)
        {
            var (flag, until) = guards[i];
            if (flag() && now >= until) flag() = false;
        }
    }

    public void PlayButtonClick() => PlaySound(buttonClickClip);
    public void PlayGetJewel() => PlaySound(getJewelClip);
    public void PlayHeal() => Guarded(healFlag ??= () => ref isHealingSoundPlaying, healClip);
    public void PlayForBattleStart() => PlayMulty([incoming1Clip]);
    public void PlayForBossStart() => PlayMulty([incoming1Clip]);
    public void PlayForMerge() => PlayMulty([merge1Clip]);
    public void PlayForUpgrade() => PlayMulty([yesSirClip]);
    public void PlayForEnlist() => PlaySound(yesSirClip);
    public void PlayHitBrick() => PlayVaried(hitBrickClip);
    public void PlayEmp() => PlaySound(empClip);
    public void PlayMaelstorm() => Guarded(maelstormFlag ??= () => ref isMaelstormSoundPlaying, maelstormClip);
    public void PlayShield() => Guarded(shieldFlag ??= () => ref isShieldSoundPlaying, shieldClip, varied: true);
    public void PlayStrengthenBullet() => Guarded(strengthenBulletFlag ??= () => ref isStrengthenBulletPlaying, strengthenBulletClip);
    public void PlayExplosionBullet() => Guarded(explosionBulletFlag ??= () => ref isExplosionBulletPlaying, explosionBulletClip);
    public void PlayTraitExplosion() => Guarded(traitExplosionFlag ??= () => ref isTraitExplosionSoundPlaying, traitExplosionClip);
    public void PlayExplosion() => Guarded(explosionFlag ??= () => ref isExplosionSoundPlaying, explosionClip, popClip, varied: true);

    public void PlayBossDead()
    {
        PlaySound(bossDeadClip);
        PlaySound(popClip);
    }

    public void PlayAirStrike() => PlaySound(airStrikeClip);
    public void PlayAirStrikeRadio() => PlaySound(airStrikeRadioClip);
    public void PlayStrengthen() => PlaySound(strengthenClip);
    public void PlayStrengthenRadio() => PlaySound(strengthenRadioClip);
    public void PlayMissionComplete() => PlaySound(missionCompleteClip);
    public void PlayMobilization() => PlaySound(mobilizationClip);
    public void PlayAirSupply() => PlaySound(soundWinClip);
    public void PlaySoundWin() => PlaySound(soundWinClip);
    public void PlayCriticalClip() => PlayVaried(criticalClip);
}
