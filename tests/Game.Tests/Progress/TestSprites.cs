using NightShift.Platform;

namespace NightShift.Game.Tests.Progress;

internal static class TestSprites
{
    /// <summary>A one-pixel sprite known by its name.</summary>
    public static Sprite S(string name) => Sprite.Solid(name, 1, 1, Color.White);
}
