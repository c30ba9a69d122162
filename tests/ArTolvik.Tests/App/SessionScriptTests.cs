/*
 * Checks the parser that turns a session script into a list of steps. One test parses a script
 * with the different kinds of step and compares kinds and arguments in order; the other expects a
 * FormatException that names the faulty line.
 */
using System.Numerics;
using ArTolvik.App;

namespace ArTolvik.Tests.App;

public class SessionScriptTests
{
    [Fact]
    public void Reads_every_kind_of_step()
    {
        var steps = SessionScript.Parse("""
            # walk through
            wait 1.5
            waitfor Categories
            click 640 400
            click @Settings   # by name
            drag 10 20 30 40 0.5
            wheel -3
            key Escape
            type castle tour
            screenshot list-1
            quit
            """);
        // Eleven lines give ten steps, because the comment line yields none.
        Assert.Equal(new[]
        {
            ScriptStep.Kind.Wait, ScriptStep.Kind.WaitFor, ScriptStep.Kind.Click, ScriptStep.Kind.ClickObject, ScriptStep.Kind.Drag,
            ScriptStep.Kind.Wheel, ScriptStep.Kind.Key, ScriptStep.Kind.Type, ScriptStep.Kind.Screenshot, ScriptStep.Kind.Quit,
        }, steps.Select(s => s.Action));
        Assert.Equal(1.5f, steps[0].Seconds);
        // The script gives waitfor no time, so this is the default.
        Assert.Equal(10f, steps[1].Seconds);
        Assert.Equal(new Vector2(640, 400), steps[2].Point);
        // Both the @ sign and the trailing comment are stripped.
        Assert.Equal("Settings", steps[3].Text);
        Assert.Equal(new Vector2(30, 40), steps[4].To);
        Assert.Equal("castle tour", steps[7].Text);
        Assert.Equal("list-1", steps[8].Text);
    }

    /// <summary>
    /// NaN parses as a float and compares false with any bound, so a plain check for negative
    /// values would let it through.
    /// </summary>
    [Theory]
    [InlineData("jump 3")]
    [InlineData("wait")]
    [InlineData("wait -1")]
    [InlineData("click 1")]
    [InlineData("click x y")]
    [InlineData("screenshot ../../etc/passwd")]
    [InlineData("wait NaN")]
    public void Bad_lines_name_their_line(string line)
    {
        // The bad line comes second, which shows that lines are counted from one.
        var e = Assert.Throws<FormatException>(() => SessionScript.Parse("wait 1\n" + line));
        Assert.Contains("line 2", e.Message);
    }
}

