using System.Numerics;

namespace NightShift.Desktop.Tests;

/// <summary>
/// The real game in the real window, driven by input scripts like a player: each screen's last frame is
/// read back and checked for what must be on it.
/// </summary>
public sealed class GameScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly ScriptedRuns runs = new(display);

    public void Dispose() => runs.Dispose();

    [WindowFact]
    public void The_menu_shows_the_title_and_its_buttons_over_the_stage()
    {
        using var p = runs.Shot("menu", 40, "menu", []);
        Assert.InRange(p.CountBright(340, 40, 600, 150, 120), 3000, 80_000);
        Assert.InRange(p.CountBright(80, 270, 320, 58, 150), 100, 8000);
        // The stage behind is dim but there.
        Assert.InRange(ScriptedRuns.Patch(p, 640, 380, 40), 4f, 120f);
    }

    [WindowFact]
    public void The_camera_set_up_names_the_night_and_offers_the_cameras()
    {
        using var p = runs.Shot("setup", 40, "game", []);
        Assert.InRange(p.CountBright(440, 60, 400, 80, 150), 500, 20_000);
        for (int i = 0; i < 10; i++)
            Assert.True(ScriptedRuns.Patch(p, 150 + (i % 5) * 210 + 80, 246 + (i / 5) * 170 + 50, 30) > 25f, $"camera button {i + 1} is missing");
    }

    [WindowFact]
    public void The_office_shows_the_room_the_power_and_the_clock()
    {
        using var p = runs.Shot("office", 150, "game", ScriptedRuns.PickAndStart(6));
        var power = p.Mean(new Vector2(150, 41), 4);
        Assert.True(power.Y > 120 && power.Y > power.X + 40, $"the power bar should be green, not {power}");
        Assert.InRange(p.CountBright(1040, 20, 220, 56, 150), 200, 8000);
        Assert.InRange(ScriptedRuns.Patch(p, 640, 420, 60), 3f, 160f);
        // The door buttons stand at both sides.
        Assert.True(ScriptedRuns.Patch(p, 72, 378, 20) > 20f && ScriptedRuns.Patch(p, 1208, 378, 20) > 20f);
    }

    [WindowFact]
    public void The_stage_feed_shows_the_band_and_an_unpicked_camera_only_static()
    {
        var feed = ScriptedRuns.PickAndStart(6);
        feed.Add("100 key Space");
        using (var p = runs.Shot("feed", 130, "game", feed))
        {
            Assert.InRange(p.CountBright(40, 160, 400, 40, 150), 150, 8000);
            // The figures stand lit against the dark curtain.
            Assert.True(ScriptedRuns.Patch(p, 640, 340, 120) > ScriptedRuns.Patch(p, 160, 420, 40), "the stage should be brighter than the dining hall floor's shadow");
            Assert.True(p.CountBright(880, 300, 360, 290, 60) > 2000, "the camera map is missing");
        }

        feed.Add("120 key 9");
        using (var p = runs.Shot("static", 150, "game", feed))
        {
            Assert.True(ScriptedRuns.Patch(p, 400, 400, 80) > 60f, "static should cover the picture");
        }
    }
}
