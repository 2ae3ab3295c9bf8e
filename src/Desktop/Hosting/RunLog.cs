using System.Globalization;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// The start-up problems of a run (no display, no OpenGL 3.3, no audio device), kept in a log file in the
/// per-user state directory as well as said on the terminal, so a player who started the game from a
/// desktop icon can find out why it did not open. Writing it never stops the game.
/// </summary>
internal static class RunLog
{
    /// <summary>The log file (XDG_STATE_HOME on Linux).</summary>
    public static string FilePath => Path.Combine(DataPaths.StateDirectory, "nightshift.log");

    /// <summary>Most bytes kept: an older log is started afresh.</summary>
    private const long MaximumBytes = 256 * 1024;

    /// <summary>Adds one line with the time it happened.</summary>
    public static void Append(string line)
    {
        try
        {
            var path = FilePath;
            if (RegularFile.KindOf(path) == FileKind.Regular && new FileInfo(path).Length > MaximumBytes) File.Delete(path);
            // Appended, never through a link and never to a pipe or device put where the log should be.
            RegularFile.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {TextLine.OneLine(line)}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
