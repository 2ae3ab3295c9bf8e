using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// How a component meets a broken scene, the one policy for every component and scene builder.
/// A scene is authored content, so a limit it breaks (a field not set, a table too short, a part missing
/// from an object) is a configuration fault. Each component checks the limits it relies on once, as it
/// comes up, and reports a broken one in one line naming the component, its object and the field:
/// <c>Type on 'object': field 'field' problem</c>. What follows depends on what the fault breaks:
/// <list type="bullet">
/// <item>one step the component can leave out (a button's look, a bot's next waypoint, a caption):
/// <see cref="Fail"/> writes the line to the log as an error and the component plays on without that step;</item>
/// <item>the component itself, because every step reads the field: <see cref="Require"/> throws the line
/// as an <see cref="InvalidOperationException"/>, so the scene never comes up half-built.</item>
/// </list>
/// Only this class words the line; the one exception is a diagnostic whose fixed text the game has
/// always written (the wall clock's missing hands).
/// </summary>
internal static class SceneCheck
{
    /// <summary>The one line that names a broken field of a component.</summary>
    public static string Message(Component component, string field, string problem) =>
        $"{component.GetType().Name} on '{component.Name}': field '{field}' {problem}";

    /// <summary>Writes the error for a field of a component and returns false, so checks read as conditions.</summary>
    public static bool Fail(Component component, string field, string problem)
    {
        component.Runtime.Log.Error(Message(component, field, problem));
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

    /// <summary>Stops the scene with the error for a field when a limit the component cannot run without does not hold.</summary>
    public static void Require(Component component, bool holds, string field, string problem)
    {
        if (!holds) throw new InvalidOperationException(Message(component, field, problem));
    }

    /// <summary>Stops the scene when a reference the component cannot run without is not set.</summary>
    public static void RequireSet(Component component, object? value, string field) =>
        Require(component, value is not null, field, "is not set");
}
