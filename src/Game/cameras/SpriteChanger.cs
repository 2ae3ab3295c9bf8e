using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The looks of the camera buttons: the set-up screen's pick toggles and the camera map's highlight.
/// Reads and writes the availability codes and pick counters of the night controller.
/// </summary>
public sealed class SpriteChanger : Component
{
    private static readonly Color OutOfOrderGrey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The camera buttons' images, by camera index.</summary>
    public FillImage[] buttonImage = [];

    /// <summary>Picked on the set-up screen, or watched on the map.</summary>
    public Sprite? activeSprite;

    /// <summary>Usable but not watched on the map.</summary>
    public Sprite? inActiveSprite;

    /// <summary>Not picked.</summary>
    public Sprite? offSprite;

    /// <summary>The camera highlighted last on the map.</summary>
    public int CurrentActive;

    /// <summary>Mark shown while this button's camera is picked.</summary>
    public SceneObject? ActiveCam;

    private int countclick;

    /// <summary>The camera index this button stands for.</summary>
    public int n;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.Require(this, n >= 0 && n < buttonImage.Length && buttonImage[n] is not null, nameof(buttonImage),
            $"needs an image at index n = {n} (it has {buttonImage.Length})");
    }

    /// <summary>The button's look for a newly prepared night: grey when out of order, else not picked.</summary>
    public void StartC()
    {
        if (ControlCam.Instance.ActiveCam[n] == ControlCam.OutOfOrder) buttonImage[n].Color = OutOfOrderGrey;
        else buttonImage[n].Sprite = offSprite;
    }

    /// <summary>Picks or drops a camera on the set-up screen; out-of-order cameras and a full pick are refused.</summary>
    public void SwitchCam(int number)
    {
        var cc = ControlCam.Instance;
        // A click before the night controller has drawn tonight's cameras finds nothing to pick.
        if ((uint)n >= (uint)cc.ActiveCam.Length || (uint)number >= (uint)cc.ActiveCam.Length) return;
        if (cc.ActiveCam[n] == ControlCam.OutOfOrder) return;
        if (countclick % 2 == 0)
        {
            if (cc.CountFreeCam >= cc.CountCam) return;
            buttonImage[number].Sprite = activeSprite;
            cc.CountFreeCam++;
            cc.ActiveCam[number] = ControlCam.Usable;
            ActiveCam?.SetActive(true);
        }
        else
        {
            if (cc.CountFreeCam < 1) return;
            buttonImage[number].Sprite = offSprite;
            cc.CountFreeCam--;
            cc.ActiveCam[number] = ControlCam.NotChosen;
            ActiveCam?.SetActive(false);
        }
        countclick++;
    }

    /// <summary>Highlights a usable camera on the map and dims the one highlighted before.</summary>
    public void SetActive(int number)
    {
        var codes = ControlCam.Instance.ActiveCam;
        if (codes[number] != ControlCam.Usable) return;
        if (codes[CurrentActive] == ControlCam.Usable) buttonImage[CurrentActive].Sprite = inActiveSprite;
        buttonImage[number].Sprite = activeSprite;
        CurrentActive = number;
    }
}
