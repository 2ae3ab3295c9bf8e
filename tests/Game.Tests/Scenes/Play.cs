using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

/// <summary>
/// A run of the real game with its three scenes registered, driven through the same buttons a player
/// presses. Frames are a tenth of a second so a whole night (10001 fixed steps) takes 2000 frames.
/// </summary>
internal sealed class Play
{
    public const double Frame = 0.1;

    public readonly Runtime Rt;

    public Play(int seed = 1, int? nightsPassed = null, string scene = "game", Action<Runtime>? setup = null)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = seed });
        if (nightsPassed is { } n) Rt.Store.SetInt(SaveKeys.GameMode, n);
        setup?.Invoke(Rt);
        GameScenes.Register(Rt);
        Rt.Scenes.LoadNow(scene);
        Run(2);
    }

    public ControlCam Cc => ControlCam.Instance;

    public GameManager Gm => GameManager.Instance!;

    public void Run(int frames) => Rt.RunFrames(frames, Frame);

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Rt.Step(Frame);
        }
        return condition();
    }

    /// <summary>The button on an object of this name (active or not).</summary>
    public Button Button(string name) =>
        Rt.Objects.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>Presses a button as a click would, then runs a frame.</summary>
    public void Press(string name)
    {
        Assert.True(Button(name).Press(), $"button '{name}' could not be pressed");
        Run(1);
    }

    public SceneObject Object(string name) =>
        Rt.Objects.All.First(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Picks the night's cameras on the set-up screen, usable ones first, and starts the clock.</summary>
    public void PickAndStart()
    {
        var cc = Cc;
        for (int i = 0; cc.CountFreeCam < cc.CountCam && i < cc.cam.Length - 2; i++)
        {
            if (cc.ActiveCam[i] != 2 && cc.ActiveCam[i] != 0) Press($"setup cam {i + 1}");
        }
        Assert.Equal(cc.CountCam, cc.CountFreeCam);
        Press("play");
        Assert.False(cc.CameraSetScreen.ActiveSelf);
    }

    /// <summary>Keeps the bots asleep, for tests about the clock and the screens.</summary>
    public void NoBots()
    {
        foreach (var s in Rt.Objects.FindAll<spawnbot>(includeInactive: true)) s.SceneObject.SetActive(false);
        foreach (var b in Rt.Objects.FindAll<botcontroller>(includeInactive: true)) b.SceneObject.SetActive(false);
    }

    public IEnumerable<LogEntry> Problems => Rt.Log.Entries.Where(e => e.Level == LogLevel.Error);
}
