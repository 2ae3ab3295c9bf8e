namespace NightShift.Platform;

/// <summary>A collider: a solid or trigger volume on an object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger { get; set; }
}
