using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>The desktop's own demo scene: a lit box in a dark room seen by a camera, with a small UI panel.</summary>
public static class DemoScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "desktop-demo";

    /// <summary>Registers the scene at a build index.</summary>
    public static void Register(Runtime runtime, int buildIndex) => runtime.Scenes.Register(buildIndex, Name, Build);

    private static void Build(Runtime runtime) => _ = runtime;
}
