/*
 * Checks how InputScript.Parse splits a line: tabs, spaces and a no-break space separate the
 * words, while a shot's path keeps the spaces inside it. Parse hands back a script with its
 * actions, and an error text.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Scripting;

public class InputScriptTests
{
    [Theory]
    [InlineData("shot\t/tmp/a.png", "/tmp/a.png")]
    [InlineData("shot \t /tmp/a.png", "/tmp/a.png")]
    [InlineData("SHOT\u00a0out/b.png", "out/b.png")]
    [InlineData("shot out/with space.png", "out/with space.png")]
    [InlineData("\tshot\t\tout/c.png\t", "out/c.png")]
    public void A_shot_path_is_what_follows_the_verb_after_any_whitespace(string line, string path)
    {
        var script = InputScript.Parse(line, out var error);
        Assert.Equal("", error);
        var shot = Assert.Single(script!.Actions);
        Assert.Equal(InputScript.Kind.Shot, shot.Kind);
        Assert.Equal(path, shot.Text);
    }

    /// <summary>
    /// Only the kind of action is checked here; Assert.Single also fails if tabs make one line
    /// yield two actions.
    /// </summary>
    [Theory]
    [InlineData("wait\t3", InputScript.Kind.Wait)]
    [InlineData("down\t1\t2", InputScript.Kind.Down)]
    [InlineData("key\tEscape", InputScript.Kind.Key)]
    public void Every_verb_takes_tabs_between_its_words(string line, InputScript.Kind kind) =>
        Assert.Equal(kind, Assert.Single(InputScript.Parse(line, out _)!.Actions).Kind);
}
