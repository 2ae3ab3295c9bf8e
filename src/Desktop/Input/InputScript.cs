using System.Globalization;
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>One scripted input event: a click at a point in canvas reference coordinates, or a key tap.</summary>
public readonly record struct ScriptedInput(long Frame, Vector2? Click, Key Key);

/// <summary>
/// A script of input events, one a line: <c>FRAME click X Y</c> or <c>FRAME key NAME</c>, frames counted from 1,
/// points in the canvas's 1280×720 reference coordinates. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    /// <summary>Largest script file read, in bytes: hours of events a frame; anything larger is not a script.</summary>
    public const long MaximumBytes = 4 * 1024 * 1024;

    /// <summary>Longest line read, in characters.</summary>
    public const int MaximumLineLength = 1000;

    private readonly ScriptedInput[] events;
    private int next;

    private InputScript(ScriptedInput[] events) => this.events = events;

    /// <summary>A script with no events.</summary>
    public static InputScript Empty => new([]);

    /// <summary>The events in frame order (stable for events of one frame).</summary>
    public IReadOnlyList<ScriptedInput> Events => events;

    /// <summary>Reads a script; a bad line throws a <see cref="FormatException"/> naming its number.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<ScriptedInput>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MaximumLineLength) throw new FormatException($"line {i + 1} is longer than {MaximumLineLength} characters: '{TextLine.Excerpt(lines[i])}'");
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            list.Add(ParseLine(line, i + 1));
        }
        return new InputScript([.. list.OrderBy(e => e.Frame)]);
    }

    /// <summary>The events due in a frame, each handed out once, in order.</summary>
    public void TakeDue(long frame, List<ScriptedInput> into)
    {
        while (next < events.Length && events[next].Frame <= frame) into.Add(events[next++]);
    }

    private static ScriptedInput ParseLine(string line, int number)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw new FormatException($"line {number}: '{TextLine.Excerpt(parts[0])}' is not a frame number (1 or more)");
        if (parts.Length < 2) throw new FormatException($"line {number}: an event ('click X Y' or 'key NAME') must follow the frame");
        switch (parts[1].ToLowerInvariant())
        {
            case "click":
                if (parts.Length != 4 || !TryCoordinate(parts[2], out float x) || !TryCoordinate(parts[3], out float y))
                    throw new FormatException($"line {number}: a click needs two numbers, X and Y: '{TextLine.Excerpt(line)}'");
                return new ScriptedInput(frame, new Vector2(x, y), Key.None);
            case "key":
                if (parts.Length != 3 || !KeyNames.TryParse(parts[2], out var key))
                    throw new FormatException($"line {number}: unknown key '{(parts.Length > 2 ? TextLine.Excerpt(parts[2]) : "")}' (keys are named like A, Digit1, Space, Escape, Left, F1)");
                return new ScriptedInput(frame, null, key);
            default:
                throw new FormatException($"line {number}: unknown event '{TextLine.Excerpt(parts[1])}' (use click or key)");
        }
    }

    private static bool TryCoordinate(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>Key names as scripts and messages spell them.</summary>
public static class KeyNames
{
    /// <summary>Parses a key name, ignoring case; single digits and "Esc" are accepted too.</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Digit" + name;
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) name = nameof(Key.Escape);
        return !int.TryParse(name, out _) && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
