using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Makes one copy of a template object when created, where the template stands, with no parent.</summary>
public sealed class initiate : Component
{
    /// <summary>The object to copy.</summary>
    public SceneObject? prefab;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (prefab is null)
        {
            SceneCheck.Fail(this, nameof(prefab), "is not set");
            return;
        }
        SceneObject.Instantiate(prefab, prefab.Transform.Position, prefab.Transform.Rotation);
    }
}
