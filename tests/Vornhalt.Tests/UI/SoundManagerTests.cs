/*
 * Checks which effects and music tracks the sound managers start, at what volume, and how the
 * on/off switches silence them. Each test finds a manager in the running game, calls it or clicks
 * a switch, then reads the recorded Sounds or the state of the music source. The switches are
 * static flags on GameDataManager, so the managers and the buttons share them. The record only
 * grows within a test, so later counts include the earlier plays.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>The sound managers of the booted game; what they play is read off the headless host's record.</summary>
public sealed class SoundManagerTests : GameTest
{
    /// <summary>
    /// Evaluated afresh at each use, so a check made after more calls sees the new plays too. Music
    /// is left out.
    /// </summary>
    private IEnumerable<(string, float)> Effects => Sounds.Where(s => !s.IsMusic).Select(s => (s.Name, s.Volume));

    [Fact]
    public void A_burst_of_explosions_in_one_frame_plays_once_and_again_after_the_guard()
    {
        var sound = Find<SoundEffectManager>();

        // No frame runs between these calls, so all ten fall inside the guard. One explosion call
        // that gets through records two effects, explosion and then pop.
        for (var i = 0; i < 10; i++) sound.PlayExplosion();
        sound.PlayHeal();
        sound.PlayHeal();
        Assert.Equal(new[] { "explosion", "pop", "heal" }, Effects.Select(e => e.Item1));
        Assert.Equal(0.12f, Effects.Last().Item2);

        // Long enough for the guard to lapse. The next call adds its two effects to the three
        // already recorded, which gives 5 with pop last.
        RunSeconds(0.05f);
        sound.PlayExplosion();
        Assert.Equal(5, Effects.Count());
        Assert.Equal("pop", Sounds[^1].Name);
        Assert.True(Sounds[^1].Frame > Sounds[0].Frame);
    }

    [Fact]
    public void Unguarded_effects_play_every_time_at_their_own_volume()
    {
        var sound = Find<SoundEffectManager>();

        sound.PlayHitBrick();
        sound.PlayHitBrick();
        sound.PlayButtonClick();
        sound.PlayBossDead();
        sound.PlayForEnlist();
        // A clip made on the spot, to show that PlaySound takes one from outside the manager's own
        // set and plays it at 0.48.
        sound.PlaySound(AudioClip.FromSamples("unlisted", new short[100], 44100));

        // hits and kills stray a little round their volume (SoundVariationTests)
        Assert.Equal(new[] { "hit_brick", "hit_brick", "button_click", "boss_dead", "pop", "yes_sir", "unlisted" }, Effects.Select(e => e.Item1));
        // The factors are about 1.5 dB down and up, so a hit may land between 0.2016 and 0.2856.
        // The remaining effects do not vary and are compared exactly.
        Assert.All(Effects.Take(2), e => Assert.InRange(e.Item2, 0.24f * 0.84f, 0.24f * 1.19f));
        Assert.Equal(new[] { ("button_click", 0.36f), ("boss_dead", 0.36f), ("pop", 0.24f), ("yes_sir", 0.36f), ("unlisted", 0.48f) }, Effects.Skip(2));
    }

    [Fact]
    public void With_sound_off_nothing_plays_not_even_the_click()
    {
        var sound = Find<SoundEffectManager>();
        GameDataManager.isSoundOn = false;

        sound.PlayButtonClick();
        sound.PlayExplosion();
        sound.PlayMissionComplete();

        Assert.Empty(Effects);
        // The count of one after switching back on shows that the click asked for while sound was
        // off was dropped, not held back for later.
        GameDataManager.isSoundOn = true;
        sound.PlayButtonClick();
        Assert.Equal(1, CountPlayed("button_click"));
    }

    [Fact]
    public void Music_follows_the_switch_and_the_track_asked_for()
    {
        var bgm = Find<BgmManager>();
        var music = bgm.bgmAudioSource;

        bgm.PlayBgm(BgmType.BossBgm);
        Assert.Equal(("bgm_boss", 0.2f, true), (music.Clip?.Name, music.Volume, music.IsPlaying));
        bgm.PlayBgm(BgmType.BattleBgm);
        Assert.Equal(("bgm_battle", 0.3f), (music.Clip?.Name, music.Volume));
        bgm.PauseBgm();
        Assert.True(music.IsPaused);
        bgm.UnPauseBgm();
        Assert.False(music.IsPaused);

        GameDataManager.isBgmOn = false;
        bgm.PlayBgm(BgmType.LobbyBgm);
        // Asking for a track with music off also stops the battle track that was playing.
        Assert.False(music.IsPlaying);

        GameDataManager.isBgmOn = true;
        bgm.PlayBgm(BgmType.LobbyBgm);
        Assert.Equal(("bgm_lobby", 0.35f, true), (music.Clip?.Name, music.Volume, music.IsPlaying));
        // A value with no track leaves the current one in place.
        bgm.PlayBgm((BgmType)7);
        Assert.Equal("bgm_lobby", music.Clip?.Name);
        // Three starts only: pausing, resuming, the request made while music was off and the
        // unknown value add nothing to the record.
        Assert.Equal(new[] { "bgm_boss", "bgm_battle", "bgm_lobby" }, Sounds.Where(s => s.IsMusic).Select(s => s.Name));
    }

    /// <summary>A switch on its own canvas, as a panel would hold it.</summary>
    private T Switch<T>() where T : SwitchButton, new()
    {
        var canvas = new SceneObject(Scene, "Canvas", null, ui: true).AddComponent<Canvas>();
        var rt = new SceneObject(typeof(T).Name, canvas.Transform).RectTransform!;
        rt.SizeDelta = new Vector2(200, 200);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>();
        var overlay = new SceneObject("Off", rt).AddComponent<Image>();
        // The overlay lies over the switch, so it must not take the hits meant for the button.
        overlay.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<T>();
        // Set before the frame below runs, so the switch has its overlay when it first updates.
        button.offOverlay = overlay;
        RunFrames(1);
        return button;
    }

    [Fact]
    public void The_sound_switch_silences_every_effect_including_its_own_click()
    {
        var sound = Find<SoundEffectManager>();
        var button = Switch<SoundButton>();
        Assert.False(button.offOverlay!.SceneObject.ActiveSelf);

        Click(button);
        Assert.False(GameDataManager.isSoundOn);
        // The first click is heard because its sound is asked for before the flag goes off.
        Assert.Equal(new[] { "button_click" }, Effects.Select(p => p.Item1));
        Assert.True(button.offOverlay.SceneObject.ActiveSelf);

        sound.PlayExplosion();
        Click(button); // the click sound is asked for while sound is still off
        Assert.True(GameDataManager.isSoundOn);
        Assert.Single(Effects);
        Assert.False(button.offOverlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_stops_the_track_and_restarts_the_lobby_track()
    {
        var bgm = Find<BgmManager>();
        // Starts on the battle track so that the lobby track at the end can only come from the
        // switch.
        bgm.PlayBgm(BgmType.BattleBgm);
        var button = Switch<BgmButton>();

        Click(button);
        Assert.False(GameDataManager.isBgmOn);
        Assert.False(bgm.bgmAudioSource.IsPlaying);

        Click(button);
        Assert.True(GameDataManager.isBgmOn);
        Assert.Equal(("bgm_lobby", true), (bgm.bgmAudioSource.Clip?.Name, bgm.bgmAudioSource.IsPlaying));
    }
}
