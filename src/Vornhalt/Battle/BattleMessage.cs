using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>
/// The battle board's own transient message: a line of text on a dark (or red) panel over the board that
/// fades after its time. Only the bare battle board (simulate, battle tests) shows it; in the game the
/// messages go to the message layer of <see cref="EffectManager"/>.
/// </summary>
public sealed class BattleMessage : Component
{
    public WorldText? text;
    public SpriteRenderer? panel;
    private float age, duration;
    private bool showing;

    public static bool IsShowing => Scene.Current?.FindObjectOfType<BattleMessage>() is { showing: true };

    /// <summary>The text shown last (tests).</summary>
    public string Text => text?.Text ?? "";
    public Color PanelColor => panel?.Color ?? Color.clear;

    // The game's message layer when the scene has one (the lobby's), else this banner.
    private static EffectManager? Messages =>
        EffectManager.HasInstance && EffectManager.Instance!.effectRoot is not null ? EffectManager.Instance : null;

    /// <summary>A weapon's message or refusal.</summary>
    public static void ShowTextEffect(string text, Color color, float seconds)
    {
        if (Messages is { } fx) fx.ShowTextEffect(text, color, seconds);
        else Show(text, color, seconds);
    }

    public static void ShowNotEnoughJewels()
    {
        if (Messages is { } fx) fx.ShowNotEnoughMoneyText(BuyType.Jewel);
        else Show(LocalizationText.GetText("NOT_ENOUGH_JEWEL") ?? "NOT_ENOUGH_JEWEL", Color.red, 0.5f);
    }

    /// <summary>Whether a message or flight is still running; a weapon press is ignored then.</summary>
    public static bool IsEffectRunning() => Messages is { } fx ? fx.GetEffectCount() > 0 : IsShowing;

    public static void Show(string message, Color color, float seconds)
    {
        if (Scene.Current?.FindObjectOfType<BattleMessage>(true) is not { } m)
        {
            Log.Info("BattleMessage : " + message);
            return;
        }
        m.SceneObject.SetActive(true);
        m.age = 0;
        m.duration = MathF.Max(0.05f, seconds);
        m.showing = true;
        if (m.text is not null) { m.text.Text = message; m.text.Color = Color.white; }
        // Red asks for a red panel; every other colour shows on black.
        if (m.panel is not null) m.panel.Color = (color == Color.red ? Color.red : Color.black).WithAlpha(0.8f);
    }

    protected override void Update()
    {
        if (!showing) return;
        age += Time.DeltaTime;
        float fade = age <= duration ? 1 : MathF.Max(0, 1 - (age - duration) / duration);
        if (age > duration) fade = 1 - (1 - fade) * (1 - fade);
        if (panel is not null) panel.Color = panel.Color.WithAlpha(0.8f * fade);
        if (text is not null) text.Color = text.Color.WithAlpha(fade);
        if (age >= 2 * duration)
        {
            showing = false;
            SceneObject.SetActive(false);
        }
    }

    public static BattleMessage Build(Scene scene, Transform parent, float width, Vector3 position)
    {
        var obj = new SceneObject(scene, "BattleMessage", parent);
        obj.Transform.Position = position;
        var m = obj.AddComponent<BattleMessage>();
        var bg = new SceneObject(scene, "Panel", obj.Transform);
        m.panel = bg.AddComponent<SpriteRenderer>();
        m.panel.Sprite = Resources.LoadSprite("white_square");
        m.panel.SortingOrder = 600;
        if (m.panel.Sprite is { } sq) bg.Transform.LocalScale = new Vector3(width * 100f / sq.Width, 0.55f * 100f / sq.Height, 1);
        var label = new SceneObject(scene, "Text", obj.Transform);
        m.text = label.AddComponent<WorldText>();
        m.text.FontSize = 0.26f;
        m.text.SortingOrder = 601;
        obj.SetActive(false);
        return m;
    }
}
