/*
 * Checks that rndsound leaves a single object of its list active at each pick, and that picks fall
 * on frames 1 and 201 whether or not the game is paused. Picker builds a seeded runtime with the
 * sounds and the component. The tests then watch the active states and the number of random draws.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Atmosphere;

public class RndsoundTests
{
    private static (Runtime rt, SceneObject[] sounds) Picker(int count)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        var sounds = Enumerable.Range(0, count).Select(i => new SceneObject(rt, $"sound{i}")).ToArray();
        new SceneObject(rt, "ambience").AddComponent<rndsound>(c => c.sound = sounds);
        return (rt, sounds);
    }

    [Fact]
    public void Picks_one_sound_on_frames_one_and_201_and_not_between()
    {
        var (rt, sounds) = Picker(3);
        rt.Step(1.0 / 60.0);
        Assert.Single(sounds, s => s.ActiveSelf);

        rt.RunFrames(198);
        // Switching all of them on makes a pick visible, since it would switch the others off
        // again.
        foreach (var s in sounds) s.SetActive(true);
        long draws = rt.Random.Draws;
        // This is frame 200 (1 + 198 + 1), the last before the next pick.
        rt.Step(1.0 / 60.0);
        Assert.Equal(200, rt.Time.FrameCount);
        Assert.All(sounds, s => Assert.True(s.ActiveSelf));
        Assert.Equal(draws, rt.Random.Draws);

        rt.Step(1.0 / 60.0);
        Assert.Single(sounds, s => s.ActiveSelf);
    }

    [Fact]
    public void Picks_while_the_game_is_paused()
    {
        var (rt, sounds) = Picker(2);
        rt.Time.TimeScale = 0f;
        rt.Step(1.0 / 60.0);
        Assert.Single(sounds, s => s.ActiveSelf);
    }

    [Fact]
    public void A_single_sound_is_switched_on_and_an_empty_list_does_nothing()
    {
        var (rt, sounds) = Picker(1);
        // Switched off first, so that finding it active proves the pick turned it on.
        sounds[0].SetActive(false);
        rt.Step(1.0 / 60.0);
        Assert.True(sounds[0].ActiveSelf);

        var (empty, _) = Picker(0);
        // 201 frames take in both pick frames.
        empty.RunFrames(201);
        Assert.Empty(empty.Log.Entries);
    }
}
