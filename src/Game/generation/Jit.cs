using System.Runtime.CompilerServices;

namespace NightShift.Game;

/// <summary>
/// For per-pixel and per-sample code. Art and sound are made once at start-up, before tiered JIT would
/// have promoted that code, so it is compiled fully optimised from the first call.
/// </summary>
internal static class Jit
{
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
}
