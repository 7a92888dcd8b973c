/*
 * Checks BattleScene.Build from both sides. With one manager left out of a bare headless scene it
 * must throw and name the missing one; in a fully booted game the battle must hold the scene's own
 * manager objects, and the block and ball templates must point back to that battle.
 */
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Battle;

/// <summary>The battle is built into a scene that has every manager it calls out to, or not at all.</summary>
public sealed class BattleBuildTests : GameTest
{
    /// <summary>
    /// Keys are the type names the exception message is searched for. A manager added here is only
    /// tested as missing once it also has an InlineData row below.
    /// </summary>
    private static readonly Dictionary<string, Action<SceneObject>> Managers = new()
    {
        [nameof(GameDataManager)] = o => o.AddComponent<GameDataManager>(),
        [nameof(SpriteManager)] = o => o.AddComponent<SpriteManager>(),
        [nameof(SoundEffectManager)] = o => o.AddComponent<SoundEffectManager>(),
        [nameof(EffectManager)] = o => o.AddComponent<EffectManager>(),
        [nameof(PopupManager)] = o => o.AddComponent<PopupManager>(),
        [nameof(UIControlManager)] = o => o.AddComponent<UIControlManager>(),
        [nameof(GameFlowManager)] = o => o.AddComponent<GameFlowManager>(),
    };

    [Theory]
    [InlineData(nameof(GameDataManager))]
    [InlineData(nameof(SpriteManager))]
    [InlineData(nameof(SoundEffectManager))]
    [InlineData(nameof(EffectManager))]
    [InlineData(nameof(PopupManager))]
    [InlineData(nameof(UIControlManager))]
    [InlineData(nameof(GameFlowManager))]
    public void A_scene_without_a_manager_the_battle_calls_cannot_hold_a_battle_and_the_build_names_it(string missing)
    {
        using var host = new HeadlessHost(1);
        Scene.Current = host.Scene;
        var holder = new SceneObject(host.Scene, "Managers");
        // All the others go on one holder, so the missing manager is the only reason left for the
        // build to fail.
        foreach (var (name, add) in Managers)
            if (name != missing) add(holder);

        // Assert.Throws accepts this exact exception type only, so a null reference from deeper in
        // the build does not pass.
        var e = Assert.Throws<InvalidOperationException>(() => BattleScene.Build(host.Scene));
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void The_built_battle_is_connected_to_the_scene_s_managers()
    {
        Boot(new BootOptions { BattleStage = 15, LoadSave = false });
        var gm = GameManager.Instance!;
        Assert.Same(Find<PopupManager>(), gm.popups);
        Assert.Same(Find<EffectManager>(), gm.effects);
        Assert.Same(Find<UIControlManager>(), gm.ui);
        // Every block and ball made from the templates knows its battle.
        Assert.All(gm.brickPrefabs.Concat(gm.bossPrefabs), t => Assert.Same(gm, t!.GetComponent<Cell>()!.gameManager));
        Assert.Same(gm, gm.player!.ballPrefab!.GetComponent<Ball>()!.gameManager);
    }
}
