/*
 * Throws an ArgumentException naming the bad setting, so a setter that checks before it assigns
 * keeps its old value.
 */
using System.Numerics;

namespace NightShift.Platform;

/// <summary>The one-line errors of bad navigation settings.</summary>
internal static class NavigationChecks
{
    public static void Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be a finite vector, not {v}", name);
    }

    public static void NonNegative(Vector3 v, string name)
    {
        // Must come first: NaN would pass the sign tests below, as comparing it is false.
        Finite(v, name);
        if (v.X < 0 || v.Y < 0 || v.Z < 0)
            throw new ArgumentException($"{name} must not have a negative side, not {v}", name);
    }

    public static void NonNegative(float v, string name)
    {
        // The negated test also catches NaN, which v < 0 would let through.
        if (!(v >= 0) || float.IsPositiveInfinity(v))
            throw new ArgumentException($"{name} must be a finite number of 0 or more, not {v}", name);
    }

    public static void Positive(float v, string name)
    {
        // Zero fails here too, unlike in NonNegative.
        if (!(v > 0) || float.IsPositiveInfinity(v))
            throw new ArgumentException($"{name} must be a finite number above 0, not {v}", name);
    }
}
