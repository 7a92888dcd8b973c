using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;

// Writes a new game with a full army into a data folder, so a recorded battle has volleys of many balls.
// Usage: MixArmy DIR [RANK [TRAINING]]
if (args.Length < 1) { Console.Error.WriteLine("usage: MixArmy DIR [RANK [TRAINING]]"); return 2; }
var rank = args.Length > 1 && int.TryParse(args[1], out var r) && r is >= 1 and <= 48 ? r : 18;
var training = args.Length > 2 && int.TryParse(args[2], out var t) && t >= 1 ? t : 25;
Directory.CreateDirectory(args[0]);
using var host = new HeadlessHost(1) { RecordSounds = false };
GameApp.Boot(host, new BootOptions { DataFolder = args[0] });
host.RunFrames(2);
var board = new int[49];
for (var i = 0; i < 24; i++) board[i] = rank;
GameDataManager.itemLevels = board;
GameDataManager.trainingLevels[rank - 1] = training;
GameStart.isAppLaunchCompleted = true;
LocalDataManager.Save_USER_INFO();
Console.WriteLine($"army of 24 at rank {rank}, training {training}, saved in {args[0]}");
return 0;
