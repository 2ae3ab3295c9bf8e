using System.Globalization;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Where replays of soak problems are kept: the replays folder of the per-user state directory.</summary>
public static class ReplayStore
{
    /// <summary>The folder ($XDG_STATE_HOME/nightshift/replays on Linux).</summary>
    public static string Directory => Path.Combine(DataPaths.StateDirectory, "replays");

    /// <summary>The file name of a soak night's replay: the same night and seed and players always give the same name.</summary>
    public static string FileName(int night, int seed, AutopilotPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        string players = plan.Autopilot && plan.Monkey ? "autopilot-monkey" : plan.Autopilot ? "autopilot" : "monkey";
        return string.Create(CultureInfo.InvariantCulture, $"night{night}-seed{seed}-{players}.replay");
    }

    /// <summary>Writes a problem night's replay; returns the line that says how to replay it (or why it could not be kept).</summary>
    public static string SaveProblem(ReplayFile recording, int night, int seed, AutopilotPlan plan, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(error);
        string path = Path.Combine(Directory, FileName(night, seed, plan));
        try
        {
            recording.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"nightshift: the replay cannot be written to '{path}': {e.Message}");
            return "replay: not kept";
        }
        return $"replay: {Command(path)}";
    }

    /// <summary>The one command that replays a file without a window.</summary>
    public static string Command(string path)
    {
        string program = Environment.ProcessPath is { } p && !Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? p : "NightShift.Desktop";
        return $"{Quote(program)} --headless --replay {Quote(path)}";
    }

    private static string Quote(string s) => s.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+=:,".Contains(c, StringComparison.Ordinal)) ? s : $"'{s.Replace("'", "'\\''", StringComparison.Ordinal)}'";
}
