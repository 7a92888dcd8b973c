using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>
/// The desktop's rewarded video: a full-screen break over everything with the game's own art, a tip that changes
/// every few seconds and a countdown. It ends by itself when the countdown runs out (watched); the close control or
/// the back key end it early (not watched). The music is lowered while it shows.
/// </summary>
public sealed class IntermissionScreen : Component
{
    public const float Duration = 15f;
    public const float TipSeconds = 5f;
    public const float MusicShare = 0.3f;
    public static readonly string[] TipKeys =
        ["INTERMISSION_TIP_1", "INTERMISSION_TIP_2", "INTERMISSION_TIP_3", "INTERMISSION_TIP_4", "INTERMISSION_TIP_5", "INTERMISSION_TIP_6"];

    public Label tipText = null!, countdownText = null!;
    public float remaining;
    public int tipIndex;
    private float tipTimer;
    private int shownSeconds = -1;
    private bool closeRequested;
    private Action<bool>? done;
    private float musicBefore = -1, musicLowered;
    private Action? backHandler;

    public bool IsOpen => done is not null;

    public static IntermissionScreen Build(RectTransform root)
    {
        var rt = UIFactory.Fill("IntermissionScreen", root);
        UIFactory.Image(rt, UIFactory.Ui("white_square"), Color.FromHex("#10150e"), raycast: true);
        var s = rt.SceneObject.AddComponent<IntermissionScreen>();

        UIFactory.Image("Art", rt, UIFactory.Center, new Vector2(0, 250), new Vector2(1100, 1100), Resources.LoadSprite("title_illust_3")).PreserveAspect = true;
        UIFactory.Image("Logo", rt, UIFactory.Top, new Vector2(0, -420), new Vector2(1000, 420), Resources.LoadSprite("title_us")).PreserveAspect = true;
        UIFactory.Text("Heading", rt, UIFactory.Bottom, new Vector2(0, 900), new Vector2(1100, 100), Texts.Key("INTERMISSION_TITLE"), 64, Color.FromHex("#f2d27a"));
        var tipPanel = UIFactory.Image("TipPanel", rt, UIFactory.Bottom, new Vector2(0, 600), new Vector2(1120, 300), UIFactory.Ui("panel_dark"));
        s.tipText = UIFactory.Text("Tip", tipPanel.RectTransform, UIFactory.Center, Vector2.Zero, new Vector2(1040, 260), Texts.Key(TipKeys[0]), 50);
        s.countdownText = UIFactory.Text("Countdown", rt, UIFactory.Bottom, new Vector2(0, 330), new Vector2(1100, 120), "", 60);
        UIFactory.PlainButton("CloseButton", rt, new Vector2(1, 1), new Vector2(-110, -110), new Vector2(130, 130),
            UIFactory.Ui("buttonColorGray"), "X", () => s.closeRequested = true, 64);
        rt.SceneObject.SetActive(false);
        return s;
    }

    /// <summary>Shows the break; <paramref name="onFinished"/> hears whether it ran to its end.</summary>
    public void Open(Action<bool> onFinished)
    {
        done = onFinished;
        remaining = Duration;
        tipTimer = 0;
        shownSeconds = -1;
        closeRequested = false;
        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);
        ShowTip();
        RefreshCountdown();
        var music = AudioPlayer.Of(Scene).Music;
        musicBefore = music.Volume;
        musicLowered = musicBefore * MusicShare;
        music.Volume = musicLowered;
        // The back key closes the break; it is taken in our Update so the lobby's own back handling sees us still open.
        backHandler ??= () => { if (IsOpen) closeRequested = true; };
        EventSystem.Of(Scene).BackPressed += backHandler;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (closeRequested)
        {
            Finish(false);
            return;
        }
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0)
        {
            Finish(true);
            return;
        }
        tipTimer += Time.UnscaledDeltaTime;
        if (tipTimer >= TipSeconds)
        {
            tipTimer -= TipSeconds;
            tipIndex = (tipIndex + 1) % TipKeys.Length;
            ShowTip();
        }
        RefreshCountdown();
    }

    private void ShowTip() => tipText.BindKey(TipKeys[tipIndex % TipKeys.Length]);

    private void RefreshCountdown()
    {
        int seconds = (int)MathF.Ceiling(Math.Max(0, remaining));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdownText.Compose(() => Texts.Get("INTERMISSION_COUNTDOWN").Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.CurrentCulture)));
    }

    private void Finish(bool watched)
    {
        var callback = done;
        done = null;
        if (backHandler is not null) EventSystem.Of(Scene).BackPressed -= backHandler;
        var music = AudioPlayer.Of(Scene).Music;
        // A track started meanwhile set its own volume; only ours is put back.
        if (musicBefore >= 0 && MathF.Abs(music.Volume - musicLowered) < 1e-4f) music.Volume = musicBefore;
        musicBefore = -1;
        tipIndex = (tipIndex + 1) % TipKeys.Length;
        SceneObject.SetActive(false);
        callback?.Invoke(watched);
    }

    protected override void OnDestroy()
    {
        if (backHandler is not null) EventSystem.Of(Scene).BackPressed -= backHandler;
    }
}
