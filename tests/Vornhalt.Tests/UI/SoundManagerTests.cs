/*
 * Drives the sound effect manager, the music manager and their two on/off buttons in a headless
 * scene. Effects are judged by the `played` list of clip names and volumes, music by the state of
 * its audio source. The on/off flags and the clip source are static, so the constructor sets them
 * up and Dispose puts them back around each test, for which xUnit builds a fresh instance. The
 * collection attribute keeps these tests from running in parallel with others in the same
 * collection.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>The sound managers in a headless scene, with the shipped clips read straight from the content folder.</summary>
[Collection("GameState")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the source that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly Func<string, AudioClip?> previousSource = SoundEffectManager.ClipSource;

    public SoundManagerTests()
    {
        GameDataManager.ResetToNewGame();
        // A clip name maps to a .wav file of the same name, and a missing file throws here instead
        // of passing as a silent null.
        SoundEffectManager.ClipSource = name =>
            AudioClip.FromWav(name, File.ReadAllBytes(Path.Combine(ContentPaths.Root, "content", "sounds", name + ".wav")));
    }

    public void Dispose()
    {
        SoundEffectManager.ClipSource = previousSource;
        host.Dispose();
        GameDataManager.ResetToNewGame();
    }

    private T Create<T>() where T : Component, new() => new SceneObject(host.Scene, typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Ten explosions leave one "explosion" and one "pop", and two heals leave one "heal": three
    /// entries for twelve calls.
    /// </summary>
    [Fact]
    public void A_burst_of_explosions_in_one_frame_plays_once_and_again_after_the_guard()
    {
        var sound = Create<SoundEffectManager>();

        for (var i = 0; i < 10; i++) sound.PlayExplosion();
        sound.PlayHeal();
        sound.PlayHeal();
        Assert.Equal(new[] { ("explosion", 0.24f), ("pop", 0.24f), ("heal", 0.12f) }, sound.played);

        // The wait outlasts the guard, so the next explosion adds both of its clips again: 3 + 2 =
        // 5, with "pop" last.
        host.RunSeconds(0.05f);
        sound.PlayExplosion();
        Assert.Equal(5, sound.played.Count);
        Assert.Equal("pop", sound.played[^1].clip);
    }

    /// <summary>
    /// Six calls give seven entries because enlisting records both "pop" and "yes_sir". A clip
    /// handed straight to PlaySound is recorded at 0.48.
    /// </summary>
    [Fact]
    public void Unguarded_effects_play_every_time_at_their_own_volume()
    {
        var sound = Create<SoundEffectManager>();

        sound.PlayHitBrick();
        sound.PlayHitBrick();
        sound.PlayButtonClick();
        sound.PlayBossDead();
        sound.PlayForEnlist();
        sound.PlaySound(AudioClip.FromSamples("unlisted", new short[100], 44100));

        Assert.Equal(new[]
        {
            ("hit_brick", 0.24f), ("hit_brick", 0.24f), ("button_click", 0.36f), ("boss_dead", 0.36f), ("pop", 0.24f),
            ("yes_sir", 0.36f), ("unlisted", 0.48f),
        }, sound.played);
    }

    [Fact]
    public void With_sound_off_nothing_plays_not_even_the_click()
    {
        var sound = Create<SoundEffectManager>();
        GameDataManager.isSoundOn = false;

        sound.PlayButtonClick();
        sound.PlayExplosion();
        sound.PlayMissionComplete();

        Assert.Empty(sound.played);
        // The same manager plays again once the flag is back, and the three silenced requests are
        // not caught up, hence a single entry.
        GameDataManager.isSoundOn = true;
        sound.PlayButtonClick();
        Assert.Single(sound.played);
    }

    [Fact]
    public void Music_follows_the_switch_and_the_track_asked_for()
    {
        var bgm = Create<BgmManager>();
        var music = bgm.bgmAudioSource;

        bgm.PlayBgm(BgmType.BossBgm);
        Assert.Equal(("bgm_boss", 0.2f, true), (music.Clip?.Name, music.Volume, music.IsPlaying));
        bgm.PlayBgm(BgmType.BattleBgm);
        Assert.Equal(("bgm_battle", 0.3f), (music.Clip?.Name, music.Volume));
        bgm.PauseBgm();
        Assert.True(music.IsPaused);
        bgm.UnPauseBgm();
        Assert.False(music.IsPaused);

        // The battle track is still playing here, so by the time PlayBgm returns with music off,
        // it must have stopped as well.
        GameDataManager.isBgmOn = false;
        bgm.PlayBgm(BgmType.LobbyBgm);
        Assert.False(music.IsPlaying);

        GameDataManager.isBgmOn = true;
        bgm.PlayBgm(BgmType.LobbyBgm);
        Assert.Equal(("bgm_lobby", 0.35f, true), (music.Clip?.Name, music.Volume, music.IsPlaying));
        // A value outside the three tracks used above must leave the lobby clip in place.
        bgm.PlayBgm((BgmType)7);
        Assert.Equal("bgm_lobby", music.Clip?.Name);
    }

    /// <summary>A switch on a canvas, clicked through the real pointer path.</summary>
    private (T button, Vector2 screen) Switch<T>() where T : SwitchButton, new()
    {
        var canvas = new SceneObject(host.Scene, "Canvas", null, ui: true).AddComponent<Canvas>();
        var rt = new SceneObject(typeof(T).Name, canvas.Transform).RectTransform!;
        rt.SizeDelta = new Vector2(200, 200);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>();
        var overlay = new SceneObject("Off", rt).AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<T>();
        // The overlay is assigned before the frame runs, so the switch already has it then. The
        // returned point is the middle of the screen, which the 200 by 200 rect has to cover for a
        // click to land.
        button.offOverlay = overlay;
        host.RunFrame();
        return (button, new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f));
    }

    [Fact]
    public void The_sound_switch_silences_every_effect_including_its_own_click()
    {
        var sound = Create<SoundEffectManager>();
        var (button, at) = Switch<SoundButton>();
        Assert.False(button.offOverlay!.SceneObject.ActiveSelf);

        // One recorded click with the flag now off shows that the sound is requested before the
        // flag flips.
        host.Click(at);
        Assert.False(GameDataManager.isSoundOn);
        Assert.Equal(new[] { "button_click" }, sound.played.Select(p => p.clip));
        Assert.True(button.offOverlay.SceneObject.ActiveSelf);

        sound.PlayExplosion();
        host.Click(at); // the click sound is asked for while sound is still off
        Assert.True(GameDataManager.isSoundOn);
        Assert.Single(sound.played);
        Assert.False(button.offOverlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_stops_the_track_and_restarts_the_lobby_track()
    {
        Create<SoundEffectManager>();
        var bgm = Create<BgmManager>();
        bgm.PlayBgm(BgmType.BattleBgm);
        var (_, at) = Switch<BgmButton>();

        host.Click(at);
        Assert.False(GameDataManager.isBgmOn);
        Assert.False(bgm.bgmAudioSource.IsPlaying);

        // Switching back on starts the lobby track, although the battle track was the one playing
        // when music went off.
        host.Click(at);
        Assert.True(GameDataManager.isBgmOn);
        Assert.Equal(("bgm_lobby", true), (bgm.bgmAudioSource.Clip?.Name, bgm.bgmAudioSource.IsPlaying));
    }
}
