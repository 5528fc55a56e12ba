/*
 * Checks how script text becomes steps. One test parses a script holding the step kinds together
 * and compares kinds, then arguments, by position in the list; another feeds single bad lines and
 * expects one error that names the line; the last looks up key names directly through TryKey.
 * Errors are collected in the caller's list and not thrown, so each parse test has to inspect that
 * list.
 */
using System.Numerics;
using Desktop.Scripting;
using Raylib_cs;

namespace Desktop.Tests;

public sealed class ScriptTests
{
    [Fact]
    public void Every_kind_of_step_is_read_in_order()
    {
        var errors = new List<string>();
        List<ScriptStep> steps = Script.Parse("""
            # a comment
            wait 0.25
            press Space
            hold leftshift
            release LeftShift
            hold MouseRight
            move 10 20
            click 30 40 right
            type Hello world
            screenshot out/a.png

            quit
            wait game 2
            wait scene The Wilds
            wait log Screen 1280x720
            teleport 9.5 -2 26
            """, errors);
        // Checked first, because a line that failed to parse could shift the indexes used below.
        Assert.Empty(errors);
        Assert.Equal(
            [ScriptStepKind.Wait, ScriptStepKind.Press, ScriptStepKind.Hold, ScriptStepKind.Release, ScriptStepKind.Hold,
             ScriptStepKind.Move, ScriptStepKind.Click, ScriptStepKind.Type, ScriptStepKind.Screenshot, ScriptStepKind.Quit,
             ScriptStepKind.WaitGame, ScriptStepKind.WaitScene, ScriptStepKind.WaitLog, ScriptStepKind.Teleport],
            steps.Select(s => s.Kind));
        Assert.Equal(0.25f, steps[0].Seconds);
        Assert.Equal(KeyboardKey.Space, steps[1].Key);
        // The script says "leftshift" here and "LeftShift" on the next line: key names are read
        // whatever their case.
        Assert.Equal(KeyboardKey.LeftShift, steps[2].Key);
        // MouseRight shares the Hold kind with keys, so IsButton tells which of Key and Button to
        // read.
        Assert.True(steps[4].IsButton);
        Assert.Equal(MouseButton.Right, steps[4].Button);
        Assert.Equal(new Vector2(10, 20), steps[5].Point);
        Assert.Equal((new Vector2(30, 40), MouseButton.Right), (steps[6].Point, steps[6].Button));
        Assert.Equal("Hello world", steps[7].Text);
        Assert.Equal("out/a.png", steps[8].Text);
        Assert.Equal(12, steps[9].Line);
        Assert.Equal(2f, steps[10].Seconds);
        // The text runs to the end of the line, spaces included.
        Assert.Equal(("The Wilds", "Screen 1280x720"), (steps[11].Text, steps[12].Text));
        Assert.Equal(new Vector3(9.5f, -2, 26), steps[13].Place);
    }

    [Theory]
    [InlineData("wait", "Script line 1")]
    [InlineData("wait -1", "Script line 1")]
    [InlineData("wait soon", "Script line 1")]
    [InlineData("wait game", "Script line 1")]
    [InlineData("wait game soon", "Script line 1")]
    [InlineData("wait game -1", "Script line 1")]
    [InlineData("wait physics 1", "Script line 1")]
    [InlineData("wait scene", "Script line 1")]
    [InlineData("wait later 3", "Script line 1")]
    [InlineData("press NoSuchKey", "Script line 1")]
    [InlineData("press 65", "Script line 1")]
    [InlineData("move 10", "Script line 1")]
    [InlineData("click 1 2 sideways", "Script line 1")]
    [InlineData("dance", "Script line 1")]
    [InlineData("quit now", "Script line 1")]
    [InlineData("teleport 1 2", "Script line 1")]
    [InlineData("teleport 1 two 3", "Script line 1")]
    public void A_line_that_cannot_be_read_is_named(string line, string expected)
    {
        var errors = new List<string>();
        Script.Parse(line, errors);
        // Exactly one error is allowed per bad line. "press 65" is among them although 65 is
        // raylib's number for the A key: keys go by name, not by number.
        Assert.StartsWith(expected, Assert.Single(errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("7", KeyboardKey.Seven)]
    [InlineData("a", KeyboardKey.A)]
    [InlineData("escape", KeyboardKey.Escape)]
    [InlineData("F12", KeyboardKey.F12)]
    public void Keys_are_named_as_raylib_names_them(string name, KeyboardKey key)
    {
        // "7" must give the digit key Seven, not the key numbered 7.
        Assert.True(Script.TryKey(name, out KeyboardKey k));
        Assert.Equal(key, k);
    }
}
