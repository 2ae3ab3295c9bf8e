/*
 * Checks the phone's ringing and reward in a built night scene, plus three timed objects: the
 * reward notice, the ring sound's object and the energy notice. Each test makes its own
 * NightScene, sets energy or time scale by hand, then advances quarter-second frames with Run or
 * simulated time with RunSeconds. Results are read from played sounds, copied objects and active
 * flags, so exact frame counts matter.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Night;

public class PhoneTests
{
    /// <summary>
    /// The template carries the same name as its copies, so it is left out of the count.
    /// </summary>
    private static int Copies(NightScene s) => s.Rt.Objects.All.Count(o => o.Name == "reward" && o != s.RewardTemplate);

    [Fact]
    public void The_phone_stays_silent_above_half_and_rings_at_once_at_exactly_half()
    {
        var s = new NightScene();
        s.Energy.FillAmount = 0.5001f;
        s.RunSeconds(60);
        Assert.Empty(s.Played(s.Phone));

        s.Energy.FillAmount = 0.5f;
        s.Run(1);
        Assert.Equal(["phoneRing"], s.Played(s.Phone));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(19)]
    public void It_rings_again_after_the_whole_seconds_drawn_through_the_seeded_source(int delay)
    {
        var s = new NightScene();
        s.Energy.FillAmount = 0.3f;
        // Picks a seed whose first draw from the 10 to 20 range is the wanted delay, so the wait
        // after the first ring is known.
        s.Rt.Random.Reseed(Seeds.FirstDraw(10, 20, d => d == delay));

        s.Run(1);
        Assert.Single(s.Played(s.Phone));

        // Quarter-second frames: the timer reaches exactly 0, then goes below on the next frame.
        s.Run(delay * 4);
        // For a delay of 10, 40 frames make exactly 10 seconds; a timer at 0 has not yet rung.
        Assert.Single(s.Played(s.Phone));
        s.Run(1);
        Assert.Equal(2, s.Played(s.Phone).Count);
    }

    [Fact]
    public void The_reward_is_taken_once_per_scene_then_the_phone_falls_silent_for_good()
    {
        var s = new NightScene();
        s.Cc.Reward();
        Assert.Equal(0, Copies(s));

        s.Energy.FillAmount = 0.4f;
        s.Run(1);
        // Eight frames are 2 seconds, well short of the shortest tested delay of 10, so no new
        // phone check falls in between.
        s.Run(8);
        // Between rings the reward is still there.
        s.Cc.Reward();
        s.Cc.Reward();
        Assert.Equal(1, Copies(s));

        // The next phone check switches the office animator off.
        s.RunSeconds(20);
        Assert.False(s.Phone.Enabled);
        int rings = s.Played(s.Phone).Count;

        // A new night refills the energy; draining again does not bring the ring back.
        s.Cc.StartGame();
        s.Energy.FillAmount = 0.2f;
        s.RunSeconds(60);
        Assert.Equal(rings, s.Played(s.Phone).Count);
        s.Cc.Reward();
        Assert.Equal(1, Copies(s));
    }

    [Fact]
    public void The_phone_timer_stands_still_while_frozen_or_caught()
    {
        var s = new NightScene();
        s.Energy.FillAmount = 0.4f;
        s.Rt.Time.TimeScale = 0f;
        s.RunSeconds(5);
        Assert.Empty(s.Played(s.Phone));

        s.Rt.Time.TimeScale = 1f;
        s.Cc.gameMode = 10;
        s.RunSeconds(5);
        Assert.Empty(s.Played(s.Phone));
    }

    [Fact]
    public void Reward_notice_hides_four_seconds_after_the_first_call()
    {
        var s = new NightScene();

        s.Cc.RewardText();
        s.RunSeconds(3);
        s.Cc.RewardText();
        Assert.True(s.RewardNotice.ActiveSelf);
        // This makes 3.75 seconds since the first call. The next quarter reaches 4 and hides the
        // notice, so the second call did not extend it.
        s.RunSeconds(0.75);
        Assert.True(s.RewardNotice.ActiveSelf);
        s.RunSeconds(0.25);
        Assert.False(s.RewardNotice.ActiveSelf);

        s.RunSeconds(3);
        Assert.False(s.RewardNotice.ActiveSelf);
    }

    [Fact]
    public void Phonering_removes_its_object_when_its_clip_has_run()
    {
        var s = new NightScene();
        var ring = new SceneObject(s.Rt, "ring");
        var source = ring.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("ring", 3f);
        ring.AddComponent<phonering>();

        s.Run(1);
        Assert.Single(s.Sounds, x => x.source == source && !x.oneShot);
        s.Rt.Time.TimeScale = 0f;
        s.RunSeconds(10);
        Assert.False(ring.IsDestroyed);

        s.Rt.Time.TimeScale = 1f;
        // With the first frame, 2.75 scaled seconds have passed, short of the 3-second clip; one
        // more frame completes it.
        s.RunSeconds(2.5);
        Assert.False(ring.IsDestroyed);
        s.Run(1);
        Assert.True(ring.IsDestroyed);
    }

    [Fact]
    public void EnergyInfo_hides_two_seconds_after_each_show()
    {
        var s = new NightScene();
        var notice = new SceneObject(s.Rt, "notice");
        notice.AddComponent<enegryInfo>();

        s.RunSeconds(1.5);
        notice.SetActive(false);
        notice.SetActive(true);
        // That is 3.25 seconds since the first show but 1.75 since the second, so showing again
        // restarts the two seconds.
        s.RunSeconds(1.75);
        Assert.True(notice.ActiveSelf);
        s.Run(1);
        Assert.False(notice.ActiveSelf);
    }
}
