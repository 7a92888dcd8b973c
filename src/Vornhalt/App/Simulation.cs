/*
 * Plays battles without a window and reports them as JSON. Main parses the arguments, then hands
 * over either to the heaviest-volley fixture or to Run. Run resets the static game state, applies
 * the options to it, boots the game, steps frames until the battle starts and lets a Runner play
 * until some end reason is reached. The Runner acts through pointer events and learns of finished
 * stages from the StageFinished event, which closes the current StageRecord. Because the game
 * state is static, the order reset, apply, boot matters, and the final wallet figures are copied
 * out before the closing reset.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.App;

/// <summary>What <c>simulate</c> was asked to play.</summary>
public sealed record SimulationOptions
{
    /// <summary>
    /// Null enters at the highest stage reached. Parse refuses it together with an operation or a
    /// boss.
    /// </summary>
    public int? Stage { get; init; }
    public SpecialOperationType Operation { get; init; } = SpecialOperationType.None;
    /// <summary>
    /// Null keeps the new game's value; otherwise it is written to the game's stage before boot.
    /// </summary>
    public int? Highest { get; init; }
    /// <summary>
    /// May be shorter than the board: Apply fills the remaining slots with 0, the empty slot.
    /// </summary>
    public int[]? Board { get; init; }
    /// <summary>
    /// Pairs are applied in order, so the last one wins when a rank is repeated; the same goes for
    /// upgrades and medals.
    /// </summary>
    public IReadOnlyList<(int rank, int level)> Training { get; init; } = [];
    public IReadOnlyList<(UpgradeLevelType type, int level)> Upgrades { get; init; } = [];
    public IReadOnlyList<(int index, int level)> Medals { get; init; } = [];
    /// <summary>Angles in degrees to cycle through; empty aims at the lowest block.</summary>
    public IReadOnlyList<float> Aim { get; init; } = [];
    /// <summary>
    /// Counts won stages, not played ones; a lost stage ends the run whatever this says.
    /// </summary>
    public int? MaxStages { get; init; }
    /// <summary>
    /// Seeds both the host's random source and the battle's own.
    /// </summary>
    public int Seed { get; init; } = 1;
    /// <summary>
    /// Adds a full block list per volley to each stage of the report, so long runs grow large with
    /// it.
    /// </summary>
    public bool Boards { get; init; }
    /// <summary>Boss number 1-18: the battle against that boss.</summary>
    public int? Boss { get; init; }
    /// <summary>
    /// Null keeps the new game's wallet.
    /// </summary>
    public int? Jewel { get; init; }
    /// <summary>Enter the boss battle or the operation from the stage selection, as a player does, instead of directly.</summary>
    public bool FromList { get; init; }
    /// <summary>Earlier victories over the boss.</summary>
    public int? Clears { get; init; }
    /// <summary>Presses of weapons and controls: (name, volley from 1 within a stage), in the order given.</summary>
    public IReadOnlyList<(string weapon, int volley)> Use { get; init; } = [];
    /// <summary>Play this many volleys of the heaviest-volley fixture instead of a run (<see cref="HeaviestVolley"/>).</summary>
    public int? HeaviestVolleys { get; init; }
    /// <summary>Frames after which a run that never ends is stopped (endReason "frameLimit").</summary>
    public long FrameLimit { get; init; } = 50_000_000;
}

/// <summary>
/// Plays battle runs with the real director in the headless host, aiming through the pointer like a player,
/// and reports them as one JSON document.
/// </summary>
public static class Simulation
{
    /// <summary>
    /// The ranges given here are checked separately in Parse, so a changed limit has to be changed
    /// in both places.
    /// </summary>
    public const string Usage = """
        Usage: Vornhalt.Desktop simulate [options]

          --stage N                 enter the battle at stage N (default: the highest stage)
          --operation NAME          play a special operation: DiamondSupply, Ftx, GoldSupply or BattleOfHonor
          --highest N               the highest stage reached (sets the ladder position)
          --board R,R,...           ranks of the lobby board slots (up to 49; 0 is an empty slot)
          --training RANK=LEVEL,... training level of ranks
          --upgrade NAME=LEVEL,...  upgrade levels by name (BulletSpeedLevel=25, ...)
          --medal INDEX=LEVEL,...   medal levels (index 1-24, level 0-6)
          --aim auto|DEG,DEG,...    aim at the lowest block, or cycle through these angles (degrees, 90 = up)
          --max-stages K            stop after K stages are won
          --seed S                  seed of the game's random source (default 1)
          --boards                  add the board after the first fill and after every volley
          --boss K                  fight boss K (1-18) instead of a stage
          --jewel N                 jewels in the wallet at the start
          --clears K                earlier victories over that boss (its level and hit points follow)
          --from-list               enter the boss battle or the operation by pressing its row in the stage
                                    selection, as a player does (its price paid); boss K must be open at the
                                    highest stage: it opens at 180 x (K - 1) + 1
          --use WEAPON@VOLLEY,...   press bomb, emp, strengthen, sprayed, explosive, lock, pass or recall in that
                                    volley (counted from 1 within a stage), in the order given
          --heaviest-volley N       instead of a run, N volleys of 99 balls that all fly at once (24 rank-48
                                    insignias at level 99, the fastest bullets, a shelf of blocks that cannot die):
                                    frames, physics steps, balls in flight and wall time of each
        """;

    /// <summary>
    /// The names --use accepts. The three added to the paid weapons cost no jewels and are counted
    /// by the Runner itself; pass and recall are pressed while the balls fly, the others before the
    /// volley is fired.
    /// </summary>
    public static readonly IReadOnlyList<string> Weapons = [.. PaidWeaponButton.Names, "lock", "pass", "recall"];

    /// <summary>Game seconds a volley may fly before its balls are recalled.</summary>
    private const float StuckVolleySeconds = 120f;

    /// <summary>
    /// Returns null with the reason in error, or the options with error empty. Each option is
    /// checked for itself as it is met, and combinations after the loop, so the order of the
    /// arguments does not matter. An option given twice takes its last value.
    /// </summary>
    public static SimulationOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // The record is immutable, so each case replaces o by a changed copy.
        var o = new SimulationOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i onto it, so the loop does not read it again as
            // an option. It takes whatever follows: in "--stage --boards" the stage is "--boards"
            // and is refused. At the end of the arguments it gives null, which the cases treat as
            // a bad value.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--stage":
                    if (!TryInt(Value(), out var stage) || stage < 1 || stage > GameUtils.GetEndlessMaxStage())
                    { error = "--stage needs a stage number from 1 to 9990"; return null; }
                    o = o with { Stage = stage }; break;
                case "--operation":
                    var name = Value();
                    // Enum.TryParse also accepts numbers, even ones with no member behind them, so
                    // IsDefined and the int test keep the option to real names.
                    if (name is null || !Enum.TryParse<SpecialOperationType>(name, ignoreCase: false, out var op) || op == SpecialOperationType.None
                        || !Enum.IsDefined(op) || int.TryParse(name, out _))
                    { error = "--operation needs DiamondSupply, Ftx, GoldSupply or BattleOfHonor"; return null; }
                    o = o with { Operation = op }; break;
                case "--highest":
                    // Goes one past the last stage, which --stage does not, so that a ladder
                    // already climbed to its end can be set up.
                    if (!TryInt(Value(), out var high) || high < 1 || high > GameUtils.GetEndlessMaxStage() + 1)
                    { error = "--highest needs a stage number from 1 to 9991"; return null; }
                    o = o with { Highest = high }; break;
                case "--board":
                    if (!TryList(Value(), out var ranks) || ranks.Count > GameDefine.maxCellCount || ranks.Any(r => r < 0 || r > 48))
                    { error = "--board needs up to 49 ranks from 0 to 48, separated by commas"; return null; }
                    o = o with { Board = ranks.ToArray() }; break;
                // The lambda turns the text before "=" into a rank, or into null to refuse it;
                // TryPairs checks the level.
                case "--training":
                    // The ranges a save can hold, so a run is one a player could have.
                    if (!TryPairs(Value(), s => TryInt(s, out var r) && r is >= 1 and <= 48 ? r : null, out var training, 1, StateRecord.MaxTrainingLevel))
                    { error = $"--training needs RANK=LEVEL pairs (rank 1-48, level 1-{StateRecord.MaxTrainingLevel})"; return null; }
                    o = o with { Training = training }; break;
                case "--upgrade":
                    // TryUpgrades words its own error, because the allowed levels differ from one
                    // upgrade to the next.
                    if (!TryUpgrades(Value(), out var upgrades, out error)) return null;
                    o = o with { Upgrades = upgrades }; break;
                case "--medal":
                    // MAX is the exclusive end of the medal indexes. Level 0 is allowed here,
                    // unlike in training.
                    if (!TryPairs(Value(), s => TryInt(s, out var m) && m is >= 1 and < (int)MedalType.MAX ? m : null, out var medals, 0, 6))
                    { error = "--medal needs INDEX=LEVEL pairs (index 1-24, level 0-6)"; return null; }
                    o = o with { Medals = medals }; break;
                case "--aim":
                    var aim = Value();
                    // An empty list means automatic aim, so "auto" also cancels angles from an
                    // earlier --aim.
                    if (aim == "auto") { o = o with { Aim = [] }; break; }
                    var angles = new List<float>();
                    foreach (var part in (aim ?? "").Split(','))
                    {
                        // The range test is written as a negated "inside" so that NaN, which
                        // parses as a float, is refused too. A missing value becomes one empty
                        // part and fails here.
                        if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var deg) || !(deg > 0 && deg < 180))
                        { error = "--aim needs auto or angles in degrees between 0 and 180 (exclusive), separated by commas"; return null; }
                        angles.Add(deg);
                    }
                    o = o with { Aim = angles }; break;
                case "--max-stages":
                    if (!TryInt(Value(), out var k) || k < 1) { error = "--max-stages needs a whole number of 1 or more"; return null; }
                    o = o with { MaxStages = k }; break;
                case "--seed":
                    if (!TryInt(Value(), out var seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed }; break;
                case "--boards": o = o with { Boards = true }; break;
                case "--from-list": o = o with { FromList = true }; break;
                case "--heaviest-volley":
                    // Main then runs the fixture in place of a battle and passes it nothing but
                    // this number and the seed.
                    if (!TryInt(Value(), out var hv) || hv < 1 || hv > 1000) { error = "--heaviest-volley needs a number of volleys from 1 to 1000"; return null; }
                    o = o with { HeaviestVolleys = hv }; break;
                case "--boss":
                    // Goes beyond the bosses of the stage selection; the check for --from-list
                    // below narrows it.
                    if (!TryInt(Value(), out var boss) || boss < 1 || boss > 18) { error = "--boss needs a boss number from 1 to 18"; return null; }
                    o = o with { Boss = boss }; break;
                case "--jewel":
                    if (!TryInt(Value(), out var jewel) || jewel < 0) { error = "--jewel needs a whole number of 0 or more"; return null; }
                    o = o with { Jewel = jewel }; break;
                case "--clears":
                    if (!TryInt(Value(), out var clears) || clears < 0 || clears > 100000) { error = "--clears needs a whole number from 0 to 100000"; return null; }
                    o = o with { Clears = clears }; break;
                case "--use":
                    var uses = new List<(string, int)>();
                    foreach (var part in (Value() ?? "").Split(','))
                    {
                        // A missing or empty value gives a single part without "@", so it is
                        // refused as well. Weapon names are compared with case.
                        var wv = part.Split('@');
                        if (wv.Length != 2 || !Weapons.Contains(wv[0]) || !TryInt(wv[1], out var volley) || volley < 1)
                        { error = "--use needs WEAPON@VOLLEY pairs (WEAPON: " + string.Join(", ", Weapons) + "; VOLLEY from 1)"; return null; }
                        uses.Add((wv[0], volley));
                    }
                    o = o with { Use = uses }; break;
                default:
                    error = $"unknown simulate option \"{a}\" (see simulate --help)";
                    return null;
            }
        }
        // From here on the options are checked against each other, which has to wait until all
        // arguments are read.
        if (o.Stage is not null && o.Operation != SpecialOperationType.None)
        { error = "--stage does not go with --operation: an operation plays at the highest stage (set it with --highest)"; return null; }
        if (o.Boss is not null && (o.Stage is not null || o.Operation != SpecialOperationType.None))
        { error = "--boss does not go with --stage or --operation"; return null; }
        // Victories are stored per boss, so without a boss number there is no entry to set.
        if (o.Clears is not null && o.Boss is null) { error = "--clears needs --boss"; return null; }
        if (o.FromList && o.Boss is null && o.Operation == SpecialOperationType.None) { error = "--from-list needs --boss or --operation"; return null; }
        // Integer division counts the opened steps of 180 stages. Boss 3 needs 2 of them:
        // --highest 361 gives 360 / 180 = 2 and passes, 360 gives 359 / 180 = 1 and is refused.
        // Without --highest the ladder counts as 1, which opens boss 1 alone.
        if (o.FromList && o.Boss is { } listed && (listed > BossContent.BossCount || ((o.Highest ?? 1) - 1) / 180 < listed - 1))
        { error = "--from-list needs --boss K of the list (1-6) opened by --highest (boss K opens at 180 x (K - 1) + 1)"; return null; }
        // A new game holds 10 jewels, fewer than a jewel operation's price: the list would refuse the entry.
        if (o.FromList && o.Operation != SpecialOperationType.None && !SpecialOperationItem.IsAdOperation(o.Operation) && (o.Jewel ?? 10) < 20)
        { error = "--from-list with " + o.Operation + " needs --jewel 20 or more (its price)"; return null; }
        return o;
    }

    /// <summary>
    /// Parses the same way in any system culture and returns false for null, for text that is no
    /// number and for values outside int.
    /// </summary>
    private static bool TryInt(string? s, out int v)
    {
        // Needed because a null s skips TryParse, which would otherwise be what sets v.
        v = 0;
        return s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }

    /// <summary>
    /// Needs at least one number, and a single bad part refuses the whole list: "3,,5" fails on its
    /// empty middle. The caller checks the range of the values.
    /// </summary>
    private static bool TryList(string? s, out List<int> values)
    {
        values = new List<int>();
        if (string.IsNullOrEmpty(s)) return false;
        foreach (var part in s.Split(','))
        {
            if (!TryInt(part, out var v)) return false;
            values.Add(v);
        }
        return true;
    }

    /// <summary>
    /// Reads "KEY=LEVEL,..." with both level limits inclusive. key maps the left side to an index
    /// or gives null to refuse it. Repeated keys are kept in order. After false the list may hold
    /// the pairs read so far, so callers must not use it.
    /// </summary>
    private static bool TryPairs(string? s, Func<string, int?> key, out List<(int, int)> pairs, int minLevel, int maxLevel)
    {
        pairs = new List<(int, int)>();
        if (string.IsNullOrEmpty(s)) return false;
        foreach (var part in s.Split(','))
        {
            var kv = part.Split('=');
            if (kv.Length != 2 || key(kv[0]) is not { } k || !TryInt(kv[1], out var level) || level < minLevel || level > maxLevel) return false;
            pairs.Add((k, level));
        }
        return true;
    }

    /// <summary>
    /// Like TryPairs, but the level range is looked up for each upgrade, and the error names the
    /// upgrade and its range.
    /// </summary>
    private static bool TryUpgrades(string? s, out List<(UpgradeLevelType, int)> upgrades, out string error)
    {
        upgrades = new List<(UpgradeLevelType, int)>();
        error = "";
        if (string.IsNullOrEmpty(s)) { error = "--upgrade needs NAME=LEVEL pairs"; return false; }
        foreach (var part in s.Split(','))
        {
            var kv = part.Split('=');
            // MAX is a member of the enum but no upgrade, and numeric text would pass
            // Enum.TryParse, so both are refused explicitly.
            if (kv.Length != 2 || !Enum.TryParse<UpgradeLevelType>(kv[0], false, out var type) || type == UpgradeLevelType.MAX
                || int.TryParse(kv[0], out _) || !Enum.IsDefined(type))
            {
                error = $"--upgrade: \"{(kv.Length > 0 ? kv[0] : part)}\" is not an upgrade name (for example BulletSpeedLevel)";
                return false;
            }
            // The lower limit is the level a new game starts with, so an upgrade cannot be set
            // below its starting level.
            int min = StateRecord.NewGameUpgradeLevel((int)type), max = SpecDataManager.GetUpgradeMax((int)type);
            if (!TryInt(kv[1], out var level) || level < min || level > max)
            {
                error = $"--upgrade {type} needs a level from {min} to {max}";
                return false;
            }
            upgrades.Add((type, level));
        }
        return true;
    }

    /// <summary>Parses, plays and prints; returns the exit code (2 for bad options).</summary>
    public static int Main(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Looked for anywhere in the arguments and before parsing, so help is printed with exit
        // code 0 even next to bad options.
        if (args.Contains("--help") || args.Contains("-h")) { stdout.WriteLine(Usage); return 0; }
        var options = Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine("Vornhalt simulate: " + error);
            return 2;
        }
        // The progress text rewrites one console line with carriage returns, so it is left out
        // when the error stream goes to a file or a pipe.
        var report = options.HeaviestVolleys is { } volleys
            ? HeaviestVolley.Run(volleys, options.Seed)
            : Run(options, Console.IsErrorRedirected ? null : stderr);
        stdout.WriteLine(report);
        return 0;
    }

    // ---- playing ----

    /// <summary>The simulated player watches no videos, so no offer stops a run.</summary>
    internal static void WatchNoVideos() => Prefs.Plain.SetString(SaveKeys.AD_SERVICE, Economy.RewardedAdSetting.Off);

    /// <summary>
    /// Figures of one stage. Loop adds volleys, boards and boss hit points while the stage is
    /// played; OnStageFinished fills in the rest and moves the record to the list.
    /// </summary>
    private sealed class StageRecord
    {
        public int stage, volleys, linesCreated, blocksCreated, blocksDestroyed;
        public bool won;
        public long goldEarned, combatPower;
        public int jewelsEarned, reputationEarned;
        /// <summary>
        /// One board before the first volley and one after each volley, so a finished stage with 5
        /// volleys aims for 6. Loop and OnStageFinished compare this count with volleys to avoid
        /// adding a board twice.
        /// </summary>
        public List<List<BlockRecord>> boards = new();
        /// <summary>
        /// Sorted by ordinal comparison, so the names come out in the same order in each report.
        /// </summary>
        public readonly SortedDictionary<string, int> weaponsUsed = new(StringComparer.Ordinal);
        public int jewelsSpent;
        public bool boss;
        /// <summary>
        /// The boss's hit points after each volley; there is no entry for the state before the
        /// first.
        /// </summary>
        public List<int> bossHp = new();
    }

    /// <summary>
    /// row is what the director's GetRowOfCell gives for the block, while line is the cell's own
    /// gridY.
    /// </summary>
    private readonly record struct BlockRecord(int x, int row, int line, EnemyType enemy, int hp, int maxHp, BlockTrait trait);

    /// <summary>Counts physics steps of the scene.</summary>
    internal sealed class StepCounter : Component
    {
        public long steps;
        /// <summary>
        /// The scene calls this once per physics step, which can differ from the number of frames.
        /// </summary>
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>Plays the run; returns the JSON document. Progress goes to <paramref name="progress"/> when given.</summary>
    public static string Run(SimulationOptions options, TextWriter? progress = null)
    {
        // Started before the boot, so the reported wall time includes the title and the lobby,
        // unlike frames and physics steps.
        var wall = Stopwatch.StartNew();
        // The game state is static, so values from an earlier run in the same process would
        // otherwise carry over.
        GameReset.ToNewGame();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Has to come after the reset, which would wipe the values, and before the boot, which
        // reads the stage. The boot is told not to load a save, so the values stay as set.
        Apply(options);
        WatchNoVideos();

        var host = new HeadlessHost(options.Seed) { RecordSounds = false };
        // A boss battle is passed as stage 1000000 plus the boss number, so boss 3 is 1000003;
        // Begin recognises it by that offset. An operation passes no stage.
        GameApp.Boot(host, new BootOptions
        {
            BattleStage = options.Boss is { } boss ? 1000000 + boss
                : options.Operation == SpecialOperationType.None ? options.Stage ?? GameDataManager.stage : null,
            BattleOperation = options.Operation == SpecialOperationType.None ? null : options.Operation,
            BattleFromList = options.FromList,
            LoadSave = false,
            BattleSeed = options.Seed,
        });
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the battle board did not open");
        // Runs the lobby's frames on the host directly, so they are missing from the Runner's
        // frame count.
        var counter = EnterBattle(host, gm);
        var run = new Runner(host, gm, options, progress);
        string endReason = run.Play();
        progress?.WriteLine();
        // Copied now because the reset below clears them before the report is written.
        long coin = GameDataManager.coin;
        int jewel = GameDataManager.jewel, stage = GameDataManager.stage;
        long steps = counter.steps;
        host.Dispose();
        GameReset.ToNewGame();
        return Write(options, endReason, run, steps, wall.ElapsedMilliseconds, coin, jewel, stage);
    }

    /// <summary>
    /// Plays the lobby's way into the battle. The run's counters start with the battle (its random source too,
    /// by the boot's battle seed), so what the title and the lobby take in time is not part of the figures.
    /// </summary>
    private static StepCounter EnterBattle(HeadlessHost host, GameManager gm)
    {
        StepCounter? counter = null;
        // Called by the director inside RunFrame at the moment the run starts. Creating the
        // counter here makes the physics steps start from 0 with the battle.
        void Starting(GameManager g) => counter = new SceneObject(host.Scene, "StepCounter").AddComponent<StepCounter>();
        gm.RunStarting += Starting;
        try
        {
            // The handler sets counter, which ends the loop.
            for (int i = 0; counter is null; i++)
            {
                // Keeps a lobby that does not lead into a battle from looping forever: after 3601
                // frames without a start the run fails with an exception.
                if (i > 3600) throw new InvalidOperationException("the lobby did not enter the battle");
                host.RunFrame();
            }
        }
        finally { gm.RunStarting -= Starting; }
        return counter;
    }

    /// <summary>
    /// Writes the options into the static game state and leaves alone what was not given. It relies
    /// on the ranges checked by Parse and does not check them again, so options built by other code
    /// must keep to them.
    /// </summary>
    private static void Apply(SimulationOptions o)
    {
        if (o.Highest is { } h) GameDataManager.stage = h;
        if (o.Board is { } board)
        {
            // The game gets a full-size array: a board of "3,0,5" fills the first three slots and
            // leaves the others 0.
            var slots = new int[GameDefine.maxCellCount];
            Array.Copy(board, slots, board.Length);
            GameDataManager.itemLevels = slots;
        }
        // Ranks start at 1 and the array at 0, so rank 1 is entry 0. Bosses are shifted the same
        // way below, whereas medals use their index as it is.
        foreach (var (rank, level) in o.Training) GameDataManager.trainingLevels[rank - 1] = level;
        foreach (var (type, level) in o.Upgrades) GameDataManager.upgradeLevels[(int)type] = level;
        foreach (var (index, level) in o.Medals) GameDataManager.medalLevels[index] = level;
        if (o.Jewel is { } j) GameDataManager.jewel = j;
        if (o.Boss is { } b && o.Clears is { } c) GameDataManager.bossClearFlags[b - 1] = c;
        // Capacity is the number of occupied slots, so it has to be counted after the board is
        // set: "3,0,5" gives 2.
        GameDataManager.capacity = GameDataManager.itemLevels.Count(l => l > 0);
    }

    /// <summary>
    /// Plays one run. Begin opens a record, Loop presses, aims and steps frames, and
    /// OnStageFinished closes the record and raises a flag that Loop handles at its next turn.
    /// </summary>
    private sealed class Runner(HeadlessHost host, GameManager gm, SimulationOptions options, TextWriter? progress)
    {
        public readonly List<StageRecord> stages = new();
        /// <summary>
        /// Counts frames from the start of the battle, including those spent on aiming and
        /// pressing.
        /// </summary>
        public long frames;
        public double simulatedSeconds;
        /// <summary>
        /// The record of the stage being played; null from the end of a stage until the next Begin.
        /// </summary>
        private StageRecord? current;
        /// <summary>
        /// The earned totals run on across stages, so each stage's share is the difference from
        /// these values.
        /// </summary>
        private long goldAtStart, jewelAtStart, reputationAtStart;
        /// <summary>
        /// Runs on across stages: with three angles and two volleys in stage 1, stage 2 opens with
        /// the third angle.
        /// </summary>
        private int aimIndex;
        private int won;
        /// <summary>
        /// Set by the event handler in the middle of a frame and cleared by Loop, so the decision
        /// to go on or stop is made outside the frame.
        /// </summary>
        private bool finishedThisFrame;
        private int walletJewelAtStart;
        // Presses still to make before the coming volley is fired, and the controls to press while it flies.
        private readonly Queue<string> presses = new();
        /// <summary>
        /// Presses of pass and recall for the current volley; each is removed when it is made.
        /// </summary>
        private readonly List<string> flightPresses = new();
        /// <summary>
        /// The volley the two lists were filled for. -1 matches no volley and forces a refill,
        /// which matters because volley numbers start again at 1 in each stage.
        /// </summary>
        private int pressesFor = -1;
        /// <summary>
        /// Uses of lock, pass and recall in this stage; paid weapons keep their own count.
        /// </summary>
        private readonly Dictionary<string, int> freeUses = new();

        /// <summary>
        /// The event is static, so the handler is removed even when the run throws; otherwise it
        /// would still be called in later runs.
        /// </summary>
        public string Play()
        {
            GameManager.StageFinished += OnStageFinished;
            try { return Loop(); }
            finally { GameManager.StageFinished -= OnStageFinished; }
        }

        /// <summary>
        /// Opens the record of a new stage, takes the starting values for its differences and drops
        /// presses left over from the stage before.
        /// </summary>
        private void Begin()
        {
            current = new StageRecord { stage = GameDataManager.currentStage };
            goldAtStart = GameDataManager.earnedGold;
            jewelAtStart = GameDataManager.earnedJewel;
            reputationAtStart = GameDataManager.earnedReputation;
            walletJewelAtStart = GameDataManager.jewel;
            // Ladder stages stay far below 1000000, so a larger number can only be a boss battle.
            current.boss = GameDataManager.currentStage > 1000000;
            freeUses.Clear();
            pressesFor = -1;
            presses.Clear();
            flightPresses.Clear();
        }

        private void OnStageFinished(GameManager g)
        {
            // With no open record the result still gets one, so that Loop finds an entry for this
            // stage.
            var s = current ?? new StageRecord { stage = GameDataManager.currentStage };
            s.stage = GameDataManager.currentStage;
            s.won = g.success;
            s.linesCreated = g.currentLine;
            s.blocksCreated = g.blocksCreated;
            s.blocksDestroyed = g.blocksDestroyed;
            s.goldEarned = GameDataManager.earnedGold - goldAtStart;
            s.jewelsEarned = (int)(GameDataManager.earnedJewel - jewelAtStart);
            s.reputationEarned = (int)(GameDataManager.earnedReputation - reputationAtStart);
            s.combatPower = GameDataManager.combatPower;
            foreach (var w in g.PaidWeapons) s.weaponsUsed[w.WeaponName] = w.UseCountNow;
            foreach (var free in new[] { "lock", "pass", "recall" }) s.weaponsUsed[free] = freeUses.GetValueOrDefault(free);
            // Spent is what the wallet should hold minus what it does hold. Starting with 50 and
            // earning 5, a wallet of 35 means 20 were spent.
            s.jewelsSpent = walletJewelAtStart + s.jewelsEarned - GameDataManager.jewel;
            // Loop records the hit points when the next aim begins, which does not happen after
            // the last volley, so the missing entry is added here.
            if (s.boss && s.bossHp.Count < s.volleys) s.bossHp.Add(BossHp(g));
            // The board the last volley left, when the stage ended before the next aim.
            if (options.Boards && s.boards.Count < s.volleys + 1) s.boards.Add(Snapshot(g));
            stages.Add(s);
            current = null;
            if (s.won) won++;
            // Loop reads the result from the last entry of stages, so the record must be in the
            // list before it acts on this flag.
            finishedThisFrame = true;
            progress?.Write($"\rstage {s.stage} {(s.won ? "won" : "lost")} · {stages.Count} played, {won} won · {frames} frames   ");
        }

        /// <summary>
        /// The Runner steps the host through this method alone, which keeps the frame count and the
        /// game time in line with what was played.
        /// </summary>
        private void Frame()
        {
            host.RunFrame();
            frames++;
            simulatedSeconds += host.Scene.Time.DeltaTime;
        }

        /// <summary>
        /// Each turn checks for an end, then makes a press, fires a volley or steps one frame.
        /// Returns the end reason written to the report.
        /// </summary>
        private string Loop()
        {
            Begin();
            float volleyTime = 0;
            bool volleyInFlight = false;
            while (true)
            {
                // Checked once per turn. A turn can step several frames, four when firing, so the
                // final count may lie a little above the limit.
                if (frames >= options.FrameLimit) return "frameLimit";
                if (finishedThisFrame)
                {
                    finishedThisFrame = false;
                    var last = stages[^1];
                    // Tested before the win conditions: a lost stage ends the run even if enough
                    // stages were won before.
                    if (!last.won) return "outOfInsignias";
                    if (last.boss) return "bossBeaten";
                    // won counts the whole run, so with --max-stages 3 the third win stops it
                    // before a fourth stage is begun.
                    if (options.MaxStages is { } k && won >= k) return "maxStages";
                    volleyInFlight = false;
                    Begin();
                }
                // Ends a run whose ladder has gone past its last stage. The director then stands
                // in game over without a success, and waiting for an aim would go on until the
                // frame limit.
                if (gm.isDuringGameOver && gm.failed && !gm.success && current is not null
                    && GameDataManager.currentStage > GameUtils.GetEndlessMaxStage())
                    return "ladderEnd";

                // Makes at most one press per turn. A press steps frames and may change the state,
                // so everything above is checked again before the next press or shot.
                if (ReadyToAim() && current is not null && PressBeforeVolley(current.volleys + 1)) continue;
                if (ReadyToAim())
                {
                    // Holds the board as it stands before the coming volley. The count is volleys
                    // + 1 once it is added, so passing here again adds nothing.
                    if (options.Boards && current is not null && current.boards.Count < current.volleys + 1) current.boards.Add(Snapshot(gm));
                    // Records the effect of the volley just finished, hence nothing before the
                    // first.
                    if (current is { boss: true } && current.volleys > 0 && current.bossHp.Count < current.volleys) current.bossHp.Add(BossHp(gm));
                    if (gm.player!.newBalls.Count == 0)
                    {
                        // Nothing to fire: no insignia on the board. The run cannot go on.
                        return "outOfInsignias";
                    }
                    Fire();
                    current!.volleys++;
                    volleyInFlight = true;
                    volleyTime = 0;
                    // Fire has already stepped frames, so the end conditions are looked at before
                    // another one.
                    continue;
                }
                Frame();
                if (volleyInFlight)
                {
                    // Counts game time, not wall time, so a slow machine does not recall balls
                    // earlier.
                    volleyTime += host.Scene.Time.DeltaTime;
                    // Waits until all balls are out, so a volley still being spawned is not cut
                    // off.
                    if (volleyTime > StuckVolleySeconds && gm.player is { isBallSpawnComplete: true })
                    {
                        gm.RemoveAllBallsByForce();
                        // Starts the limit anew, so the recall is repeated only after another 120
                        // game seconds if the volley still has not ended.
                        volleyTime = 0;
                    }
                    // The player being subscribed again is taken as the end of the volley, which
                    // stops the clock and the presses meant for the flight.
                    if (gm.player!.isSubscribed) volleyInFlight = false;
                    PressDuringFlight();
                }
            }
        }

        /// <summary>
        /// Reads the first boss block on the board. Values below 0 are reported as 0, and so is a
        /// boss that is no longer there.
        /// </summary>
        private static int BossHp(GameManager g)
        {
            foreach (var t in g.cells)
                if (t.SceneObject.GetComponent<Cell>() is { blockType: BlockType.Boss } b) return Math.Max(0, b.Count);
            return 0;
        }

        /// <summary>Makes the next press listed for this volley when a player could; true while presses remain.</summary>
        private bool PressBeforeVolley(int volley)
        {
            // Fills the lists once per volley. Later calls for the same volley go on with what is
            // left, and flight presses not made in the volley before are dropped.
            if (pressesFor != volley)
            {
                pressesFor = volley;
                presses.Clear();
                flightPresses.Clear();
                foreach (var (weapon, v) in options.Use)
                {
                    if (v != volley) continue;
                    if (weapon is "pass" or "recall") flightPresses.Add(weapon);
                    else presses.Enqueue(weapon);
                }
            }
            while (presses.Count > 0)
            {
                // Looks without removing, so a weapon that is not ready keeps its place while
                // frames pass.
                string weapon = presses.Peek();
                var (widget, refused, ready) = Control(weapon);
                // A control that does not exist is dropped, since waiting for it would hold up the
                // volley forever.
                if (widget is null) { presses.Dequeue(); continue; }
                // Waits where time can help. A refused press would not become possible by waiting,
                // so it is made once below and then forgotten.
                if (!refused && !ready) { Frame(); return true; } // wait for it
                presses.Dequeue();
                Press(widget);
                // Counted here because the lock is not among the paid weapons, whose counts the
                // game keeps.
                if (weapon == "lock" && !refused) freeUses["lock"] = freeUses.GetValueOrDefault("lock") + 1;
                return true;
            }
            return false;
        }

        private void PressDuringFlight()
        {
            // Runs backwards so that removing an entry does not make the loop skip one.
            for (int i = flightPresses.Count - 1; i >= 0; i--)
            {
                string control = flightPresses[i];
                // Recall also waits until all balls have been spawned; pass needs nothing but its
                // enabled button.
                bool enabled = control == "pass" ? gm.passButton is { isEnable: true } : gm.refreshBallsButton is { isEnable: true } && gm.player is { isBallSpawnComplete: true };
                if (!enabled) continue;
                // Removed before the press, which steps frames, so the same entry is not pressed
                // again.
                flightPresses.RemoveAt(i);
                Press(control == "pass" ? gm.passButton! : gm.refreshBallsButton!);
                freeUses[control] = freeUses.GetValueOrDefault(control) + 1;
            }
        }

        /// <summary>The weapon's button, whether the rules refuse it outright (pressed once for nothing) and whether it can be used now.</summary>
        private (Component? widget, bool refused, bool ready) Control(string weapon)
        {
            // The lock has no price or use limit to check here, so it is never refused, just
            // waited for.
            if (weapon == "lock") return (gm.lockButton, false, gm.lockButton is { IsEnabled: true } && !gm.IsEffectRunning());
            var b = gm.PaidWeapons.FirstOrDefault(w => w.WeaponName == weapon);
            if (b is null) return (null, true, false);
            // Reasons that waiting before this volley is not expected to change: weapons locked,
            // use limit reached, too few jewels, EMP not yet unlocked, or its effect already
            // active.
            bool refused = GameDataManager.isWeaponLock || GameManager.IsLimited(b.UseCountNow) || GameDataManager.jewel < b.price
                || (b is EmpButton && !EmpButton.IsUnlocked) || b.IsModifierActive;
            // Passing obstacles: a disabled button, a running effect or an air strike. The caller
            // steps frames until they are gone.
            return (b, refused, b.IsEnabled && !gm.IsEffectRunning() && !gm.isDuringAirStrike);
        }

        /// <summary>
        /// Presses the middle of the control, found between two opposite corners. The corners go to
        /// the pointer without the camera conversion that Fire needs. A frame follows both the down
        /// and the up, so the game sees them as separate events.
        /// </summary>
        private void Press(Component widget)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            widget.RectTransform.GetWorldCorners(c);
            var centre = (c[0] + c[2]) / 2;
            host.PointerDown(new Vector2(centre.X, centre.Y));
            Frame();
            host.PointerUp(new Vector2(centre.X, centre.Y));
            Frame();
        }

        /// <summary>
        /// The success and failed tests keep presses and shots out of a stage that is already
        /// decided.
        /// </summary>
        private bool ReadyToAim() => gm.IsReadyToAim() && !gm.success && !gm.failed;

        /// <summary>
        /// Drags the pointer away from the player and lets go, as a hand would. Press, move and
        /// release lie on one ray, 1.5, 2.2 and 3 units out, so the angle stays the same
        /// throughout; each step gets its own frame.
        /// </summary>
        private void Fire()
        {
            var player = gm.player!;
            var from = player.Transform.Position;
            Vector3 direction;
            if (options.Aim.Count > 0)
            {
                // The remainder starts the list again: with three angles the fourth volley uses
                // the first. 90 degrees gives (0, 1), straight up.
                float deg = options.Aim[aimIndex++ % options.Aim.Count];
                float rad = deg * MathF.PI / 180f;
                direction = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
            }
            else direction = AutoDirection(from);
            // The points are worked out in world units, but the host's pointer takes screen
            // positions.
            var camera = Camera2D.MainOf(host.Scene)!;
            Vector2 Screen(Vector3 w) => camera.WorldToScreen(w);
            var press = from + direction * 1.5f;
            var release = from + direction * 3f;
            host.PointerDown(Screen(press));
            Frame();
            host.PointerMove(Screen(from + direction * 2.2f));
            Frame();
            host.PointerMove(Screen(release));
            Frame();
            host.PointerUp(Screen(release));
            Frame();
        }

        /// <summary>
        /// Chooses the block with the highest row number, which is the lowest on the board, and
        /// among equals the one horizontally nearest to the player. The direction is a straight
        /// line that takes no account of blocks in between.
        /// </summary>
        private Vector3 AutoDirection(Vector3 from)
        {
            Cell? best = null;
            int bestRow = -1;
            float bestDx = float.MaxValue;
            foreach (var t in gm.cells)
            {
                if (t.SceneObject.GetComponent<Cell>() is not { } c) continue;
                int row = gm.GetRowOfCell(c);
                float dx = MathF.Abs(t.Position.X - from.X);
                if (row > bestRow || (row == bestRow && dx < bestDx)) { best = c; bestRow = row; bestDx = dx; }
            }
            // With no block on the board it shoots straight up.
            if (best is null) return Vector3.UnitY;
            var d = best.Transform.Position - from;
            d.Z = 0;
            // Normalising a zero vector would give NaN, so a block exactly at the player's
            // position also means straight up.
            return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitY;
        }

        private static List<BlockRecord> Snapshot(GameManager g)
        {
            var list = new List<BlockRecord>();
            foreach (var t in g.cells)
            {
                if (t.SceneObject.GetComponent<Cell>() is not { } c) continue;
                list.Add(new BlockRecord(c.gridX, g.GetRowOfCell(c), c.gridY, c.enemyType, c.Count, c.maxCount, c.blockTrait));
            }
            // Sorted by row, then by x, so the boards in a report can be compared whatever order
            // the director keeps its cells in.
            list.Sort((a, b) => a.row != b.row ? a.row.CompareTo(b.row) : a.x.CompareTo(b.x));
            return list;
        }
    }

    /// <summary>
    /// Gets coin, jewel and stage as arguments because the game state has already been reset when
    /// it is called.
    /// </summary>
    private static string Write(SimulationOptions options, string endReason, Runner run, long physicsSteps, long wallMs,
        long coin, int jewel, int stage)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes its buffer,
        // without which the text would be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", options.Seed);
            w.WriteString("endReason", endReason);
            w.WriteNumber("coin", coin);
            w.WriteNumber("jewel", jewel);
            w.WriteNumber("stage", stage);
            w.WriteNumber("frames", run.frames);
            w.WriteNumber("physicsSteps", physicsSteps);
            w.WriteNumber("simulatedSeconds", Math.Round(run.simulatedSeconds, 3));
            w.WriteNumber("wallMilliseconds", wallMs);
            w.WriteStartArray("stages");
            foreach (var s in run.stages)
            {
                w.WriteStartObject();
                w.WriteNumber("stage", s.stage);
                w.WriteBoolean("won", s.won);
                w.WriteNumber("volleys", s.volleys);
                w.WriteNumber("linesCreated", s.linesCreated);
                w.WriteNumber("blocksCreated", s.blocksCreated);
                w.WriteNumber("blocksDestroyed", s.blocksDestroyed);
                w.WriteNumber("goldEarned", s.goldEarned);
                w.WriteNumber("jewelsEarned", s.jewelsEarned);
                w.WriteNumber("reputationEarned", s.reputationEarned);
                w.WriteNumber("combatPower", s.combatPower);
                w.WriteStartObject("weaponsUsed");
                foreach (var (name, uses) in s.weaponsUsed) w.WriteNumber(name, uses);
                w.WriteEndObject();
                w.WriteNumber("jewelsSpent", s.jewelsSpent);
                // Ladder stages and operations leave the property out instead of writing an empty
                // array.
                if (s.boss)
                {
                    w.WriteStartArray("bossHp");
                    foreach (var hp in s.bossHp) w.WriteNumberValue(hp);
                    w.WriteEndArray();
                }
                // Without --boards the property is missing, so a reader can tell "not asked for"
                // from an empty board.
                if (options.Boards)
                {
                    w.WriteStartArray("boards");
                    foreach (var board in s.boards)
                    {
                        w.WriteStartArray();
                        foreach (var b in board)
                        {
                            w.WriteStartObject();
                            w.WriteNumber("x", b.x);
                            w.WriteNumber("row", b.row);
                            w.WriteNumber("line", b.line);
                            w.WriteString("enemy", b.enemy.ToString());
                            w.WriteNumber("hp", b.hp);
                            w.WriteNumber("maxHp", b.maxHp);
                            w.WriteString("trait", b.trait.ToString());
                            w.WriteEndObject();
                        }
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
