using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The three door buttons. Closing a second door reopens the one clicked before, so through the buttons
/// at most one door is closed; the pictures follow the click sequence.
/// </summary>
public sealed class DoorClick : Component
{
    /// <summary>Unused scene reference.</summary>
    public FillImage? currImage;

    /// <summary>Button picture of an open door.</summary>
    public Sprite? OpenD;

    /// <summary>Button picture of a closed door.</summary>
    public Sprite? CloseD;

    /// <summary>The door buttons' images: 0 left, 1 right, 2 third.</summary>
    public FillImage[] buttonImage = [];

    private int countClick;

    /// <summary>Door number of the previous click.</summary>
    public int CurrentActive;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.Require(this, buttonImage.Length >= 3 && !Array.Exists(buttonImage, image => image is null), nameof(buttonImage),
            $"needs three images (left, right, third), it has {buttonImage.Length}");
        SceneCheck.Require(this, CurrentActive is >= 0 and <= 2, nameof(CurrentActive), $"is {CurrentActive}, it must be a door number 0 to 2");
    }

    /// <summary>A click on door button <paramref name="number"/> (0 left, 1 right, 2 third).</summary>
    public void OnClick(int number)
    {
        if (number is < 0 or > 2)
            throw new ArgumentOutOfRangeException(nameof(number), number, "door numbers are 0 (left), 1 (right) and 2 (third)");
        var cc = ControlCam.Instance;
        Toggle(cc, number);
        if (cc.countdoor >= 2) Toggle(cc, CurrentActive);

        if (number == CurrentActive)
        {
            buttonImage[number].Sprite = countClick % 2 == 1 ? OpenD : CloseD;
        }
        else
        {
            buttonImage[CurrentActive].Sprite = OpenD;
            buttonImage[number].Sprite = CloseD;
        }
        CurrentActive = number;
        countClick++;
    }

    private static void Toggle(ControlCam cc, int door)
    {
        switch (door)
        {
            case 0: cc.openDoorL(); break;
            case 1: cc.openDoorR(); break;
            default: cc.openDoorV(); break;
        }
    }
}
