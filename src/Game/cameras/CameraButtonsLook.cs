using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Draws the camera buttons from the controller's availability codes every frame, so a camera's button
/// always tells the truth: picked or usable, not picked, out of order, and (on the map) the one watched.
/// An out-of-order button keeps the look the set-up gave it (grey, its sprite as it was); its broken-camera
/// mark is a child object of its own.
/// </summary>
public sealed class CameraButtonsLook : Component
{
    /// <summary>The button images by camera index.</summary>
    public FillImage[] images = [];

    /// <summary>The camera map whose highlight is shown; none on the set-up screen.</summary>
    public SpriteChanger? map;

    /// <summary>Pictures: usable (picked), watched, not picked.</summary>
    public Sprite? usable, watched, off;

    /// <summary>Marks shown on a camera while it is out of order, by camera index (a picture and a word, so the state never rests on colour); empty for none.</summary>
    public SceneObject?[] brokenMarks = [];

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.Require(this, Array.IndexOf(images, null) < 0, nameof(images), "has an empty entry");
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        var codes = ControlCam.Instance.ActiveCam;
        for (int i = 0; i < images.Length && i < codes.Length; i++)
        {
            int code = codes[i];
            var image = images[i];
            if (i < brokenMarks.Length && brokenMarks[i] is { } mark && mark.ActiveSelf != (code == ControlCam.OutOfOrder)) mark.SetActive(code == ControlCam.OutOfOrder);
            if (code == ControlCam.OutOfOrder) continue;
            image.Sprite = code switch
            {
                ControlCam.Usable when map is not null && map.CurrentActive == i && ControlCam.Instance.activCam == i => watched,
                ControlCam.Usable => usable,
                _ => off,
            };
        }
    }
}
