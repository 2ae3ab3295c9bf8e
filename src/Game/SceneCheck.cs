using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The one-line error a component writes when its scene leaves a field short. Components check once,
/// when the scene starts, and then skip the step that the missing content would break.
/// </summary>
internal static class SceneCheck
{
    /// <summary>Writes the error for a field of a component and returns false, so checks read as conditions.</summary>
    public static bool Fail(Component component, string field, string problem)
    {
        component.Runtime.Log.Error($"{component.GetType().Name} on '{component.Name}': field '{field}' {problem}");
        return false;
    }

    /// <summary>True when an array has at least the given number of set entries at its start; otherwise writes the error.</summary>
    public static bool AtLeast<T>(Component component, string field, T?[]? array, int count) where T : class
    {
        if (array is null || array.Length < count)
            return Fail(component, field, $"needs at least {count} entries, has {array?.Length ?? 0}");
        for (int i = 0; i < count; i++)
        {
            if (array[i] is null) return Fail(component, field, $"has no entry at index {i}");
        }
        return true;
    }
}
