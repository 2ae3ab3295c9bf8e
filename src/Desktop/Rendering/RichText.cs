using System.Globalization;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>One stretch of a text in one colour; a null colour keeps the colour the text is drawn in.</summary>
internal readonly record struct RichSpan(string Text, Color? Color);

/// <summary>
/// The colour markup the game's texts may carry: <c>&lt;color=red&gt;…&lt;/color&gt;</c>, by name or as
/// <c>#rrggbb</c> / <c>#rrggbbaa</c>, nested. Anything that is not a well-formed tag is text.
/// </summary>
internal static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 0.5f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["orange"] = new(1f, 0.65f, 0f),
        ["white"] = new(1f, 1f, 1f),
        ["black"] = new(0f, 0f, 0f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["cyan"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["lime"] = new(0f, 1f, 0f),
    };

    /// <summary>True when the text holds a colour tag.</summary>
    public static bool HasMarkup(string text) => text.Contains("<color", StringComparison.OrdinalIgnoreCase) || text.Contains("</color>", StringComparison.OrdinalIgnoreCase);

    /// <summary>The text cut into its coloured stretches, tags removed.</summary>
    public static List<RichSpan> Parse(string text)
    {
        var spans = new List<RichSpan>();
        var stack = new Stack<Color>();
        var run = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out Color? open))
            {
                if (run.Length > 0) spans.Add(new RichSpan(run.ToString(), stack.Count > 0 ? stack.Peek() : null));
                run.Clear();
                if (open is { } c) stack.Push(c);
                else if (stack.Count > 0) stack.Pop();
                i = end;
                continue;
            }
            run.Append(text[i]);
            i++;
        }
        if (run.Length > 0) spans.Add(new RichSpan(run.ToString(), stack.Count > 0 ? stack.Peek() : null));
        return spans;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) => HasMarkup(text) ? string.Concat(Parse(text).Select(s => s.Text)) : text;

    /// <summary>The text for a terminal: coloured with escape codes when it is a terminal, else without tags.</summary>
    public static string ForTerminal(string text, bool colour)
    {
        if (!HasMarkup(text)) return text;
        if (!colour) return Strip(text);
        var b = new System.Text.StringBuilder();
        foreach (var span in Parse(text))
        {
            if (span.Color is { } c)
                b.Append(CultureInfo.InvariantCulture, $"\u001b[38;2;{(int)(c.R * 255)};{(int)(c.G * 255)};{(int)(c.B * 255)}m{span.Text}\u001b[0m");
            else b.Append(span.Text);
        }
        return b.ToString();
    }

    // A tag at i: "<color=NAME>" (open, with its colour) or "</color>" (close, null colour).
    private static bool TryTag(string text, int i, out int end, out Color? colour)
    {
        end = i;
        colour = null;
        int close = text.IndexOf('>', i);
        if (close < 0) return false;
        var tag = text.AsSpan(i + 1, close - i - 1).Trim();
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            end = close + 1;
            return true;
        }
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = tag[6..].Trim().Trim('"').ToString();
        if (!TryColour(value, out var c)) return false;
        colour = c;
        end = close + 1;
        return true;
    }

    private static bool TryColour(string value, out Color colour)
    {
        colour = default;
        if (Names.TryGetValue(value, out colour)) return true;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (value.Length == 7) v = (v << 8) | 0xff;
        colour = new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }
}
