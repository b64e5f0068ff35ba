/*
 * Checks the text format of input scripts: what each command parses to, how many frames a script
 * takes and how mistakes are reported. InputScript.Parse takes the text and a name used only for
 * messages here, while Load starts from a path. Both report trouble as a ScriptException, and a
 * parse error carries the line number as well.
 */
using System.Numerics;

namespace Ropeway.Tests.Desktop.Input;

public class InputScriptTests
{
    [Fact]
    public void Every_command_is_read_with_its_line_number()
    {
        var script = InputScript.Parse(
            """
            # drag the handle to the target
            wait 30

            down 1.5 -2
            move @target   # the hook
            move -0.25 3e-1
            down @the handle
            up
            click btnNext
            click Button Retry
            wait 0
            """.Replace("\r", ""),
            "drag.txt");

        // Collection also fixes the number and order of commands, and each one is compared whole,
        // so a field the line does not set must keep its default.
        Assert.Collection(
            script.Commands,
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Wait, 2, Frames: 30), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Down, 4, Point: new Vector2(1.5f, -2f)), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Move, 5, Target: "target"), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Move, 6, Point: new Vector2(-0.25f, 0.3f)), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Down, 7, Target: "the handle"), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Up, 8), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Click, 9, Target: "btnNext"), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Click, 10, Target: "Button Retry"), c),
            c => Assert.Equal(new ScriptCommand(ScriptCommandKind.Wait, 11, Frames: 0), c));
        // Down, move and up take one frame each and a click two; with the waits of 30 and 0 that
        // makes 39.
        Assert.Equal(30 + 1 + 1 + 1 + 1 + 1 + 2 + 2, script.TotalFrames);
    }

    [Fact]
    public void Windows_line_ends_and_tabs_are_accepted()
    {
        // Tabs must separate words as spaces do, and the carriage return must not end up in the
        // last argument.
        var script = InputScript.Parse("wait\t5\r\ndown\t1 2\r\n", "crlf.txt");
        Assert.Equal(2, script.Commands.Count);
        Assert.Equal(5, script.Commands[0].Frames);
        Assert.Equal(new Vector2(1f, 2f), script.Commands[1].Point);
    }

    /// <summary>
    /// Among the less obvious rules, commands are case-sensitive, NaN is refused although it parses
    /// as a float, and wait takes 0 but nothing negative.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "'wait' needs one whole number")]
    [InlineData("wait -1", "'wait' needs one whole number")]
    [InlineData("wait 2.5", "'wait' needs one whole number")]
    [InlineData("wait 1 2", "'wait' needs one whole number")]
    [InlineData("down 1", "'down' needs a world point")]
    [InlineData("down x 2", "'down' needs a world point")]
    [InlineData("move 1 2 3", "'move' needs a world point")]
    [InlineData("move @", "needs an object name")]
    [InlineData("down NaN 0", "'down' needs a world point")]
    [InlineData("up now", "'up' takes no arguments")]
    [InlineData("click", "'click' needs the name")]
    [InlineData("WAIT 1", "unknown command 'WAIT'")]
    public void A_bad_line_is_reported_with_file_and_line_number(string bad, string problem)
    {
        var text = $"wait 1\n# comment\n\n{bad}\nwait 2\n";
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "level3.txt"));
        Assert.Equal(4, e.Line);
        Assert.StartsWith("level3.txt:4: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ropeway-missing-{Guid.NewGuid():N}.txt");
        // Assert.Throws accepts only this exact type, so a plain file-not-found exception escaping
        // from Load would fail the test.
        var e = Assert.Throws<ScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
