using System.Diagnostics;
using System.Globalization;

namespace NightShift.Desktop;

/// <summary>Finds TrueType fonts on the system through fontconfig, and which characters a font has.</summary>
internal static class FontLocator
{
    /// <summary>The file of a sans-serif font, or null when fontconfig is missing or finds none.</summary>
    public static string? FindSans() => Usable(Ask("fc-match", ["--format=%{file}", "sans-serif:style=Bold"]));

    /// <summary>The file of a sans-serif font that has a character, or null when there is none.</summary>
    public static string? FindFor(int codepoint) =>
        Usable(Ask("fc-match", ["--format=%{file}", $"sans-serif:style=Bold:charset={codepoint.ToString("x", CultureInfo.InvariantCulture)}"]));

    /// <summary>The characters a font file has, or null when fontconfig cannot say.</summary>
    public static HashSet<int>? Charset(string path)
    {
        string? ranges = Ask("fc-query", ["--format=%{charset}", path]);
        return ranges is null ? null : ParseCharset(ranges);
    }

    /// <summary>Reads fontconfig's charset form: hexadecimal code points and ranges separated by blanks ("20-7e a0 ...").</summary>
    internal static HashSet<int> ParseCharset(string text)
    {
        var set = new HashSet<int>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-', StringComparison.Ordinal);
            string a = dash < 0 ? part : part[..dash], b = dash < 0 ? part : part[(dash + 1)..];
            if (!int.TryParse(a, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int from)
                || !int.TryParse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int to) || to < from || to - from > 0x10000) continue;
            for (int c = from; c <= to; c++) set.Add(c);
        }
        return set;
    }

    private static string? Usable(string? path) =>
        path is not null && path.Length > 0 && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;

    private static string? Ask(string tool, string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null) return null;
            string text = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            return process.ExitCode == 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
