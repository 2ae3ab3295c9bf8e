using System.Text;

namespace NightShift.Platform;

/// <summary>Makes outside text (file contents, command-line values, system messages) safe to show inside one line.</summary>
public static class TextLine
{
    /// <summary>Most characters of an outside value an error line echoes.</summary>
    public const int ExcerptLength = 60;

    /// <summary>Control characters and line breaks become \uXXXX escapes, so a message stays one line and moves no cursor.</summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        StringBuilder? builder = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool unsafeChar = char.IsControl(c) || c is '\u2028' or '\u2029';
            if (unsafeChar && builder is null) builder = new StringBuilder(text, 0, i, text.Length + 16);
            if (builder is null) continue;
            if (unsafeChar) builder.Append($"\\u{(int)c:x4}");
            else builder.Append(c);
        }
        return builder?.ToString() ?? text;
    }

    /// <summary>The start of a value, one line, cut after <paramref name="length"/> characters with "...".</summary>
    public static string Excerpt(string text, int length = ExcerptLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= length) return OneLine(text);
        int cut = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return OneLine(text[..cut]) + "...";
    }
}
