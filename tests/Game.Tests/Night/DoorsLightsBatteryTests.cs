/*
 * Checks the things a player switches by hand: the three doors, the flashlight, the spot light of
 * the shown view and the spare batteries. The tests call the controller directly, except where
 * door buttons are clicked through a DoorClick component, which adds the one-door limit and the
 * button pictures. Doors are judged by IsDoorClosed, countdoor and the animator states entered,
 * lights by the active flag of each spot. Label texts change when a frame runs, not when a method
 * is called.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Night;

public class DoorsLightsBatteryTests
{
    /// <summary>
    /// Adds a DoorClick to a finished scene. It needs one image per door, and the fields are filled
    /// in the AddComponent callback because the component checks them while it is being added.
    /// </summary>
    private static (NightScene scene, DoorClick buttons, FillImage[] images) WithDoorButtons()
    {
        var s = new NightScene();
        var images = Enumerable.Range(0, 3).Select(i => new SceneObject(s.Rt, $"door button {i}").AddComponent<FillImage>()).ToArray();
        var buttons = new SceneObject(s.Rt, "doors").AddComponent<DoorClick>(d =>
        {
            d.OpenD = Sprites.Open;
            d.CloseD = Sprites.Closed;
            d.buttonImage = images;
            d.CurrentActive = 0;
        });
        return (s, buttons, images);
    }

    [Fact]
    public void Door_buttons_keep_at_most_one_door_closed_and_pictures_follow_the_clicks()
    {
        var (s, buttons, images) = WithDoorButtons();
        // The first frame already opened each door and recorded that state, so the lists are
        // emptied to hold the clicks alone.
        s.Played(s.DoorLeft).Clear();
        s.Played(s.DoorRight).Clear();

        buttons.OnClick(0);
        Assert.True(s.Cc.IsDoorClosed(0));
        Assert.Equal(1, s.Cc.countdoor);
        Assert.Same(Sprites.Closed, images[0].Sprite);

        // Closing the right door reopens the left one.
        buttons.OnClick(1);
        Assert.False(s.Cc.IsDoorClosed(0));
        Assert.True(s.Cc.IsDoorClosed(1));
        Assert.Equal(1, s.Cc.countdoor);
        Assert.Same(Sprites.Open, images[0].Sprite);
        Assert.Same(Sprites.Closed, images[1].Sprite);

        // Its own button again opens it, but the picture goes by the (even) click count.
        buttons.OnClick(1);
        Assert.False(s.Cc.IsDoorClosed(1));
        Assert.Equal(0, s.Cc.countdoor);
        Assert.Same(Sprites.Closed, images[1].Sprite);

        Assert.Equal(["closedoorN3l", "opendoorN3l"], s.Played(s.DoorLeft));
        Assert.Equal(["closedoorN3", "opendoorN3"], s.Played(s.DoorRight));
    }

    [Fact]
    public void Third_door_plays_its_own_states()
    {
        var s = new NightScene();
        s.Played(s.DoorThird).Clear();

        // Despite its name the method toggles: the first call closes the open door, the second
        // opens it again.
        s.Cc.openDoorV();
        s.Cc.openDoorV();

        Assert.Equal(["closedoorN3r", "opendoorN3r"], s.Played(s.DoorThird));
        Assert.Equal(0, s.Cc.countdoor);
    }

    [Fact]
    public void Door_button_faults_are_named()
    {
        var s = new NightScene();

        // One image is given where three doors need one each; the error comes out of AddComponent
        // itself and names the component, its object and the field.
        var setup = Assert.Throws<InvalidOperationException>(() =>
            new SceneObject(s.Rt, "doors").AddComponent<DoorClick>(d => d.buttonImage = [new SceneObject(s.Rt, "b").AddComponent<FillImage>()]));
        Assert.StartsWith("DoorClick on 'doors': field 'buttonImage'", setup.Message);
    }

    [Fact]
    public void Flashlight_toggles_and_any_other_value_switches_it_off()
    {
        var s = new NightScene();

        s.Cc.flashlight();
        Assert.Equal(1, s.Cc.countlight);
        s.Cc.flashlight();
        Assert.Equal(0, s.Cc.countlight);
        // The toggle turns 0 into 1 and other values into 0, so an odd value such as 5 ends up as
        // off, not as a state of its own.
        s.Cc.countlight = 5;
        s.Cc.flashlight();
        Assert.Equal(0, s.Cc.countlight);
    }

    [Fact]
    public void Monster_light_goes_off_when_leaving_for_a_camera_other_than_camera_zero()
    {
        var s = new NightScene(cameras: 3, pick: [0, 1, 2]);

        s.Cc.Cam(1);
        // The light belongs to the view shown at the time of the call, here spot 1, and the next
        // Cam call decides whether it goes off.
        s.Cc.MonsterLightOn();
        Assert.True(s.Spots[1].ActiveSelf);
        s.Cc.Cam(2);
        Assert.False(s.Spots[1].ActiveSelf);

        // Camera 0 is already shown at every check on the way, so the light at 2 stays.
        s.Cc.MonsterLightOn();
        s.Cc.Cam(0);
        Assert.True(s.Spots[2].ActiveSelf);
    }

    [Fact]
    public void A_light_the_player_had_on_or_a_second_sighting_stays_on()
    {
        var s = new NightScene(cameras: 3, pick: [0, 1, 2]);

        s.Cc.Cam(1);
        // The player's own light is on before the sighting, so leaving the view must not take it
        // away.
        s.Cc.Light();
        s.Cc.MonsterLightOn();
        s.Cc.Cam(2);
        Assert.True(s.Spots[1].ActiveSelf);

        // Two sightings on the same view, with no camera change between them, cancel the
        // switch-off on leaving.
        s.Cc.MonsterLightOn();
        s.Cc.MonsterLightOn();
        s.Cc.Cam(1);
        Assert.True(s.Spots[2].ActiveSelf);
    }

    [Fact]
    public void Light_with_no_view_shown_switches_the_last_index()
    {
        var s = new NightScene();
        // With each view off there is no shown index to find, and the light used is the one at the
        // last index, 4 of 0 to 4 here, which belongs to the jumpscare view.
        foreach (var v in s.Views) v.SetActive(false);

        s.Cc.Light();

        Assert.Equal([s.Jumpscare], Enumerable.Range(0, s.Spots.Length).Where(i => s.Spots[i].ActiveSelf));
    }

    [Fact]
    public void A_battery_puts_back_two_points_and_is_stored()
    {
        var s = new NightScene(batteries: 3);
        s.Energy.FillAmount = 0.5f;

        s.Cc.InsertBattary();

        Assert.Equal(2, s.Cc.batteryAmount);
        Assert.Equal(2, s.Rt.Store.GetInt(SaveKeys.Battery));
        // Two points are two units of deltaEnergy: 0.5 + 2 × 0.01 = 0.52.
        Assert.Equal(0.52f, s.Energy.FillAmount, 1e-6f);
        Assert.True(s.BatteryNotice.ActiveSelf);
        // The label is written by the frame update, so one frame has to pass before it shows the
        // new stock.
        s.Run(1);
        Assert.Equal("2/5", s.BatteryLabel.Text);

        // Full energy is lost to the clamp.
        s.Energy.FillAmount = 0.99f;
        s.Cc.InsertBattary();
        Assert.Equal(1f, s.Energy.FillAmount);
        Assert.Equal(1, s.Rt.Store.GetInt(SaveKeys.Battery));
    }

    [Fact]
    public void No_battery_in_stock_changes_nothing()
    {
        var s = new NightScene(batteries: 0);
        s.Energy.FillAmount = 0.5f;

        s.Cc.InsertBattary();

        Assert.Equal(0.5f, s.Energy.FillAmount);
        Assert.False(s.BatteryNotice.ActiveSelf);
        // The scene stored 0 beforehand; the default of -1 would show up if the key had been
        // removed.
        Assert.Equal(0, s.Rt.Store.GetInt(SaveKeys.Battery, -1));
    }
}
