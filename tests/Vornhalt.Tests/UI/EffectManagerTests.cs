/*
 * Drives EffectManager on an open battle board and checks what each effect leaves in the scene.
 * Most tests take a baseline count of active BoardEffect objects, show an effect, advance game
 * time with RunSeconds and compare the count again. The gold label and launch circle tests look at
 * text, colour, sprite and position instead. The board must be opened before any effect is shown.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

public sealed class EffectManagerTests : Vornhalt.Tests.Battle.BattleTest
{
    private EffectManager Effects => Find<EffectManager>();
    /// <summary>
    /// Counts active objects only, so an effect that is parked in its pool drops out of the number
    /// although its object still exists.
    /// </summary>
    private int Spawned => Scene.FindObjectsOfType<BoardEffect>().Count;

    // Board effects live on the battle board.
    private void OpenBoard() => OpenStage(15);

    [Fact]
    public void A_board_effect_goes_back_to_its_pool_when_its_lifetime_ends()
    {
        OpenBoard();
        int before = Spawned;
        Effects.ShowExplosionEffect(Vector3.Zero);
        Effects.ShowMuzzleSpikyBlueEffect(Vector3.Zero);
        Assert.Equal(before + 2, Spawned);
        // After 0.3 s the muzzle has ended, but the explosion, which lives 1.2 s, is still up. The
        // next second brings the total to 1.3 s and ends that one too.
        RunSeconds(0.3f);
        Assert.Equal(before + 1, Spawned); // the muzzle lives 0.2 s
        RunSeconds(1f);
        Assert.Equal(before, Spawned);
        // A second burst reuses a parked object instead of making one.
        int made = Scene.FindObjectsOfType<BoardEffect>(includeInactive: true).Count;
        // The total including inactive objects was taken while the board was back at its baseline.
        // If it stays the same while the active count rises by one, a parked object was woken.
        Effects.ShowExplosionEffect(Vector3.One);
        Assert.Equal(made, Scene.FindObjectsOfType<BoardEffect>(includeInactive: true).Count);
        Assert.Equal(before + 1, Spawned);
    }

    [Theory]
    [InlineData("explosion", 1.2f)]
    [InlineData("nova", 2f)]
    [InlineData("sparkle", 1f)]
    [InlineData("ring", 0.3f)]
    [InlineData("muzzle", 0.2f)]
    public void Each_board_effect_lives_its_own_time(string effect, float lifetime)
    {
        OpenBoard();
        int before = Spawned;
        Action<Vector3> show = effect switch
        {
            "explosion" => Effects.ShowExplosionEffect,
            "nova" => Effects.ShowNovaRedEffect,
            "sparkle" => Effects.ShowSparkleGreenEffect,
            "ring" => Effects.ShowPowerupRingBlueEffect,
            _ => Effects.ShowMuzzleRoundPurpleEffect,
        };
        show(Vector3.Zero);
        // Looks 0.05 s before and 0.05 s after the end of the lifetime. The ring, at 0.3 s, must
        // still be there at 0.25 s and be gone at 0.35 s.
        RunSeconds(lifetime - 0.05f);
        Assert.Equal(before + 1, Spawned);
        RunSeconds(0.1f);
        Assert.Equal(before, Spawned);
    }

    [Fact]
    public void The_fast_forward_mark_is_one_at_a_time()
    {
        OpenBoard();
        int before = Spawned;
        Effects.ShowFastEffect();
        Effects.ShowFastEffect();
        Assert.Equal(before + 1, Spawned);
        RunSeconds(1f);
        Effects.ShowFastEffect();
        Assert.Equal(before + 1, Spawned);
    }

    [Theory]
    [InlineData(true, 12345L, "12,345")]
    [InlineData(false, 1L, " 1")]
    public void The_gold_label_shows_the_amount_with_separators_or_a_single_jewel(bool isGold, long amount, string text)
    {
        OpenBoard();
        Effects.ShowGoldTextEffect(new Vector3(1, 1, 0), amount, isGold);
        // Single throws unless exactly one active effect carries a label, so this also proves that
        // one call makes one label.
        var label = Scene.FindObjectsOfType<BoardEffect>().Single(e => e.label is not null && e.SceneObject.ActiveInHierarchy);
        Assert.Equal(text, label.label!.Text);
        var sprites = Find<SpriteManager>();
        // Alpha is set to 1 on both sides so that only the colour itself is compared, whatever the
        // label's current opacity.
        Assert.Equal((isGold ? sprites.silverCoinTextColor : sprites.goldBarTextColor).WithAlpha(1), label.label.Color.WithAlpha(1));
        Assert.Same(isGold ? sprites.goldSpr : sprites.jewelSpr, label.icon!.Sprite);
        Assert.True(label.Transform.Position.X < 1, "placed a little left of the block");
    }

    [Fact]
    public void The_launch_circle_shows_moves_and_hides()
    {
        OpenBoard();
        var circle = Effects.circleEffect!;
        Assert.False(circle.ActiveSelf);
        Effects.ShowCircleEffect();
        Effects.SetCircleEffectPosition(new Vector3(0.5f, -1, 3));
        Assert.True(circle.ActiveSelf);
        // The z of 3 passed in is dropped: the circle keeps x and y and stays at z 0.
        Assert.Equal(new Vector3(0.5f, -1, 0), circle.Transform.Position);
        Effects.RemoveCircleEffect();
        Assert.False(circle.ActiveSelf);
    }
}
