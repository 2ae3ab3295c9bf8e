using System.Globalization;
using System.Numerics;

namespace NightShift.Desktop.Tests;

/// <summary>
/// The real game in the real window, driven by input scripts like a player: each screen's last frame is
/// read back and checked for what must be on it.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GameScreenTests(VirtualDisplay display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-game-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private Picture Shot(string name, int frames, string scene, IEnumerable<string> script, string? store = null)
    {
        Assert.True(display.Name is not null, "no X display: install xvfb or set DISPLAY");
        string shot = Path.Combine(dir, name + ".png");
        string input = Path.Combine(dir, name + ".txt");
        string storePath = Path.Combine(dir, name + ".json");
        File.WriteAllLines(input, script);
        if (store is not null) File.WriteAllText(storePath, store);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XDG_DATA_HOME"] = dir, ["XDG_CONFIG_HOME"] = dir, ["XDG_STATE_HOME"] = dir };
        using var run = new DesktopRun(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--mute", "--store", storePath, "--scene", scene, "--input", input], env);
        Assert.True(run.WaitForExit(180) == 0, run.Errors);
        return new Picture(shot);
    }

    // Clicks on the first cameras of the set-up screen, then Enter starts the night.
    private static List<string> PickAndStart(int cameras)
    {
        var lines = new List<string>();
        int frame = 30;
        for (int i = 0; i < cameras; i++, frame += 6)
            lines.Add($"{frame} click {150 + (i % 5) * 210 + 80} {236 + (i / 5) * 170 + 50}");
        lines.Add($"{frame + 4} key Enter");
        return lines;
    }

    // Picks camera `index` (0 based) and the first others up to six, starts the night, opens the monitor on it.
    private static List<string> Watch(int index)
    {
        var picks = new[] { index }.Concat(Enumerable.Range(0, 10).Where(i => i != index)).Take(6).ToList();
        var lines = new List<string>();
        int frame = 30;
        foreach (int i in picks)
        {
            lines.Add($"{frame} click {150 + (i % 5) * 210 + 80} {236 + (i / 5) * 170 + 50}");
            frame += 6;
        }
        lines.Add($"{frame + 4} key Enter");
        lines.Add("100 key Space");
        lines.Add($"130 key {(index + 1) % 10}");
        return lines;
    }

    // A feed's middle, clear of the caption, the map and the buttons: bright enough that a room and a figure
    // in it read on an ordinary monitor (the tube's own black sits near 5), dark enough to stay a building at night.
    [WindowTheory]
    [InlineData("game", 0)]     // the stage
    [InlineData("game", 5)]     // the kitchen under its failing tube
    [InlineData("game", 8)]     // the duct
    [InlineData("game", 7)]     // the east hall
    [InlineData("warehouse", 0)] // the warehouse's office camera
    public void Each_feed_is_readable_and_still_night(string scene, int camera)
    {
        using var p = Shot($"feed-{scene}-{camera}", 170, scene, Watch(camera));
        float mean = Picture.Brightness(p.Mean(new Vector2(570, 420), 180));
        Assert.InRange(mean, 10f, 90f);
    }

    [WindowFact]
    public void The_flashlight_lights_the_office_without_burning_it_to_white()
    {
        var script = PickAndStart(6);
        script.Add("110 key F");
        using var p = Shot("flashlight", 160, "game", script);
        const float x = 130, y = 280, w = 1020, h = 320;
        int white = p.CountBright(x, y, w, h, 249);
        Assert.True(white <= w * h * 0.01f, $"{white} flat white pixels in the office");
        Assert.True(Patch(p, 640, 360, 60) > 25f, "the flashlight should light the front wall");
    }

    private static float Patch(Picture p, float x, float y, int radius) => Picture.Brightness(p.Mean(new Vector2(x, y), radius));

    [WindowFact]
    public void The_menu_shows_the_title_and_its_buttons_over_the_stage()
    {
        using var p = Shot("menu", 40, "menu", []);
        Assert.InRange(p.CountBright(340, 40, 600, 150, 120), 3000, 80_000);
        Assert.InRange(p.CountBright(80, 270, 320, 58, 150), 100, 8000);
        // The stage behind is dim but there.
        Assert.InRange(Patch(p, 640, 380, 40), 4f, 120f);
    }

    [WindowFact]
    public void The_camera_set_up_names_the_night_and_offers_the_cameras()
    {
        using var p = Shot("setup", 40, "game", []);
        Assert.InRange(p.CountBright(440, 60, 400, 80, 150), 500, 20_000);
        for (int i = 0; i < 10; i++)
            Assert.True(Patch(p, 150 + (i % 5) * 210 + 80, 236 + (i / 5) * 170 + 50, 30) > 25f, $"camera button {i + 1} is missing");
    }

    [WindowFact]
    public void The_office_shows_the_room_the_power_and_the_clock()
    {
        using var p = Shot("office", 150, "game", PickAndStart(6));
        var power = p.Mean(new Vector2(150, 41), 4);
        Assert.True(power.Y > 120 && power.Y > power.X + 40, $"the power bar should be green, not {power}");
        Assert.InRange(p.CountBright(1040, 20, 220, 56, 150), 200, 8000);
        Assert.InRange(Patch(p, 640, 420, 60), 3f, 160f);
        // The door buttons stand at both sides.
        Assert.True(Patch(p, 72, 348, 20) > 20f && Patch(p, 1208, 348, 20) > 20f);
    }

    [WindowFact]
    public void The_stage_feed_shows_the_band_and_an_unpicked_camera_only_static()
    {
        var feed = PickAndStart(6);
        feed.Add("100 key Space");
        using (var p = Shot("feed", 130, "game", feed))
        {
            Assert.InRange(p.CountBright(40, 160, 400, 40, 150), 150, 8000);
            // The figures stand lit against the dark curtain.
            Assert.True(Patch(p, 640, 340, 120) > Patch(p, 160, 420, 40), "the stage should be brighter than the dining hall floor's shadow");
            Assert.True(p.CountBright(880, 300, 360, 290, 60) > 2000, "the camera map is missing");
        }

        feed.Add("120 key 9");
        using (var p = Shot("static", 150, "game", feed))
        {
            Assert.True(Patch(p, 400, 400, 80) > 60f, "static should cover the picture");
        }
    }

    [WindowFact]
    public void Power_spent_on_camera_switches_ends_in_the_jumpscare_then_the_lose_screen()
    {
        // Night 7: every switch costs about a 428th of the bar, so the bar is empty near frame 1010 and
        // the lose screen comes on frame 1201.
        var script = PickAndStart(3);
        script.Add("80 key Space");
        for (int frame = 156; frame < 1120; frame += 2) script.Add($"{frame} key {1 + frame / 2 % 3}");
        const string NightSeven = "{\"gamemode\": 6}";

        using (var p = Shot("jumpscare", 1080, "game", script, NightSeven))
        {
            Assert.True(Patch(p, 640, 400, 60) > 35f, "the head should fill the middle of the screen");
            Assert.True(Patch(p, 150, 41, 4) < 20f, "the office HUD should be gone");
        }
        using (var p = Shot("lose", 1300, "game", script, NightSeven))
        {
            var title = p.Mean(new Vector2(640, 195), 25);
            Assert.True(title.X > title.Y + 25, $"the red title should be on screen, not {title}");
            Assert.InRange(p.CountBright(504, 344, 272, 56, 150), 100, 8000);
        }
    }
}
