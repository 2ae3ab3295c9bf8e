namespace NightShift.Desktop.Tests;

/// <summary>Each bot's jumpscare in the real window, from the extras screen: at its peak a lit face, not a dark screen, and never a still picture.</summary>
public sealed class JumpscareWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly ScriptedRuns runs = new(display);

    public void Dispose() => runs.Dispose();

    [WindowFact]
    public void Every_jumpscare_at_its_peak_is_a_lit_face_that_moves()
    {
        // One figure after another: pick it, J, and the two frames 0.2 s after the head came on.
        string[] bots = ["hare", "fox", "bear", "chicken"];
        var script = new List<string>();
        var frames = new List<int>();
        for (int i = 0; i < bots.Length; i++)
        {
            int pick = 30 + i * 120;
            script.Add($"{pick} key {i + 1}");
            script.Add($"{pick + 4} key J");
            frames.Add(pick + 4 + 12);
            frames.Add(pick + 4 + 13);
        }
        var shots = runs.Shots("jumpscares", [.. frames], "extras", script);
        try
        {
            for (int i = 0; i < bots.Length; i++)
            {
                var (peak, next) = (shots[i * 2], shots[i * 2 + 1]);
                double dark = peak.DarkShare();
                Assert.True(dark <= 0.4, $"the {bots[i]}'s jumpscare is {dark:P0} dark at its peak");
                Assert.True(peak.MeanDifference(next) > 1.0, $"the {bots[i]}'s jumpscare stands still");
            }
        }
        finally
        {
            foreach (var s in shots) s.Dispose();
        }
    }
}
