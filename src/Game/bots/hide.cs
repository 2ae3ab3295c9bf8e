using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Makes an object vanish on the 8th frame after a camera's volume reaches it and, one time in ten, come back when it leaves.</summary>
public sealed class hide : Component
{
    /// <summary>The object that vanishes and comes back.</summary>
    public SceneObject? hidden;

    private bool hider;
    private int i;

    /// <summary>True while a camera's volume is inside this trigger.</summary>
    public bool IsWatched => hider;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Camera") hider = true;
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Camera") return;
        hider = false;
        i = 0;
        if (Random.Range(0, 10) >= 9) hidden?.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!hider) return;
        i++;
        if (i >= 8) hidden?.SetActive(false);
    }
}
