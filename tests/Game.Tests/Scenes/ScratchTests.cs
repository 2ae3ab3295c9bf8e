/*
 * Loads the game scene, runs five frames and prints the log, some camera and navigation figures
 * and the unwalkable zone points; it asserts nothing, so only an exception fails it.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

public sealed class ScratchTests
{
    [Fact]
    public void Loads()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameScenes.Register(rt);
        rt.Scenes.LoadNow(1);
        rt.RunFrames(5);
        var cc = ControlCam.Instance;
        foreach (var e in rt.Log.Entries) Console.WriteLine($"{e.Level}: {e.Text}");
        Console.WriteLine($"count cam {cc.CountCam} free {cc.CountFreeCam} ts {rt.Time.TimeScale} floor {rt.Navigation.FloorCellCount}");
        foreach (var p in GameScene.ZonePoints) foreach (var q in p.Points) if (!rt.Navigation.IsWalkable(q, 0.35f)) Console.WriteLine($"not walkable {p.Name} {q}");
    }
}
