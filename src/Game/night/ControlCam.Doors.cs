using NightShift.Platform;

namespace NightShift.Game;

// Doors, lights and batteries.
public sealed partial class ControlCam
{
    /// <summary>Energy one battery puts back (two points on the percent display).</summary>
    public const float BatteryCharge = 0.02f;

    private const int NoMonsterLight = 20;

    /// <summary>Toggles the left door (opens it when closed, closes it when open).</summary>
    public void openDoorL() => closeL = ToggleDoor(closeL, doorLeft, "opendoorN3l", "closedoorN3l");

    /// <summary>Toggles the right door.</summary>
    public void openDoorR() => closeR = ToggleDoor(closeR, doorRight, "opendoorN3", "closedoorN3");

    /// <summary>Toggles the third door.</summary>
    public void openDoorV() => closeV = ToggleDoor(closeV, doorV, "opendoorN3r", "closedoorN3r");

    /// <summary>Plays the door's move, keeps the closed-door count in step and returns the new closed flag.</summary>
    private bool ToggleDoor(bool closed, StateAnimator animator, string openState, string closeState)
    {
        if (closed)
        {
            animator.Play(openState);
            countdoor--;
        }
        else
        {
            animator.Play(closeState);
            countdoor++;
        }
        return !closed;
    }

    /// <summary>True while the door of this number (0 left, 1 right, 2 third) is closed.</summary>
    internal bool IsDoorClosed(int door) => door switch
    {
        0 => closeL,
        1 => closeR,
        2 => closeV,
        _ => throw new ArgumentOutOfRangeException(nameof(door), door, "door numbers are 0 (left), 1 (right) and 2 (third)"),
    };

    /// <summary>Switches the flashlight on or off.</summary>
    public void flashlight() => countlight = countlight == 0 ? 1 : 0;

    /// <summary>Switches the spot light of the shown camera view.</summary>
    public void Light()
    {
        FindShownView();
        spot[k].SetActive(!spot[k].ActiveSelf);
    }

    /// <summary>A bot was noticed on the shown view: its spot light comes on unless the player had it on.</summary>
    public void MonsterLightOn()
    {
        FindShownView();
        if (spot[k].ActiveSelf)
        {
            _prevLightMonster = true;
        }
        else
        {
            spot[k].SetActive(true);
            _prevLightMonster = false;
            _monsterLightMode = k;
        }
    }

    /// <summary>Switches off the light a sighting switched on, if it belongs to the shown view.</summary>
    public void MonsterLightOff()
    {
        FindShownView();
        if (_monsterLightMode == k && !_prevLightMonster)
        {
            spot[_monsterLightMode].SetActive(false);
            _prevLightMonster = false;
            _monsterLightMode = NoMonsterLight;
        }
    }

    // The first view that is itself active; the last index when none is.
    private void FindShownView()
    {
        for (k = 0; k < JumpscareView; k++)
        {
            if (cam[k].ActiveSelf) return;
        }
    }

    /// <summary>Puts in a spare battery: a little energy back, one battery fewer in stock and in the store.</summary>
    public void InsertBattary()
    {
        if (batteryAmount <= 0) return;
        rEnergy.SetActive(true);
        batteryAmount--;
        energy.FillAmount += BatteryCharge;
        Runtime.Store.SetInt(SaveKeys.Battery, batteryAmount);
    }
}
