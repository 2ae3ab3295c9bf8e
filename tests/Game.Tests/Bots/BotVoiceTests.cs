/*
 * Runs a whole night through Play and listens to the BotVoice on a bot. Held starts the night and
 * freezes one bot's rules, Walk then moves that bot along a line, and Heard records the one-shots
 * its two sources start meanwhile. The tests judge those records by pan, level, clip and spacing
 * in time. The door test leaves the controller running instead, because the bot has to reach the
 * waiting state by its own rules.
 */
using System.Numerics;
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Bots;

/// <summary>What a player hears of a bot in the building: where it is, how near, how it walks, what it does at a shut door.</summary>
public sealed class BotVoiceTests
{
    /// <summary>A night under way with one bot switched on and its rules held, so the test alone moves it.</summary>
    private static (Play Play, botcontroller Bot, BotVoice Voice) Held(BotModel model, Action<Play>? before = null)
    {
        // The callback runs once the night has started but before the bot is switched on.
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        before?.Invoke(play);
        // Inactive objects are included because the bots were switched off above, and Single fails
        // the test unless exactly one bot has the model.
        var bot = play.Rt.Objects.FindAll<botcontroller>(includeInactive: true).Single(b => b.Model == model);
        bot.SceneObject.SetActive(true);
        // With the controller disabled nothing else moves the bot or updates isActive, so the flag
        // is set by hand to mark it as walking.
        bot.Enabled = false;
        bot.isActive = true;
        return (play, bot, bot.GetComponentInChildren<BotVoice>()!);
    }

    /// <summary>The one-shots the bot's two sources start while <paramref name="run"/> goes on: clip, scale, pan, level, time.</summary>
    private static List<(string Clip, float Scale, float Pan, float Volume, float At)> Heard(Play play, BotVoice voice, Action run)
    {
        var heard = new List<(string, float, float, float, float)>();
        void OnPlayed(AudioVoice v)
        {
            // Other sources in the building play too, so voices are matched by source. Unscaled
            // time is stored, which keeps running while the game is paused.
            if (v.Source == voice.steps || v.Source == voice.knocks) heard.Add((v.Clip.Name, v.VolumeScale, v.Pan, v.Volume, play.Rt.Time.UnscaledTime));
        }
        play.Rt.Audio.Played += OnPlayed;
        run();
        // Unsubscribed before returning, so sounds from later steps do not end up in a list the
        // test is already reading.
        play.Rt.Audio.Played -= OnPlayed;
        return heard;
    }

    /// <summary>Walks the bot from one point to another at a speed in metres a second, a frame at a time.</summary>
    private static void Walk(Play play, botcontroller bot, Vector3 from, Vector3 to, float speed)
    {
        // Rounded up, so the real speed is never above the one asked for. At 0.1 s a frame, 8 m at
        // 1.2 m/s takes 66.7 and so 67 frames; the loop places the bot 68 times, as both ends
        // count.
        int frames = (int)MathF.Ceiling(Vector3.Distance(from, to) / (speed * (float)Play.Frame));
        for (int i = 0; i <= frames; i++)
        {
            // The height is replaced by the bot's centre height, so the Y of the two points has no
            // effect. Warp places the bot directly, which leaves the pace to this loop and not to
            // path finding.
            bot.agent!.Warp(Vector3.Lerp(from, to, (float)i / frames) with { Y = GameScene.BotCenter });
            play.Run(1);
        }
    }

    private static bool IsStep(string clip) => SoundNames.Strides.Contains(clip);

    [Theory]
    [InlineData(-4.5f, -1)]
    [InlineData(4.5f, 1)]
    [InlineData(0f, 0)]
    public void Steps_come_from_the_bots_side_and_grow_louder_as_it_nears(float x, int side)
    {
        var (play, bot, voice) = Held(BotModel.Hare);
        // The bot passes from z = 13 to z = 5 at a fixed x, so the side stays the same while the
        // distance shrinks.
        var heard = Heard(play, voice, () => Walk(play, bot, new Vector3(x, 0f, 13f), new Vector3(x, 0f, 5f), 1.2f));
        var steps = heard.Where(h => IsStep(h.Clip)).ToList();
        Assert.True(steps.Count >= 8, $"{steps.Count} steps over 8 m");
        foreach (var s in steps)
        {
            // Towards its side, never so far that the other ear hears nothing.
            if (side == 0) Assert.InRange(s.Pan, -0.1f, 0.1f);
            else Assert.InRange(s.Pan * side, 0.5f, 0.95f);
        }
        // Steps vary in level from one to the next, so three are averaged at each end. Volume is
        // compared here, not the scale given to the one-shot.
        float first = steps.Take(3).Average(s => s.Volume), last = steps.TakeLast(3).Average(s => s.Volume);
        Assert.True(last > first * 3f, $"far steps at {first:0.000}, near ones at {last:0.000}");
    }

    [Fact]
    public void A_walk_is_made_of_steps_that_never_repeat_in_sound_or_time()
    {
        var (play, bot, voice) = Held(BotModel.Bear);
        // Back and forth along the east hall for most of a minute at the first night's pace.
        var heard = Heard(play, voice, () =>
        {
            // Eight legs of 6 m at 1 m/s make the 48 s named in the message below.
            for (int i = 0; i < 4; i++)
            {
                Walk(play, bot, new Vector3(4.5f, 0f, 11f), new Vector3(4.5f, 0f, 5f), 1f);
                Walk(play, bot, new Vector3(4.5f, 0f, 5f), new Vector3(4.5f, 0f, 11f), 1f);
            }
        });
        var steps = heard.Where(h => IsStep(h.Clip)).ToList();
        Assert.True(steps.Count > 40, $"{steps.Count} steps in 48 s");
        Assert.True(steps.Select(s => s.Clip).Distinct().Count() >= 4, "most of the footfalls should be heard");
        // Compares neighbours: a clip may return later, but not twice in a row.
        for (int i = 1; i < steps.Count; i++) Assert.NotEqual(steps[i - 1].Clip, steps[i].Clip);
        // Pairs each step with the one after it, so n steps give n - 1 gaps.
        var gaps = steps.Zip(steps.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.True(gaps.Max() - gaps.Min() >= 0.1f, $"steps {gaps.Min():0.00} to {gaps.Max():0.00} s apart: a metronome");
        // No pause in the walk long enough to read as silence.
        Assert.True(gaps.Max() < 1.2f, $"a {gaps.Max():0.00} s gap between steps");
        Assert.True(steps.Select(s => s.Scale).Distinct().Count() > steps.Count / 2, "each step should land at a level of its own");
        // The servos and the odd bump come between the steps, and not one clip over and over.
        var whines = heard.Where(h => SoundNames.Servos.Contains(h.Clip)).ToList();
        Assert.True(whines.Count >= 8 && whines.Select(w => w.Clip).Distinct().Count() >= 2, $"{whines.Count} whines");
    }

    [Fact]
    public void The_pace_follows_the_speed_and_each_bot_has_its_own_gait()
    {
        // Measures a 7.5 m walk in a fresh night and returns the average time between steps.
        // evenOdd divides the mean of gaps 0, 2, 4 and so on by the mean of gaps 1, 3, 5: a
        // regular walk gives about 1, while gaps alternating between 0.5 and 0.7 s would give
        // about 0.71.
        float MeanGap(BotModel model, float speed, out float evenOdd)
        {
            var (play, bot, voice) = Held(model);
            var heard = Heard(play, voice, () => Walk(play, bot, new Vector3(-4.5f, 0f, 12f), new Vector3(-4.5f, 0f, 4.5f), speed));
            var at = heard.Where(h => IsStep(h.Clip)).Select(h => h.At).ToList();
            var gaps = at.Zip(at.Skip(1), (a, b) => b - a).ToList();
            evenOdd = gaps.Where((_, i) => i % 2 == 0).Average() / gaps.Where((_, i) => i % 2 == 1).Average();
            return gaps.Average();
        }
        float slow = MeanGap(BotModel.Bear, 0.7f, out _), fast = MeanGap(BotModel.Bear, 2f, out _);
        Assert.True(fast < slow * 0.75f, $"a step every {slow:0.00} s walking, {fast:0.00} s running");
        float chicken = MeanGap(BotModel.Chiken, 1f, out _), bear = MeanGap(BotModel.Bear, 1f, out float even);
        Assert.True(chicken < bear * 0.8f, $"the chicken patters ({chicken:0.00} s) and the bear plods ({bear:0.00} s)");
        MeanGap(BotModel.Hare, 1f, out float limp);
        // The distance from 1 is tested in both directions, because the short gap may fall on the
        // even or the odd places depending on which foot starts.
        Assert.True(MathF.Abs(limp - 1f) > 0.15f && MathF.Abs(even - 1f) < 0.1f, $"the hare limps ({limp:0.00}), the bear does not ({even:0.00})");
    }

    [Fact]
    public void A_bot_at_a_shut_door_breathes_and_knocks_at_uneven_times()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        // The door has to be shut before the bot arrives, or there would be nothing for it to wait
        // at.
        play.Press("door left");
        var hare = play.Rt.Objects.FindAll<botcontroller>(includeInactive: true).Single(b => b.Model == BotModel.Hare);
        // Placed in its last zone and just outside the left door, so the walk through the building
        // is skipped while its own rules still decide that it waits.
        hare.CurZone = hare.WPzone.Length - 1;
        hare.Transform.Position = new Vector3(-4.4f, GameScene.BotCenter, 4.3f);
        hare.SceneObject.SetActive(true);
        var voice = hare.GetComponentInChildren<BotVoice>()!;
        Assert.True(play.RunUntil(() => voice.Waiting, 600), "the hare should wait at the shut door");
        // Recording begins after the wait has started, so the walk up to the door adds no steps to
        // the list.
        var heard = Heard(play, voice, () => play.Run(400));
        var breaths = heard.Where(h => h.Clip == SoundNames.ScaryBreath).ToList();
        var knocks = heard.Where(h => SoundNames.Thumps.Contains(h.Clip) || h.Clip == SoundNames.Clank).ToList();
        Assert.True(breaths.Count >= 6, $"{breaths.Count} breaths in 40 s");
        Assert.True(knocks.Count >= 8 && knocks.Select(k => k.Clip).Distinct().Count() >= 2, $"{knocks.Count} knocks");
        // The bot stands at x = -4.4, so whatever it plays must lean clearly to the left.
        Assert.All(heard, h => Assert.True(h.Pan < -0.5f, $"{h.Clip} at pan {h.Pan}"));
        // Breath after breath, but never at a loop's fixed beat.
        var gaps = breaths.Zip(breaths.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.True(gaps.Min() > 3.4f && gaps.Max() - gaps.Min() > 0.3f, $"breaths {gaps.Min():0.0} to {gaps.Max():0.0} s apart");
    }

    [Fact]
    public void Time_stopped_silences_what_the_bot_had_under_way()
    {
        var (play, bot, voice) = Held(BotModel.Foxy);
        Walk(play, bot, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 8f), 1.5f);
        // Makes sure there were steps and an audible level first; otherwise the silence below
        // would prove nothing.
        Assert.True(voice.StepCount > 0 && voice.steps!.Volume > 0f);
        play.Rt.Time.TimeScale = 0f;
        var heard = Heard(play, voice, () => play.Run(20));
        Assert.Empty(heard);
        // The source levels are checked as well, since an empty list shows that nothing new began
        // but not that a sound under way went quiet.
        Assert.Equal(0f, voice.steps.Volume);
        Assert.Equal(0f, voice.knocks!.Volume);
    }

    [Fact]
    public void Every_sound_a_bot_makes_has_a_caption()
    {
        // Built from the shared name lists, so a clip added to one of them is covered here without
        // a change to the test.
        string[] clips = [.. SoundNames.Strides, .. SoundNames.Servos, .. SoundNames.Thumps, SoundNames.Clank, SoundNames.ScaryBreath];
        Assert.All(clips, c => Assert.NotNull(SoundCues.CaptionFor(c)));
    }
}
