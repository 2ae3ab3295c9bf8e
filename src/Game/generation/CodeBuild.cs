using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Which build of the game's code this is, for assets whose only recipe is that code (the pictures, the sounds).
/// The compiler gives every module an identifier that is a hash of what went into it (builds are deterministic),
/// so a rebuild of unchanged code keeps it and any change to the game or the runtime under it gives a new one;
/// the native build keeps the same identifiers.
/// </summary>
internal static class CodeBuild
{
    /// <summary>The build, as 16 hexadecimal digits.</summary>
    public static string Id { get; } = Of(typeof(CodeBuild).Assembly.ManifestModule.ModuleVersionId, typeof(Texture).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>The build of a game module and a runtime module.</summary>
    public static string Of(Guid game, Guid platform)
    {
        Span<byte> ids = stackalloc byte[32];
        game.TryWriteBytes(ids);
        platform.TryWriteBytes(ids[16..]);
        return Convert.ToHexStringLower(ContentHash.Of(ids))[..16];
    }
}
