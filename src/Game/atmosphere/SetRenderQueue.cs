using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Fixes the drawing order of the object's shared materials on its first frame. The materials are
/// shared, so every object that uses them is drawn in the new order too.
/// </summary>
public class SetRenderQueue : Component
{
    private const int LowestQueue = 0;
    private const int HighestQueue = 5000;

    /// <summary>Drawing-order number for the first shared material (lower is drawn first).</summary>
    public int queue = 1;

    /// <summary>Drawing-order numbers for the shared materials by index; without them nothing changes.</summary>
    public int[]? queues;

    protected override void OnStart()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.SharedMaterial is not { } first || queues is null) return;

        Apply(first, queue, nameof(queue));
        var materials = renderer.SharedMaterials;
        for (int i = 0; i < queues.Length && i < materials.Length; i++) Apply(materials[i], queues[i], $"{nameof(queues)}[{i}]");
    }

    private void Apply(Material? material, int value, string field)
    {
        if (material is null) return;
        if (value is < LowestQueue or > HighestQueue)
        {
            SceneCheck.Fail(this, field, $"holds render queue {value}, outside {LowestQueue} to {HighestQueue}; material '{material.Name}' keeps {material.RenderQueue}");
            return;
        }
        material.RenderQueue = value;
    }
}
