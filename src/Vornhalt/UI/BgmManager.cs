using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>Music tracks of the game.</summary>
public enum BgmType { LobbyBgm = 0, BattleBgm = 1, BossBgm = 2 }

/// <summary>The one looping music track: lobby, normal battles or boss battles, obeying the music switch.</summary>
public sealed class BgmManager : MonoSingleton<BgmManager>
{
    public MusicPlayer bgmAudioSource = null!;
    public AudioClip? lobbyBgmClip, battleBgmClip, bossBgmClip;

    public override void Init()
    {
        bgmAudioSource = AudioPlayer.Of(Scene).Music;
        lobbyBgmClip = SoundEffectManager.ClipSource("bgm_lobby");
        battleBgmClip = SoundEffectManager.ClipSource("bgm_battle");
        bossBgmClip = SoundEffectManager.ClipSource("bgm_boss");
    }

    /// <summary>Starts the track from its beginning (also when it is already playing); stops when music is off.</summary>
    public void PlayBgm(BgmType type)
    {
        if (!GameDataManager.isBgmOn)
        {
            StopBgm();
            return;
        }
        var (clip, volume) = type switch
        {
            BgmType.BossBgm => (bossBgmClip, 0.2f),
            BgmType.BattleBgm => (battleBgmClip, 0.3f),
            BgmType.LobbyBgm => (lobbyBgmClip, 0.35f),
            _ => ((AudioClip?)null, 0f),
        };
        if (clip == null) return;
        bgmAudioSource.Volume = volume;
        bgmAudioSource.Play(clip, loop: true);
    }

    public void StopBgm() => bgmAudioSource.Stop();
    public void PauseBgm() => bgmAudioSource.Pause();
    public void UnPauseBgm() => bgmAudioSource.Resume();
}
