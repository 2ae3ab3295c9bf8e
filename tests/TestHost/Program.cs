namespace NightShift.Desktop;

/// <summary>The desktop program's command line with the demo scene among the scenes.</summary>
public static class TestHostProgram
{
    /// <summary>Parses the command line and runs the chosen host.</summary>
    public static int Main(string[] args) => CommandLine.Run(args, Console.Out, Console.Error, new DemoHooks());
}

/// <summary>Adds the demo scene after the game's scenes.</summary>
public sealed class DemoHooks : HostHooks
{
    /// <inheritdoc/>
    public override void RegisterScenes(Platform.Runtime runtime) => DemoScene.Register(runtime, runtime.Scenes.Count);
}
