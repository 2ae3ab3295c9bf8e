/*
 * Checks the text format of scripted input: Parse reads lines of a frame number, an event and its
 * arguments, and TakeDue adds the events due by a given frame to the caller's list. Lines that do
 * not parse raise a FormatException.
 */
using System.Numerics;
using NightShift.Desktop;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Events_come_out_in_frame_order_each_once()
    {
        var script = InputScript.Parse("5 key esc\n# a note\n\n2 click 640 360.5\r\n2 key 1\n  9   KEY   space  \n");
        var due = new List<ScriptedInput>();

        script.TakeDue(1, due);
        Assert.Empty(due);
        // Frame 2 was never asked for by itself, yet its events come out at 4, in their written
        // order, while the event of frame 5 waits.
        script.TakeDue(4, due);
        Assert.Equal([new ScriptedInput(2, new Vector2(640, 360.5f), Key.None), new ScriptedInput(2, null, Key.Digit1)], due);
        due.Clear();
        script.TakeDue(9, due);
        Assert.Equal([Key.Escape, Key.Space], due.Select(e => e.Key));
        due.Clear();
        script.TakeDue(100, due);
        Assert.Empty(due);
    }

    /// <summary>
    /// A digit key is a single digit: 12 is refused here, though 1 reads as Digit1 above.
    /// </summary>
    [Theory]
    [InlineData("click 1 2", "line 1")]
    [InlineData("0 click 1 2", "frame number")]
    [InlineData("-3 key A", "frame number")]
    [InlineData("3", "must follow")]
    [InlineData("3 click 1", "two numbers")]
    [InlineData("3 click 1 y", "two numbers")]
    [InlineData("3 click 1 NaN", "two numbers")]
    [InlineData("3 key", "unknown key")]
    [InlineData("3 key Wobble", "unknown key 'Wobble'")]
    [InlineData("3 key 12", "unknown key '12'")]
    [InlineData("1 key A\n3 press A", "line 2: unknown event 'press'")]
    public void Bad_lines_are_refused_with_their_number(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));

        Assert.Contains(expected, e.Message);
    }
}
