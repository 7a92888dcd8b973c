/*
 * Drives the title, lobby, stage list and battle screens with seeded random input, then checks the
 * error log and a save and load round trip. Each case brings the game to its screen first, lets
 * the input generator act before each frame, and ends by reloading what was saved. The seed makes
 * a failing case repeatable.
 */
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Tests.App;

/// <summary>Seeded random presses, drags, wheel turns and keys on every screen: nothing logs an error, the save stays sound.</summary>
public sealed class RandomInputTests : Vornhalt.Tests.Lobby.LobbyTest
{
    private void Play(int seed, int frames)
    {
        var monkey = new RandomInput(seed);
        for (int i = 0; i < frames && !Host.QuitRequested; i++)
        {
            monkey.BeforeFrame(Host);
            Host.RunFrame();
        }
        // Guards against a run that passes because hardly anything happened: 600 frames need at
        // least 61 actions. A quit that ends the loop early is held to the same number.
        Assert.True(monkey.Actions > frames / 10, $"only {monkey.Actions} actions in {frames} frames");
    }

    private void AssertSaveInRange()
    {
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();
        // The reset between save and load makes the load fill the state from the store; a value it
        // rejects shows up as a warning starting with "Stored ".
        GameDataManager.ResetToNewGame();
        LocalDataManager.Init_USER_INFO();
        Assert.DoesNotContain(LogWarnings, l => l.StartsWith("Stored ", StringComparison.Ordinal));
    }

    public static TheoryData<string, int> Runs()
    {
        var runs = new TheoryData<string, int>();
        foreach (var screen in new[] { "title", "lobby", "stages", "battle" })
            foreach (int seed in new[] { 1, 2, 3 }) runs.Add(screen, seed);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_input_logs_no_error_and_leaves_a_save_in_its_ranges(string screen, int seed)
    {
        switch (screen)
        {
            case "title": Boot(); break;
            case "lobby": EnterLobby(); break;
            case "stages":
                EnterLobby();
                Click(Find<Vornhalt.Stages.BattleButton>());
                RunFrames(10);
                break;
            case "battle":
                // Set before the boot, which skips loading a save, so the battle has a rank to
                // fire with.
                GameDataManager.itemLevels[0] = 20;
                Boot(new BootOptions { BattleStage = 41, LoadSave = false, BattleSeed = seed });
                RunFrames(200);
                break;
        }
        Play(seed, 600);
        Assert.Empty(LogErrors);
        AssertSaveInRange();
    }
}
