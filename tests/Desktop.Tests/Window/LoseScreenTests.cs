using System.Numerics;

namespace NightShift.Desktop.Tests;

/// <summary>A night played into the jumpscare in the real window: its own class, so it runs beside the other screens.</summary>
public sealed class LoseScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly ScriptedRuns runs = new(display);

    public void Dispose() => runs.Dispose();

    [WindowFact]
    public void Power_spent_on_camera_switches_ends_in_the_jumpscare_then_the_lose_screen()
    {
        // Night 7: every switch costs about a 428th of the bar, so the bar is empty near frame 1010 and
        // the lose screen comes on frame 1201.
        var script = ScriptedRuns.PickAndStart(3);
        script.Add("80 key Space");
        for (int frame = 156; frame < 1120; frame += 2) script.Add($"{frame} key {1 + frame / 2 % 3}");
        const string NightSeven = "{\"gamemode\": 6}";

        var shots = runs.Shots("jumpscare", [1080, 1300], "game", script, NightSeven);
        using (var p = shots[0])
        {
            Assert.True(ScriptedRuns.Patch(p, 640, 400, 60) > 35f, "the head should fill the middle of the screen");
            Assert.True(ScriptedRuns.Patch(p, 150, 41, 4) < 20f, "the office HUD should be gone");
        }
        using (var p = shots[1])
        {
            var title = p.Mean(new Vector2(640, 195), 25);
            Assert.True(title.X > title.Y + 25, $"the red title should be on screen, not {title}");
            Assert.InRange(p.CountBright(504, 344, 272, 56, 150), 100, 8000);
        }
    }
}
