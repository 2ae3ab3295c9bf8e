using System.Reflection;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Where the hosts get their scene list: the game's own registration, <c>NightShift.Game.GameScenes.Register(Runtime)</c>,
/// once it exists, followed by the desktop demo scene (the window tests and benchmark open it by name).
/// Until the game registers its scenes, the demo scene stands at build index 0.
/// </summary>
public static class SceneSetup
{
    /// <summary>The game's registration, found by name so that it plugs in without a change here.</summary>
    public const string GameScenesType = "NightShift.Game.GameScenes";

    /// <summary>Registers every scene the hosts can open.</summary>
    public static void Register(Runtime runtime, TextWriter output)
    {
        var register = typeof(GameInfo).Assembly.GetType(GameScenesType)?
            .GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(Runtime)]);
        if (register is null)
        {
            output.WriteLine("Night Shift: the game's scenes are not registered yet; opening the desktop demo scene.");
        }
        else
        {
            try
            {
                register.Invoke(null, [runtime]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        DemoScene.Register(runtime, runtime.Scenes.Count);
    }
}
