/*
 * Drives a ClockScript inside a simulated runtime and checks its hands, its tick events and its
 * logged errors. Fixture builds the scene: an optional fake local time, a clock object, the hands
 * as its children, and the script last. The tests then advance game time in frames and compare the
 * recorded ticks and hand rotations with values worked out by hand. Some tests assert straight
 * after construction, because the script reads its start time and finds its hands while it is
 * being added.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Atmosphere;

public class ClockScriptTests
{
    private sealed class Fixture
    {
        public readonly Runtime Runtime;
        public readonly ClockScript Clock;
        /// <summary>
        /// A hand left out of the hands argument stays null, so a test must not pass it to
        /// AssertTurned.
        /// </summary>
        public readonly Transform? Hour, Min, Sec;
        public readonly List<(int h, int m, int s)> Ticks = [];

        public Fixture(Action<ClockScript> configure, DateTime? localTime = null, string[]? hands = null)
        {
            Runtime = new Runtime();
            // The time source has to be in place before AddComponent below, since the clock sets
            // its hands from it without waiting for a frame.
            if (localTime is { } t) Runtime.Device.LocalTimeSource = () => t;
            var clock = new SceneObject(Runtime, "clock");
            hands ??= ["arrow_hour", "arrow_min", "arrow_sec"];
            Transform? Hand(string name) => hands.Contains(name) ? new SceneObject(Runtime, name, clock.Transform).Transform : null;
            Hour = Hand("arrow_hour");
            Min = Hand("arrow_min");
            Sec = Hand("arrow_sec");
            Clock = clock.AddComponent(configure);
            // Subscribed after the component is added, so Ticks holds what is raised by later
            // frames.
            Clock.OnTimeChanged += (h, m, s) => Ticks.Add((h, m, s));
        }
    }

    private static void AssertTurned(float degrees, Transform? hand)
    {
        // A rotation and its negated quaternion turn a hand the same way, so the absolute dot
        // product is compared. Whole turns therefore look alike: -360° passes for 0°. The limit of
        // 0.99999 lets through a difference of about half a degree.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        float dot = MathF.Abs(Quaternion.Dot(expected, hand!.LocalRotation));
        Assert.True(dot > 0.99999f, $"expected a turn of {degrees}° about y, got {hand.LocalRotation}");
    }

    /// <summary>
    /// Seconds and minutes turn the hand -6° each, hours -30° plus -0.5° per minute. For 14:25:40
    /// that gives 40 * -6 = -240, 25 * -6 = -150 and 14 * -30 - 12.5 = -432.5. The first row passes
    /// 17:05:44 but expects 9:30:00, which shows that local time is ignored when useRealTime is
    /// false.
    /// </summary>
    [Theory]
    // useRealTime, local time h:m:s, then the expected second, minute and hour hand turns.
    [InlineData(false, 17, 5, 44, 0f, -180f, -285f)]
    [InlineData(true, 9, 30, 0, 0f, -180f, -285f)]
    [InlineData(true, 14, 25, 40, -240f, -150f, -432.5f)]
    [InlineData(true, 0, 0, 59, -354f, 0f, 0f)]
    public void Hands_start_at_the_configured_or_local_time(bool useRealTime, int h, int m, int s, float sec, float min, float hour)
    {
        var f = new Fixture(c => c.useRealTime = useRealTime, new DateTime(2026, 3, 1, h, m, s, DateTimeKind.Local));

        AssertTurned(sec, f.Sec);
        AssertTurned(min, f.Min);
        AssertTurned(hour, f.Hour);
        Assert.Empty(f.Runtime.Log.Entries);
    }

    [Fact]
    public void An_afternoon_hour_puts_the_hour_hand_where_the_morning_hour_does()
    {
        // The two hours differ by 12 * 30 = 360°, a whole turn, so the rotations must match.
        var afternoon = new Fixture(_ => { }, new DateTime(2026, 3, 1, 14, 25, 40, DateTimeKind.Local));
        var morning = new Fixture(_ => { }, new DateTime(2026, 3, 1, 2, 25, 40, DateTimeKind.Local));

        Assert.True(MathF.Abs(Quaternion.Dot(afternoon.Hour!.LocalRotation, morning.Hour!.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_count_of_exactly_one_second_waits_for_the_next_frame()
    {
        // 0.25 s frames at twice the rate gather exactly 0.5, 1.0, 1.5.
        var f = new Fixture(c => { c.useRealTime = false; c.timeScale = 2f; });
        f.Runtime.Step(0.25);
        f.Runtime.Step(0.25);
        Assert.Empty(f.Ticks);

        // The count goes from 1.0 to 1.5, which passes one second and gives a single tick.
        f.Runtime.Step(0.25);
        Assert.Equal([(9, 30, 1)], f.Ticks);
        AssertTurned(-6f, f.Sec);
    }

    [Fact]
    public void A_fast_clock_ticks_several_times_in_one_frame_each_with_its_own_time()
    {
        var f = new Fixture(c => { c.useRealTime = false; c.timeScale = 100f; });
        // 0.125 s at a rate of 100 gathers 12.5 clock seconds: twelve ticks, with half a second
        // left over.
        f.Runtime.Step(0.125);

        Assert.Equal(Enumerable.Range(1, 12).Select(s => (9, 30, s)), f.Ticks);
        AssertTurned(-72f, f.Sec);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_zero_rate_or_a_paused_game_stops_the_clock(float clockRate, float platformTimeScale)
    {
        var f = new Fixture(c => { c.useRealTime = false; c.timeScale = clockRate; });
        f.Runtime.Time.TimeScale = platformTimeScale;
        f.Runtime.RunFrames(300);

        Assert.Empty(f.Ticks);
        AssertTurned(0f, f.Sec);
        AssertTurned(-180f, f.Min);
    }

    [Fact]
    public void One_tick_after_23_59_59_is_midnight_with_every_hand_turned()
    {
        var f = new Fixture(_ => { }, new DateTime(2026, 3, 1, 23, 59, 59, DateTimeKind.Local));
        AssertTurned(-354f, f.Min);
        // -29.5 - 690 = -719.5°, half a degree short of the two full turns expected at midnight.
        AssertTurned(-0.5f * 59 - 30f * 23, f.Hour);

        f.Runtime.RunUntil(() => f.Ticks.Count > 0, 120);

        Assert.Equal([(0, 0, 0)], f.Ticks);
        AssertTurned(0f, f.Sec);
        AssertTurned(-360f, f.Min);
        AssertTurned(-720f, f.Hour);
    }

    [Fact]
    public void Missing_hands_are_reported_in_order_and_the_clock_runs_on_without_them()
    {
        var f = new Fixture(c => { c.useRealTime = false; c.timeScale = 100f; }, hands: ["arrow_min"]);

        Assert.Equal(["Missing 'arrow_hour' object", "Missing 'arrow_sec' object"], f.Runtime.Log.Entries.Select(e => e.Text));
        Assert.All(f.Runtime.Log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));

        // Two clock minutes.
        Assert.True(f.Runtime.RunUntil(() => f.Ticks.Count >= 120, 100));
        Assert.Equal((9, 32), (f.Ticks[^1].h, f.Ticks[^1].m));
        AssertTurned(-180f - 12f, f.Min);
        Assert.Equal(2, f.Runtime.Log.Entries.Count);
    }

    [Fact]
    public void A_runaway_rate_is_reported_once_instead_of_hanging_the_frame()
    {
        // Taking whole seconds off an infinite count never brings it down, so a plain catch-up
        // loop would not end. Three frames are run to show that the error does not come back.
        var f = new Fixture(c => { c.useRealTime = false; c.timeScale = float.PositiveInfinity; });
        f.Runtime.RunFrames(3);

        Assert.Empty(f.Ticks);
        Assert.Equal(1, f.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
