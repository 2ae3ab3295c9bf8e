/*
 * Checks the texts that explain the game: the hints of night 1 and the sentence on the lose
 * screen. Each run sets up a cause, such as opening the monitor, low power or a hare at the door,
 * then reads the hint that is showing or the label. Some tests build several games in turn; these
 * share the static controller instance behind Cc, so the checks on one run finish before the next
 * is built.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

/// <summary>What the first night teaches and what the lose screen says.</summary>
public sealed class TeachingTests
{
    private static NightHints Hints(Play play) => play.Rt.Objects.FindFirst<NightHints>()!;

    [Fact]
    public void Night_one_hints_come_when_they_matter_once_each_and_not_at_all_when_switched_off()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        play.Run(2);
        Assert.Null(Hints(play).Showing);

        play.Press("monitor");
        Assert.Equal(NightHints.Hint.FirstCamera, Hints(play).Showing);
        Assert.True(play.Object("hint").ActiveSelf);
        // It waits while the night is paused, and goes after its time.
        play.Press("office");
        play.Cc.energy.FillAmount = 0.45f;
        play.Run(1);
        // The first hint has to run out before the power hint takes its place, hence the long
        // limit of 600 frames, or 60 seconds.
        Assert.True(play.RunUntil(() => Hints(play).Showing == NightHints.Hint.Power, 60 * 10));
        int seen = PlayerSettings.Of(play.Rt).Settings.HintsSeen;
        // HintsSeen holds one bit per hint, at the position of its enum value; masking with both
        // ignores any other hint that was seen.
        int both = (1 << (int)NightHints.Hint.FirstCamera) | (1 << (int)NightHints.Hint.Power);
        Assert.Equal(both, seen & both);

        // A second night 1 in the same run shows neither again.
        var again = new Play();
        // A new Play has its own settings, so the mask from the first run is handed over before
        // the night starts.
        PlayerSettings.Of(again.Rt).Update(s => s.HintsSeen = seen);
        again.NoBots();
        again.PickAndStart();
        again.Press("monitor");
        again.Run(2);
        Assert.Null(Hints(again).Showing);

        var off = new Play();
        PlayerSettings.Of(off.Rt).Update(s => s.Hints = false);
        off.NoBots();
        off.PickAndStart();
        off.Press("monitor");
        off.Run(2);
        Assert.Null(Hints(off).Showing);
    }

    [Fact]
    public void Later_nights_show_no_hints()
    {
        var play = new Play(nightsPassed: 2);
        play.NoBots();
        play.PickAndStart();
        play.Press("monitor");
        play.Run(2);
        Assert.Null(Hints(play).Showing);
    }

    [Fact]
    public void The_lose_screen_says_the_power_ran_out_or_which_bot_came_in()
    {
        var power = new Play();
        power.NoBots();
        power.PickAndStart();
        power.Cc.energy.FillAmount = 0f;
        Assert.True(power.RunUntil(() => power.Cc.Lose.ActiveInHierarchy, 260));
        Assert.Equal("The power ran out. In the dark, something came in.", power.Object("caught 2").GetComponent<TextLabel>()!.Text);

        var bot = new Play();
        bot.NoBots();
        bot.PickAndStart();
        var hare = bot.Rt.Objects.FindAll<botcontroller>(includeInactive: true).Single(b => b.Model == BotModel.Hare);
        hare.CurZone = hare.WPzone.Length - 1;
        hare.Transform.Position = new Vector3(-4.4f, GameScene.BotCenter, 4.3f);
        hare.SceneObject.SetActive(true);
        bot.Run(2);
        Assert.Equal(NightHints.Hint.BotAtDoor, Hints(bot).Showing);
        // The 1800 frames, or 180 seconds, cover the walk into the office as well as the
        // jumpscare.
        Assert.True(bot.RunUntil(() => bot.Cc.Lose.ActiveInHierarchy, 1800));
        Assert.Equal("The hare got into the office.", bot.Object("caught 2").GetComponent<TextLabel>()!.Text);
    }
}
