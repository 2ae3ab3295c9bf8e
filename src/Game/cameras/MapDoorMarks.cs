using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The office's three doors on the camera map, drawn as they stand: a red bar across the doorway when shut,
/// a short grey leaf at its hinge when open, so the shape tells as well as the colour.
/// </summary>
public sealed class MapDoorMarks : Component
{
    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <summary>The shut marks of the left, right and third door.</summary>
    public SceneObject[] shut = [];

    /// <summary>The open marks of the left, right and third door.</summary>
    public SceneObject[] open = [];

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (controlCam is null) throw new InvalidOperationException($"MapDoorMarks on '{Name}': field 'controlCam' is not set");
        if (shut.Length != 3 || open.Length != 3) throw new InvalidOperationException($"MapDoorMarks on '{Name}': needs three shut and three open marks");
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        for (int door = 0; door < 3; door++)
        {
            bool closed = controlCam.IsDoorClosed(door);
            if (shut[door].ActiveSelf != closed) shut[door].SetActive(closed);
            if (open[door].ActiveSelf == closed) open[door].SetActive(!closed);
        }
    }
}
