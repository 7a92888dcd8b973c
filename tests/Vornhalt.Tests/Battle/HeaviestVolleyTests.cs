using Vornhalt.App;
using Vornhalt.Battle;

namespace Vornhalt.Tests.Battle;

/// <summary>The fixture the benchmarks and simulate measure really flies 99 balls at once.</summary>
public sealed class HeaviestVolleyTests : BattleTest
{
    [Fact]
    public void Every_ball_of_the_heaviest_volley_is_in_flight_at_once_and_all_come_back()
    {
        Boot(HeaviestVolley.Army(seed: 3), seed: 3);
        WaitForAim();
        DeclineStartOffer();
        HeaviestVolley.ShapeBoard(Gm);
        RunFrames(1);
        int turn = Gm.nTurn, most = 0, frames = 0;
        HeaviestVolley.Fire(Host, Gm);
        while (Gm.nTurn == turn && !Gm.failed && frames++ < 10000)
        {
            RunFrames(1);
            most = Math.Max(most, HeaviestVolley.InFlight(Gm));
            // The shelf holds: nothing the volley does takes a block.
            Assert.Equal(8, Gm.cells.Count);
        }
        Assert.Equal(HeaviestVolley.Balls, most);
        Assert.Equal(turn + 1, Gm.nTurn);
        Assert.False(Gm.failed);
    }
}
