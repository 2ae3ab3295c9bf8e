using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Bench;

/// <summary>
/// The real game scene in a running night, driven through the buttons a player presses: cameras picked,
/// the clock started, and every bot switched on at once so all four walk the building.
/// </summary>
public sealed class GameNight
{
    /// <summary>Frame time of the headless host.</summary>
    public const double Frame = 1.0 / 60.0;

    private GameNight(Runtime runtime) => Runtime = runtime;

    /// <summary>The run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The night's controller.</summary>
    public ControlCam Cc => Runtime.Objects.FindFirst<ControlCam>()!;

    /// <summary>A fresh run on the game scene with the night started and the four bots awake.</summary>
    public static GameNight Start(int seed = 1, int nightsPassed = 0, bool wakeBots = true)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed });
        if (nightsPassed > 0) runtime.Store.SetInt(SaveKeys.GameMode, nightsPassed);
        GameScenes.Register(runtime);
        runtime.Scenes.LoadNow("game");
        var night = new GameNight(runtime);
        runtime.RunFrames(2, Frame);
        night.PickAndStart();
        if (wakeBots) night.WakeBots();
        return night;
    }

    /// <summary>Picks the night's cameras on the set-up screen, usable ones first, and presses play.</summary>
    public void PickAndStart()
    {
        var cc = Cc;
        for (int i = 0; cc.CountFreeCam < cc.CountCam && i < cc.OfficeView; i++)
        {
            if (cc.ActiveCam[i] == ControlCam.NotChosen) Press($"setup cam {i + 1}");
        }
        Press("play");
        if (cc.CameraSetScreen.ActiveSelf) throw new InvalidOperationException("the night did not start");
    }

    /// <summary>Switches every bot on as its spawner would, now.</summary>
    public void WakeBots()
    {
        foreach (var s in Runtime.Objects.FindAll<spawnbot>(includeInactive: true))
        {
            s.bot?.SetActive(true);
            s.SceneObject.SetActive(false);
        }
        Runtime.Step(Frame);
    }

    /// <summary>Bots walking now.</summary>
    public int WalkingBots => Runtime.Objects.FindAll<botcontroller>().Count(b => b.agent is { HasPath: true } || b.isActive);

    /// <summary>Presses a button by its object's name, then runs a frame.</summary>
    public void Press(string name)
    {
        var button = Runtime.Objects.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);
        if (!button.Press()) throw new InvalidOperationException($"button '{name}' could not be pressed");
        Runtime.Step(Frame);
    }
}
