using System.Numerics;

namespace NightShift.Desktop.Tests;

/// <summary>How the building reads in the real window: feeds bright enough to read, a flashlight that never burns to white.</summary>
public sealed class LightingScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly ScriptedRuns runs = new(display);

    public void Dispose() => runs.Dispose();

    // Picks these cameras (0 based) and the first others up to six, starts the night, opens the monitor,
    // then shows each camera in turn 40 frames apart from frame 130; returns the frames to take.
    private static (List<string> Script, int[] Frames) Watch(params int[] cameras)
    {
        var picks = cameras.Concat(Enumerable.Range(0, 10).Where(i => !cameras.Contains(i))).Take(6).ToList();
        var lines = new List<string>();
        int frame = 30;
        foreach (int i in picks)
        {
            lines.Add($"{frame} click {150 + (i % 5) * 210 + 80} {236 + (i / 5) * 170 + 50}");
            frame += 6;
        }
        lines.Add($"{frame + 4} key Enter");
        lines.Add("100 key Space");
        var frames = new int[cameras.Length];
        for (int k = 0; k < cameras.Length; k++)
        {
            lines.Add($"{130 + k * 40} key {(cameras[k] + 1) % 10}");
            frames[k] = 160 + k * 40;
        }
        return (lines, frames);
    }

    // A feed's middle, clear of the caption, the map and the buttons: bright enough that a room and a figure
    // in it read on an ordinary monitor (the tube's own black sits near 5 of 255), dark enough to stay a
    // building at night.
    [WindowTheory]
    [InlineData("game", new[] { 0, 5, 7, 8 })] // the stage, the kitchen under its failing tube, the east hall, the duct
    [InlineData("warehouse", new[] { 0 })]      // the warehouse's office camera
    public void Each_feed_is_readable_and_still_night(string scene, int[] cameras)
    {
        var (script, frames) = Watch(cameras);
        var shots = runs.Shots($"feeds-{scene}", frames, scene, script);
        for (int k = 0; k < shots.Length; k++)
        {
            using var p = shots[k];
            float mean = Picture.Brightness(p.Mean(new Vector2(570, 420), 180));
            Assert.True(mean is >= 10f and <= 90f, $"camera {cameras[k] + 1} of the {scene}: mean brightness {mean:0.0}");
        }
    }

    // The desk's monitor shows the camera watched last: the drawn picture before any, then the stage, then the
    // kitchen. It is the window's own copy, so the same run replayed headless agrees with it hash for hash.
    [WindowFact]
    public void The_desk_monitor_shows_the_camera_watched_last_and_the_run_replays_headless()
    {
        var script = ScriptedRuns.PickAndStart(6);
        script.AddRange(["100 key 1", "140 key Space", "230 key 6", "270 key Space"]);
        string recording = runs.PathOf("monitor.replay");
        var shots = runs.Shots("monitor", [95, 220, 340], "game", script, extra: ["--record", recording]);
        try
        {
            // The glass, and a patch of the wall beside it for what the lamp's flicker alone changes.
            double Glass(int a, int b) => shots[a].MeanDifference(shots[b], 248, 400, 70, 100);
            double wall = shots[1].MeanDifference(shots[2], 480, 390, 70, 50);
            Assert.True(Glass(0, 1) > 6 && Glass(1, 2) > 6 && Glass(0, 2) > 6, $"the glass hardly changes: {Glass(0, 1):0.0}, {Glass(1, 2):0.0}, {Glass(0, 2):0.0}");
            Assert.True(Glass(1, 2) > wall * 3, $"the glass changes no more than the wall: {Glass(1, 2):0.0} against {wall:0.0}");
        }
        finally
        {
            foreach (var p in shots) p.Dispose();
        }

        var (code, output, _) = CommandLineTests.Run("--headless", "--replay", recording);
        Assert.Equal(0, code);
        Assert.Matches(@"^replay: 340 frames, (\d+) of \1 hashes equal$", output.Trim());
    }

    [WindowFact]
    public void The_flashlight_lights_the_office_without_burning_it_to_white()
    {
        var script = ScriptedRuns.PickAndStart(6);
        script.Add("110 key F");
        using var p = runs.Shot("flashlight", 160, "game", script);
        const float x = 130, y = 280, w = 1020, h = 320;
        int white = p.CountBright(x, y, w, h, 249);
        Assert.True(white <= w * h * 0.01f, $"{white} flat white pixels in the office");
        Assert.True(ScriptedRuns.Patch(p, 640, 360, 60) > 25f, "the flashlight should light the front wall");
    }
}
