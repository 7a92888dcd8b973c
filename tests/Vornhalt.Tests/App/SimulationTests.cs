/*
 * Runs the simulate command inside the test process and checks its exit code, its JSON document
 * and its error text. The tests cover refused options, single stages, special operations and boss
 * fights. Several run the command twice and compare the two documents after dropping the values
 * that depend on timing, which shows that a seed repeats a run and that entering through the lobby
 * lists gives the same fight as the direct entry.
 */
using System.Text.Json;
using Vornhalt.App;

namespace Vornhalt.Tests.App;

public sealed class SimulationTests : GameTest
{
    /// <summary>
    /// Passes string writers in place of the console, so output and errors can be checked
    /// separately without starting a process.
    /// </summary>
    private static (int code, string stdout, string stderr) Simulate(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Simulation.Main(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The cases mix unknown names, missing values, numbers out of range and options that do not go
    /// together. Some sit right beside an accepted value: boss 2 from the list is refused at
    /// highest stage 180 but played at 181 further down, and GoldSupply from the list is refused
    /// with 19 jewels because it costs 20.
    /// </summary>
    [Theory]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "9991")]
    [InlineData("--stage", "x")]
    [InlineData("--stage")]
    [InlineData("--operation", "None")]
    [InlineData("--operation", "Raid")]
    [InlineData("--operation", "2")]
    [InlineData("--board", "1,49")]
    [InlineData("--board", "1,,2")]
    [InlineData("--training", "0=5")]
    [InlineData("--training", "5=0")]
    [InlineData("--training", "5")]
    [InlineData("--training", "5=100")]
    [InlineData("--training", "5=100000")]
    [InlineData("--upgrade", "BootCampLevel=1")]
    [InlineData("--upgrade", "NCOAcademyLevel=0")]
    [InlineData("--upgrade", "Nope=1")]
    [InlineData("--upgrade", "MAX=1")]
    [InlineData("--upgrade", "BulletSpeedLevel=26")]
    [InlineData("--medal", "25=1")]
    [InlineData("--medal", "3=7")]
    [InlineData("--aim", "0")]
    [InlineData("--aim", "90,180")]
    [InlineData("--aim", "NaN")]
    [InlineData("--max-stages", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--frobnicate")]
    [InlineData("--stage", "5", "--operation", "Ftx")]
    [InlineData("--boss", "0")]
    [InlineData("--boss", "19")]
    [InlineData("--boss", "3", "--stage", "4")]
    [InlineData("--clears", "2")]
    [InlineData("--from-list")]
    [InlineData("--boss", "2", "--from-list")]
    [InlineData("--boss", "2", "--highest", "180", "--from-list")]
    [InlineData("--boss", "7", "--highest", "2000", "--from-list")]
    [InlineData("--operation", "GoldSupply", "--jewel", "19", "--from-list")]
    [InlineData("--jewel", "-1")]
    [InlineData("--heaviest-volley", "0")]
    [InlineData("--heaviest-volley")]
    [InlineData("--use", "nuke@1")]
    [InlineData("--use", "bomb@0")]
    [InlineData("--use", "bomb")]
    public void Bad_options_end_with_a_message_and_exit_code_2_and_print_no_json(params string[] args)
    {
        var (code, stdout, stderr) = Simulate(args);
        Assert.Equal(2, code);
        // Standard output stays empty, so a script that parses it never gets half a document along
        // with the error.
        Assert.Equal("", stdout);
        Assert.StartsWith("Vornhalt simulate: ", stderr);
    }

    [Fact]
    public void Stage_1_of_a_new_game_fights_its_one_tank_and_reports_it_board_by_board()
    {
        var (code, stdout, _) = Simulate("--stage", "1", "--max-stages", "1", "--boards");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var root = doc.RootElement;
        Assert.Equal("maxStages", root.GetProperty("endReason").GetString());
        var stage = root.GetProperty("stages")[0];
        // In order: stage 1, won, two lines created, one block created and that one destroyed.
        Assert.Equal((1, true, 2, 1, 1), (stage.GetProperty("stage").GetInt32(), stage.GetProperty("won").GetBoolean(),
            stage.GetProperty("linesCreated").GetInt32(), stage.GetProperty("blocksCreated").GetInt32(), stage.GetProperty("blocksDestroyed").GetInt32()));
        var first = stage.GetProperty("boards")[0];
        var tank = Assert.Single(first.EnumerateArray());
        Assert.Equal((5, 2, 0, "Tank1", "None"), (tank.GetProperty("x").GetInt32(), tank.GetProperty("row").GetInt32(),
            tank.GetProperty("line").GetInt32(), tank.GetProperty("enemy").GetString(), tank.GetProperty("trait").GetString()));
        // The top-level stage is the one to play next, so winning stage 1 leaves 2 here, while the
        // entry in the list keeps 1.
        Assert.Equal(2, root.GetProperty("stage").GetInt32());
        // A new game starts with 2000 coins, and the stage's gold is added to them.
        Assert.Equal(2000 + stage.GetProperty("goldEarned").GetInt64(), root.GetProperty("coin").GetInt64());
        Assert.True(root.GetProperty("physicsSteps").GetInt64() > 0);
        Assert.True(root.GetProperty("simulatedSeconds").GetDouble() > 0);
    }

    [Fact]
    public void The_same_seed_and_options_give_the_same_document_apart_from_the_wall_time()
    {
        string[] args = ["--stage", "55", "--board", "12,12,11,10,10,9", "--training", "12=3", "--aim", "60,120,85", "--seed", "9", "--boards"];
        // Drops whole lines, which relies on the document having one property per line. Were it
        // printed on a single line, both sides would become empty and the NotEqual below would
        // fail.
        static string WithoutWall(string json) => string.Join("\n", json.Split('\n').Where(l => !l.Contains("wallMilliseconds")));
        var a = Simulate(args).stdout;
        var b = Simulate(args).stdout;
        Assert.Equal(WithoutWall(a), WithoutWall(b));
        // Cuts the last three arguments, "--seed", "9" and "--boards", and puts seed 10 in their
        // place. The difference shows that the seed really reaches the battle and that the
        // equality above is not trivial.
        var c = Simulate([.. args[..^3], "--seed", "10", "--boards"]).stdout;
        Assert.NotEqual(WithoutWall(a), WithoutWall(c));
        using var doc = JsonDocument.Parse(a);
        Assert.Equal("outOfInsignias", doc.RootElement.GetProperty("endReason").GetString());
        var stages = doc.RootElement.GetProperty("stages");
        var last = stages[stages.GetArrayLength() - 1];
        Assert.False(last.GetProperty("won").GetBoolean());
        // The board holds six ranks and each gives one volley, so the lost stage ends after six.
        Assert.Equal(6, last.GetProperty("volleys").GetInt32());
        // One board after the fill and one after each volley.
        Assert.Equal(7, last.GetProperty("boards").GetArrayLength());
    }

    [Theory]
    [InlineData("Ftx", 0)]
    [InlineData("DiamondSupply", 0)]
    [InlineData("GoldSupply", 20)]
    [InlineData("BattleOfHonor", 20)]
    public void An_operation_entered_from_the_stage_list_plays_as_one_entered_directly(string operation, int price)
    {
        // The price is added only to the run from the list. For GoldSupply that run starts with 25
        // jewels, pays 20 and enters with 5, the same as the direct run, so the jewel totals in
        // the two documents can match.
        string[] args = ["--operation", operation, "--highest", "130", "--board", "24,23,22,20,18", "--seed", "4", "--boards"];
        // The lobby takes its own frames before the battle: the run's timing may fall a frame apart, its results not.
        string[] timing = ["wallMilliseconds", "\"frames\"", "physicsSteps", "simulatedSeconds"];
        // "frames" is matched with its quotes, so only that property is dropped and not a line
        // that merely contains the word.
        string Results(string json) => string.Join("\n", json.Split('\n').Where(l => !timing.Any(l.Contains)));
        var (directCode, direct, _) = Simulate([.. args, "--jewel", "5"]);
        var (listCode, listed, _) = Simulate([.. args, "--jewel", (5 + price).ToString(System.Globalization.CultureInfo.InvariantCulture), "--from-list"]);
        Assert.Equal(0, directCode);
        Assert.Equal(0, listCode);
        Assert.Equal(Results(direct), Results(listed));
        using var doc = JsonDocument.Parse(listed);
        Assert.Equal(130, Assert.Single(doc.RootElement.GetProperty("stages").EnumerateArray()).GetProperty("stage").GetInt32());
    }

    [Fact]
    public void A_special_operation_plays_at_the_highest_stage_until_the_insignias_run_out()
    {
        // No stage is given: the operation takes its stage from the highest one, 120. Three ranks
        // on the board give three volleys, and running out of them is a normal end with exit code
        // 0.
        var (code, stdout, _) = Simulate("--operation", "GoldSupply", "--highest", "120", "--board", "20,20,20");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var stage = Assert.Single(doc.RootElement.GetProperty("stages").EnumerateArray());
        Assert.Equal(120, stage.GetProperty("stage").GetInt32());
        Assert.False(stage.GetProperty("won").GetBoolean());
        Assert.Equal(3, stage.GetProperty("volleys").GetInt32());
        Assert.Equal("outOfInsignias", doc.RootElement.GetProperty("endReason").GetString());
    }

    [Fact]
    public void A_boss_fight_entered_from_the_boss_tab_plays_as_the_direct_entry_does()
    {
        // Highest stage 181 is needed for the list to offer boss 2.
        string[] run = ["--boss", "2", "--clears", "1", "--highest", "181", "--board", "40,40,40,40,40,40", "--seed", "7"];
        // Drops the wall time by key and compares every other top-level value, among them the
        // physics steps and simulated seconds that the operation test has to leave out.
        static string Figures(string json) => JsonSerializer.Serialize(
            JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!.Where(kv => kv.Key != "wallMilliseconds").ToDictionary());
        var (code, direct, _) = Simulate(run);
        Assert.Equal(0, code);
        // The BossItem log line tells the two routes apart. The direct run has to come first,
        // because its absence can only be checked before the run from the list has logged it.
        Assert.DoesNotContain("BossItem", LogLines);
        var (listCode, listed, _) = Simulate([.. run, "--from-list"]);
        Assert.Equal(0, listCode);
        Assert.Contains("BossItem", LogLines);
        Assert.Equal(Figures(direct), Figures(listed));
        using var doc = JsonDocument.Parse(listed);
        // A boss battle has the stage number 1000000 plus the boss number.
        Assert.Equal(1000002, doc.RootElement.GetProperty("stages")[0].GetProperty("stage").GetInt32());
    }

    [Fact]
    public void A_boss_battle_with_weapons_reports_their_uses_the_jewels_spent_and_the_boss_after_every_volley()
    {
        // Each use is written as weapon@volley, and volleys count from 1. Seven uses are asked for
        // and four are carried out.
        var (code, stdout, _) = Simulate("--boss", "2", "--clears", "1", "--board", "30,30,30", "--jewel", "100",
            "--use", "bomb@1,strengthen@1,strengthen@1,bomb@1,emp@2,lock@3,sprayed@3");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var stage = Assert.Single(doc.RootElement.GetProperty("stages").EnumerateArray());
        Assert.Equal(1000002, stage.GetProperty("stage").GetInt32());
        var used = stage.GetProperty("weaponsUsed");
        // The second strengthen of a volley is refused; the EMP is locked below stage 181; the lock refuses the sprayed bullet.
        Assert.Equal((2, 1, 0, 1, 0), (used.GetProperty("bomb").GetInt32(), used.GetProperty("strengthen").GetInt32(),
            used.GetProperty("emp").GetInt32(), used.GetProperty("lock").GetInt32(), used.GetProperty("sprayed").GetInt32()));
        // Only the four accepted uses are paid for; the refused strengthen, EMP and sprayed bullet
        // cost nothing, so 100 jewels end as 55.
        Assert.Equal(15 + 20 + 10, stage.GetProperty("jewelsSpent").GetInt32());
        Assert.Equal(100 - 45, doc.RootElement.GetProperty("jewel").GetInt32());
        var hp = stage.GetProperty("bossHp").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(3, hp.Count);
        // The full strength depends on earlier victories, so the flag has to be set before the
        // call for it to match the run's "--clears 1". The index is zero-based: 1 stands for boss
        // 2.
        Vornhalt.State.GameDataManager.bossClearFlags[1] = 1; // the run's one earlier victory
        int full = Vornhalt.State.GameUtils.GetBossBallCount(Vornhalt.Battle.EnemyType.Boss2);
        Assert.True(hp[0] < full, "two air strikes wore the boss down");
        // Pairs each reading with the next one. Equal values are allowed, since a volley may miss
        // the boss.
        Assert.All(hp.Zip(hp.Skip(1)), p => Assert.True(p.Second <= p.First));
    }
}
