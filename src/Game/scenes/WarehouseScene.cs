using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The warehouse (build index 2): the building at night with the roaming monster, hiding props and hopping toys.</summary>
internal static class WarehouseScene
{
    /// <summary>Builds the scene into the runtime.</summary>
    public static void Build(Runtime runtime) => GameScene.BuildRoaming(runtime);
}
