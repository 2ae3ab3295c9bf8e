using System.Text;
using System.Text.Json;

namespace NightShift.Platform;

/// <summary>What a store file held: the entries that could be used, and a short note for each thing that could not.</summary>
public sealed class StoreContents
{
    internal StoreContents(Dictionary<string, int> values, List<string> problems)
    {
        Values = values;
        Problems = problems;
    }

    /// <summary>The usable entries: each key with its 32-bit integer value.</summary>
    public IReadOnlyDictionary<string, int> Values { get; }

    /// <summary>One line for each entry dropped or each part of the file that could not be read, in file order.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>True when the file was a store exactly as this game writes one.</summary>
    public bool IsClean => Problems.Count == 0;
}

/// <summary>
/// Reads store files leniently. A file must at least open with a JSON object; from there every entry whose value
/// is a 32-bit integer is kept and everything else is noted and dropped. A key given more than once keeps its
/// last integer value (as JSON readers commonly do, and as a hand edit appended at the end means). When the object
/// breaks off (a truncated file, garbage in the middle) the entries read before the break are kept; a value cut
/// short by the end of the file is rejected by the JSON reader, so a cut never yields a wrong number.
/// </summary>
public static class StoreFileReader
{
    private const int LongestKeyShown = 40;

    /// <summary>Reads store contents; throws <see cref="StoreFormatException"/> only when nothing in the file is usable.</summary>
    public static StoreContents Read(ReadOnlySpan<byte> json)
    {
        // Editors on some systems start UTF-8 files with a byte-order mark.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        var repeated = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });

        if (json.IsEmpty) throw new StoreFormatException("the file is empty");
        try
        {
            if (!reader.Read()) throw new StoreFormatException("the file is empty");
        }
        catch (JsonException ex)
        {
            throw new StoreFormatException($"the file is not JSON ({Reason(ex.Message)})");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new StoreFormatException("the file is not a JSON object");

        try
        {
            while (true)
            {
                if (!reader.Read()) throw new JsonException("the file ends inside its object");
                if (reader.TokenType == JsonTokenType.EndObject) break;

                string? key = TryGetKey(ref reader);
                reader.Read();
                if (key is null)
                {
                    reader.Skip();
                    problems.Add("an entry whose key is not valid text");
                }
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    if (values.ContainsKey(key) && repeated.Add(key)) problems.Add($"'{Shown(key)}' appears more than once (the last value counts)");
                    values[key] = value;
                }
                else
                {
                    string what = Describe(ref reader);
                    reader.Skip();
                    problems.Add($"'{Shown(key)}' is {what}, not a 32-bit integer");
                }
            }
            if (HasMoreTokens(ref reader)) problems.Add("data after the object");
        }
        catch (JsonException ex)
        {
            problems.Add($"the file breaks off after {Entries(values.Count)} ({Reason(ex.Message)})");
        }
        return new StoreContents(values, problems);
    }

    /// <summary>Makes text safe for a one-line message: control characters and line breaks become escapes.</summary>
    public static string OneLine(string text) => TextLine.OneLine(text);

    /// <summary>"1 entry", "3 entries".</summary>
    public static string Entries(int count) => count == 1 ? "1 entry" : $"{count} entries";

    /// <summary>A system message as a clause inside a line: one line, no closing full stop.</summary>
    public static string Reason(string message) => OneLine(message.Trim()).TrimEnd('.');

    private static string? TryGetKey(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or a lone surrogate escape: the key cannot be a .NET string faithfully.
            return null;
        }
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => $"the number {OneLine(Encoding.UTF8.GetString(reader.ValueSpan.Length > 24 ? reader.ValueSpan[..24] : reader.ValueSpan))}{(reader.ValueSpan.Length > 24 ? "..." : "")}",
        JsonTokenType.String => "text",
        JsonTokenType.True or JsonTokenType.False => "a true/false value",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        _ => "not a value",
    };

    private static bool HasMoreTokens(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.Read();
        }
        catch (JsonException)
        {
            return true;
        }
    }

    private static string Shown(string key) => TextLine.Excerpt(key, LongestKeyShown);
}
