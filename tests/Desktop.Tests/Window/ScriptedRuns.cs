using System.Globalization;
using System.Numerics;

namespace NightShift.Desktop.Tests;

/// <summary>
/// The real game in the real window, driven by an input script like a player, unpaced: the frames asked for are
/// read back as pictures.
/// </summary>
internal sealed class ScriptedRuns(VirtualDisplay display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-game-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A path in the runs' own folder.</summary>
    public string PathOf(string name) => Path.Combine(dir, name);

    public Picture Shot(string name, int frames, string scene, IEnumerable<string> script, string? store = null) =>
        Shots(name, [frames], scene, script, store)[0];

    // The pictures of these frames of one run, the last of them the run's end.
    public Picture[] Shots(string name, int[] frames, string scene, IEnumerable<string> script, string? store = null, IEnumerable<string>? extra = null)
    {
        Assert.True(display.Name is not null, "no X display: install xvfb or set DISPLAY");
        string[] shots = [.. frames.Select(f => Path.Combine(dir, $"{name}-{f}.png"))];
        string input = Path.Combine(dir, name + ".txt");
        string storePath = Path.Combine(dir, name + ".json");
        File.WriteAllLines(input, script);
        if (store is not null) File.WriteAllText(storePath, store);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XDG_DATA_HOME"] = dir, ["XDG_CONFIG_HOME"] = dir, ["XDG_STATE_HOME"] = dir };
        var args = new List<string>();
        for (int i = 0; i < frames.Length - 1; i++) args.AddRange(["--shot-at", Frame(frames[i]), shots[i]]);
        args.AddRange(["--frames", Frame(frames[^1]), "--screenshot", shots[^1], "--mute", "--store", storePath, "--scene", scene, "--input", input]);
        if (extra is not null) args.AddRange(extra);
        using var run = new DesktopRun(args, env, unpaced: true);
        // A hang guard only: under a heavily loaded machine a long scripted run takes minutes.
        Assert.True(run.WaitForExit(600) == 0, run.Errors);
        return [.. shots.Select(s => new Picture(s))];
    }

    private static string Frame(int frame) => frame.ToString(CultureInfo.InvariantCulture);

    // Clicks on the first cameras of the set-up screen, then Enter starts the night.
    public static List<string> PickAndStart(int cameras)
    {
        var lines = new List<string>();
        int frame = 30;
        for (int i = 0; i < cameras; i++, frame += 6)
            lines.Add($"{frame} click {150 + (i % 5) * 210 + 80} {246 + (i / 5) * 170 + 50}");
        lines.Add($"{frame + 4} key Enter");
        return lines;
    }

    public static float Patch(Picture p, float x, float y, int radius) => Picture.Brightness(p.Mean(new Vector2(x, y), radius));
}
