/*
 * Checks how the bots, the office doors and the navigation act on one another in the running game
 * scene. Three of the tests start from a shared helper that parks the hare, still inactive, in its
 * last zone outside the west door; the test then sets the door and wakes the hare. The other two
 * ask the navigation for paths directly and need no started night.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

public sealed class BotDoorTests
{
    private static (Play play, SceneObject hare) HareAtTheWestDoor()
    {
        var play = new Play();
        // The bots go to sleep before the clock starts, so none can move while the cameras are
        // picked; the search below must therefore include inactive objects.
        play.NoBots();
        play.PickAndStart();
        var hare = play.Rt.Objects.FindAll<botcontroller>(includeInactive: true).Single(b => b.Model == BotModel.Hare);
        hare.CurZone = hare.WPzone.Length - 1;
        hare.Transform.Position = new Vector3(-4.4f, GameScene.BotCenter, 4.3f);
        return (play, hare.SceneObject);
    }

    [Fact]
    public void A_bot_that_reaches_an_open_door_walks_in_and_attacks()
    {
        var (play, hare) = HareAtTheWestDoor();
        hare.SetActive(true);

        Assert.True(play.RunUntil(() => !hare.ActiveSelf, 1500), "the hare should have walked into the office");
        var scare = play.Cc.cam[^1].GetComponent<screamer>()!;
        Assert.True(scare.HareHead!.ActiveSelf);
        // Scaled time already stands here, so the jumpscare has to reach the lose screen without
        // it.
        Assert.Equal(0f, play.Rt.Time.TimeScale);
        Assert.True(play.RunUntil(() => play.Cc.Lose.ActiveInHierarchy, 260));
    }

    [Fact]
    public void A_bot_at_a_closed_door_waits_outside_until_it_opens()
    {
        var (play, hare) = HareAtTheWestDoor();
        play.Press("door left");
        Assert.True(play.Cc.IsDoorClosed(0));
        play.Run(10);
        hare.SetActive(true);

        play.Run(1500);
        Assert.True(hare.ActiveSelf);
        Assert.False(play.Cc.Lose.ActiveInHierarchy);
        // The hare was placed at x -4.4 and the office lies towards larger x, so staying below
        // -3.1 means it has not come through the doorway.
        Assert.True(hare.Transform.Position.X < -3.1f, $"the hare stands at {hare.Transform.Position}, inside the office");

        play.Press("door left");
        Assert.True(play.RunUntil(() => !hare.ActiveSelf, 1500), "with the door open the hare should come in");
    }

    [Fact]
    public void A_shut_door_leaves_no_way_round_to_the_pad_behind_it()
    {
        var play = new Play();
        play.Press("door left");
        play.Run(10);
        var status = play.Rt.Navigation.CalculatePath(new Vector3(0f, 0f, 17f), new Vector3(-2.25f, 0f, 4.3f), [], 0.35f);
        Assert.Equal(NavigationPathStatus.Partial, status);
        // The mirrored point at x 2.25 is the control: the same start and radius give a complete
        // path there, so the partial one comes from the shut door.
        Assert.Equal(NavigationPathStatus.Complete, play.Rt.Navigation.CalculatePath(new Vector3(0f, 0f, 17f), new Vector3(2.25f, 0f, 4.3f), [], 0.35f));
    }

    [Fact]
    public void The_flashlight_on_a_door_pushes_a_bot_back_a_zone()
    {
        var (play, hare) = HareAtTheWestDoor();
        hare.SetActive(true);
        var bot = hare.GetComponent<botcontroller>()!;
        int last = bot.CurZone;
        play.Press("flashlight");
        play.Run(3);
        Assert.Equal(last - 1, bot.CurZone);
        Assert.True(bot.InRetreat);
    }

    [Fact]
    public void Every_waypoint_is_reached_from_the_stage_while_the_doors_are_open()
    {
        var play = new Play();
        play.Run(10);
        var corners = new List<Vector3>();
        foreach (var plan in GameScene.BotPlans)
        {
            foreach (var zone in plan.Route)
            {
                // Single throws if a route names a zone that is missing or defined twice.
                foreach (var point in GameScene.ZonePoints.Single(z => z.Name == zone).Points)
                {
                    var status = play.Rt.Navigation.CalculatePath(plan.Start, point, corners, 0.35f);
                    Assert.True(status == NavigationPathStatus.Complete, $"{plan.Model}: no way from the stage to {zone} {point} ({status})");
                }
            }
        }
    }
}
