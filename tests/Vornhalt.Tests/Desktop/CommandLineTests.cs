/*
 * Checks how launch arguments and input scripts become settings, and how a parsed script then
 * drives a headless host. The parsers share one contract: success returns an object, while failure
 * returns null and puts a message in the out parameter, so refusal tests check both. Script tests
 * go from text to parsed actions, then to input that the host reports frame by frame.
 */
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Desktop;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // "-3" after --seed must be read as its value and not as another option.
        var o = CommandLine.Parse(new[] { "--data-dir", "/tmp/x", "--frames", "10", "--screenshot", "a.png", "--script", "s.txt", "--seed", "-3", "--lang", "ko", "--window", "1600x1000", "--battle", "41", "--fixed-step", "--ads", "off", "--net-check", "https://example.org/" }, out var err);
        Assert.NotNull(o);
        Assert.Equal("", err);
        // The whole object is compared, so an option that lands in the wrong property fails here
        // too.
        Assert.Equal(new LaunchOptions { DataDir = "/tmp/x", Frames = 10, ScreenshotPath = "a.png", ScriptPath = "s.txt", Seed = -3, Language = "ko", WindowSize = (1600, 1000), BattleStage = 41, FixedStep = true, AdService = "off", NetCheckAddress = "https://example.org/" }, o);
        // An empty address is accepted as a value, whereas --net-check with nothing after it is
        // refused below.
        Assert.Equal("", CommandLine.Parse(new[] { "--net-check", "" }, out _)!.NetCheckAddress);
    }

    /// <summary>
    /// Cases cover unknown options, missing, blank or malformed values, numbers out of range, and
    /// options that are valid alone but refused together, such as --headless with --window.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("state", "--data-dir", " \t ")]
    [InlineData("--seed", "1.5")]
    [InlineData("--lang", "e;rm")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--battle", "0")]
    [InlineData("--battle", "9991")]
    [InlineData("--battle", "1000019")]
    [InlineData("--battle")]
    [InlineData("state", "--headless")]
    [InlineData("state", "--frames", "3")]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "50x1170")]
    [InlineData("--headless", "--window", "540x1170")]
    [InlineData("--headless", "--fixed-step")]
    [InlineData("--ads", "video")]
    [InlineData("--ads")]
    [InlineData("--net-check")]
    [InlineData("--net-check", "ftp://example.org/")]
    [InlineData("--net-check", "example.org")]
    public void Mistakes_are_refused_with_a_message(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var err));
        Assert.NotEmpty(err);
    }

    [Fact]
    public void The_state_subcommand_takes_the_data_folder()
    {
        Assert.Equal(new LaunchOptions { Command = "state", DataDir = "/tmp/x" }, CommandLine.Parse(["state", "--data-dir", "/tmp/x"], out _));
        // The subcommand has to come first; after an option the same word is refused, and the
        // message names it.
        Assert.Null(CommandLine.Parse(["--data-dir", "/tmp/x", "state"], out var err));
        Assert.Contains("state", err);
    }

    [Fact]
    public void A_script_is_read_only_from_a_regular_file_of_bounded_size()
    {
        var dir = Directory.CreateTempSubdirectory("vornhalt-script-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "fifo");
            // Needs the mkfifo program, so this test relies on a Unix-like system.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
            var big = Path.Combine(dir, "big.txt");
            // Each "wait 1\n" is 7 bytes, and the extra repeat makes up for the rounded-down
            // division: a cap of 100 would give 15 lines, or 105 bytes. The content itself is
            // valid, so only its size can cause the refusal.
            File.WriteAllText(big, string.Concat(Enumerable.Repeat("wait 1\n", (int)(InputScript.MaxFileBytes / 7) + 1)));
            var good = Path.Combine(dir, "good.txt");
            File.WriteAllText(good, "wait 2\nkey F\n");

            // A device that never ends, a FIFO without a writer, a folder, a file past the cap: refused at once.
            foreach (var path in new[] { "/dev/zero", fifo, dir, big, Path.Combine(dir, "missing.txt") })
            {
                // Opening a FIFO for reading normally blocks until a writer appears, so a loader
                // that opened it first would hang here instead of failing.
                Assert.Null(InputScript.Load(path, out var err));
                Assert.Contains(path, err);
            }
            Assert.Equal(2, InputScript.Load(good, out _)!.Actions.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Script_reads_every_action_and_names_a_bad_line()
    {
        // Seven lines give six actions because the # line yields none; the fractional coordinate
        // must parse as well.
        var s = InputScript.Parse("# demo\nwait 3\ndown 621 1344\nmove 700 1344.5\nup 700 1344\nkey Escape\nshot out/a.png\n", out var err);
        Assert.NotNull(s);
        Assert.Equal(new[] { InputScript.Kind.Wait, InputScript.Kind.Down, InputScript.Kind.Move, InputScript.Kind.Up, InputScript.Kind.Key, InputScript.Kind.Shot },
            s.Actions.Select(a => a.Kind));
        Assert.Equal("out/a.png", s.Actions[^1].Text);

        Assert.Null(InputScript.Parse("wait 1\nclick 3 4\n", out err));
        Assert.StartsWith("line 2:", err);
    }

    [Fact]
    public void Script_drives_the_pointer_in_reference_units_from_the_top_left()
    {
        using var host = new HeadlessHost();
        host.Screen.Resize(621, 1344); // half the reference size
        // Script y runs down from the top and host y runs up from the bottom. At half scale, (0,
        // 0) becomes (0, 1344), and (1242, 2688) becomes (621, 0).
        var script = InputScript.Parse("down 0 0\nwait 2\nup 1242 2688\n", out _)!;
        var seen = new List<(Vector2 pos, bool down)>();
        for (int i = 0; i < 4; i++)
        {
            // Script input has to be fed before the frame runs, so that the position read
            // afterwards belongs to that frame.
            script.BeforeFrame(host, _ => { });
            host.RunFrame();
            seen.Add((host.Input.Position, host.Input.IsDown));
        }
        Assert.Equal((new Vector2(0, 1344), true), seen[0]);
        // With "wait 2", the press from frame 0 is still held in frame 1 and the release arrives
        // in frame 2.
        Assert.True(seen[1].down);
        Assert.Equal((new Vector2(621, 0), false), seen[2]);
        Assert.True(script.Finished);
    }
}
