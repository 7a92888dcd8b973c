using System.Collections;
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>The counter a reward flight flies to.</summary>
public enum DestTarget { JewelImage = 0, GoldImage = 1 }

/// <summary>
/// Screen messages, the blocking message, and the coin and jewel flights that carry a reward to the top bar while
/// the counters count up. Everything here lives under <see cref="effectRoot"/>, whose child count is the running-effect count.
/// </summary>
public sealed partial class EffectManager
{
    private const float FlightTime = 1f;

    public Transform? effectRoot;
    public RectTransform? coinImage, jewelImage;

    public TextEffectWithBlocker? effectWithBlocker;
    public readonly Queue<long> goldRewardQueue = new();
    public readonly Queue<int> rewardQueue = new();
    public long goldForShow;
    public int jewelForShow;

    // ---- messages ----

    public void ShowTextEffect(string str, Color bgColor, float duration)
    {
        if (effectRoot is null) return;
        var effect = TextEffect.Build(effectRoot, MessageColor(bgColor));
        effect.SetText(str, duration);
    }

    /// <summary>Red asks for a red panel; every other colour shows on black.</summary>
    public static Color MessageColor(Color requested) =>
        requested == Color.red ? new Color(0.8f, 0.1f, 0.1f, 0.8f) : new Color(0, 0, 0, 0.8f);

    public void ShowNotEnoughMoneyText(BuyType buyType)
    {
        bool battle = UIControlManager.Instance!.currentPanelType == PanelType.BATTLE;
        if (buyType == BuyType.Jewel)
            ShowTextEffect(Texts.Get(battle ? "NOT_ENOUGH_JEWEL" : "NOT_ENOUGH_JEWEL_LOBBY"), Color.red, battle ? 0.5f : 0.7f);
        else if (buyType == BuyType.Coin)
            ShowTextEffect(Texts.Get("NOT_ENOUGH_COIN"), Color.yellow, 0.7f);
    }

    public void ShowTextEffectWithBlocker(string str, Color bgColor)
    {
        RemoveTextEffectWithBlocker();
        if (effectRoot is null) return;
        effectWithBlocker = TextEffectWithBlocker.Build(effectRoot, MessageColor(bgColor), str);
    }

    public void RemoveTextEffectWithBlocker()
    {
        if (effectWithBlocker is { } blocker) SceneObject.Destroy(blocker.SceneObject);
        effectWithBlocker = null;
    }

    public bool IsEffectWithBlocker() => effectWithBlocker is { IsDestroyed: false } b && !b.SceneObject.IsBeingDestroyed;

    /// <summary>Messages, the blocking message and flights still on screen (objects on their way out do not count).</summary>
    public int GetEffectCount()
    {
        if (effectRoot is null) return 0;
        int n = 0;
        foreach (var child in effectRoot.Children)
            if (!child.SceneObject.IsBeingDestroyed) n++;
        return n;
    }

    // ---- reward flights ----

    /// <summary>Credits the jewels now and flies them to the counter in one flight.</summary>
    public void ShowDiamondEffect(Vector3 startPos, DestTarget destTarget, int reward)
    {
        if (rewardQueue.Count == 0) jewelForShow = GameDataManager.jewel;
        GameDataManager.jewel = GameUtils.SaturatingAdd(GameDataManager.jewel, reward);
        StartFlight(startPos, destTarget, reward);
    }

    /// <summary>Credits the gold now and sends it in <paramref name="devideCount"/> coin flights, one every 0.1 s.</summary>
    public void ShowGoldEffectGroup(Vector3 startPos, long reward, int devideCount, int buyingItemIndex)
    {
        if (goldRewardQueue.Count == 0) goldForShow = GameDataManager.coin;
        GameDataManager.coin = GameUtils.SaturatingAdd(GameDataManager.coin, reward);
        StartRoutine(GoldFlights(reward, Math.Max(1, devideCount)));
    }

    /// <summary>The parts a reward is split into: equal parts, the remainder on the last.</summary>
    public static long[] SplitReward(long reward, int count)
    {
        count = Math.Max(1, count);
        var parts = new long[count];
        long part = reward / count;
        Array.Fill(parts, part);
        parts[^1] += reward - part * count;
        return parts;
    }

    private IEnumerator GoldFlights(long reward, int count)
    {
        var start = UIControlManager.Instance!.jewelCreatePoint.Transform.Position;
        foreach (var part in SplitReward(reward, count))
        {
            yield return Wait.Seconds(0.1f);
            StartFlight(start, DestTarget.GoldImage, part);
        }
    }

    private void StartFlight(Vector3 startPos, DestTarget target, long amount)
    {
        bool gold = target == DestTarget.GoldImage;
        if (gold) goldRewardQueue.Enqueue(amount); else rewardQueue.Enqueue((int)amount);
        var dest = gold ? coinImage : jewelImage;
        if (effectRoot is null || dest is null)
        {
            Land(target, dest);
            return;
        }
        var rt = UIFactory.Rect(gold ? "CoinFlight" : "JewelFlight", effectRoot, UIFactory.Center, Vector2.Zero, new Vector2(90, 90));
        UIFactory.Image(rt, Resources.LoadSprite("effects", gold ? "fx_fly_coin" : "fx_fly_jewel"));
        rt.Position = startPos;
        rt.TweenMove(dest.Position, FlightTime).OnComplete(() =>
        {
            SceneObject.Destroy(rt.SceneObject);
            Land(target, dest);
        });
        Tween.Sequence().Append(rt.TweenScale(2.5f, FlightTime / 2)).Append(rt.TweenScale(1f, FlightTime / 2)).SetTarget(rt);
    }

    private void Land(DestTarget target, RectTransform? icon)
    {
        var ui = UIControlManager.Instance!;
        if (target == DestTarget.GoldImage)
        {
            goldForShow += goldRewardQueue.Count > 0 ? goldRewardQueue.Dequeue() : 0;
            ui.RefreshCoinTextAs(goldForShow);
        }
        else
        {
            jewelForShow += rewardQueue.Count > 0 ? rewardQueue.Dequeue() : 0;
            ui.RefreshJewelTextAs(jewelForShow);
        }
        if (icon is not null)
        {
            icon.KillTweens();
            icon.LocalScale = new Vector3(0.6f);
            Tween.Sequence().Append(icon.TweenScale(0.7f, 0.05f)).Append(icon.TweenScale(0.6f, 0.05f)).SetTarget(icon);
        }
        SoundEffectManager.Instance!.PlayGetJewel();
    }
}

/// <summary>A transient message: shown, then its panel fades, then it goes.</summary>
public sealed class TextEffect : Component
{
    public Label text = null!;
    public Image background = null!;

    internal static TextEffect Build(Transform root, Color panel)
    {
        var rt = UIFactory.Rect("TextEffect", root, UIFactory.Center, Vector2.Zero, new Vector2(1100, 200));
        var effect = rt.SceneObject.AddComponent<TextEffect>();
        effect.background = UIFactory.Image(rt, UIFactory.Ui("white_square"), panel);
        effect.text = UIFactory.Text("Text", rt, UIFactory.Center, Vector2.Zero, new Vector2(1040, 180), "", 52);
        return effect;
    }

    public void SetText(string str, float duration)
    {
        text.Text = str;
        background.TweenFade(0f, duration).SetDelay(duration).SetEase(Ease.OutQuad);
        text.TweenFade(0f, duration).SetDelay(duration).SetEase(Ease.OutQuad);
        SceneObject.Destroy(SceneObject, 2 * duration);
    }
}

/// <summary>A message that stays, over a full-screen catcher of input, until it is removed.</summary>
public sealed class TextEffectWithBlocker : Component
{
    public Label text = null!;
    public Image image = null!;

    internal static TextEffectWithBlocker Build(Transform root, Color panel, string str)
    {
        var rt = UIFactory.Fill("TextEffectWithBlocker", root);
        UIFactory.Image(rt, UIFactory.Ui("white_square"), new Color(0, 0, 0, 0.01f), raycast: true);
        var effect = rt.SceneObject.AddComponent<TextEffectWithBlocker>();
        var box = UIFactory.Rect("Panel", rt, UIFactory.Center, Vector2.Zero, new Vector2(1100, 200));
        effect.image = UIFactory.Image(box, UIFactory.Ui("white_square"), panel);
        effect.text = UIFactory.Text("Text", box, UIFactory.Center, Vector2.Zero, new Vector2(1040, 180), str, 52);
        return effect;
    }
}
