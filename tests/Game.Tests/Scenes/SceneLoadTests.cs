/*
 * Loads each of the three scenes and checks that it is complete: no errors, a camera that renders
 * and, for the game scene, the cameras, bots and doors the rules rely on. The warehouse test goes
 * further and plays a night there until the roaming enemy ends it. All of them go through Play,
 * which registers the scenes and runs two frames before a test looks at anything.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

public sealed class SceneLoadTests
{
    [Theory]
    [InlineData(0, "menu")]
    [InlineData(1, "game")]
    [InlineData(2, GameScenes.RoamingSceneName)]
    public void Each_scene_comes_up_with_every_component_satisfied(int index, string name)
    {
        var play = new Play(scene: name);
        play.Run(30);
        Assert.Equal(index, play.Rt.Scenes.ActiveBuildIndex);
        Assert.Empty(play.Problems);
        // Warnings fail the test too, apart from those whose text contains "no clip".
        Assert.DoesNotContain(play.Rt.Log.Entries, e => e.Level == LogLevel.Warning && !e.Text.Contains("no clip", StringComparison.Ordinal));
        Assert.NotEmpty(play.Rt.Rendering.ActiveCameraViews);

        // Without a window nothing reads pixels or samples, so none are made: a scene load stays cheap.
        var art = GameArt.Of(play.Rt);
        Assert.DoesNotContain(ArtNames.Sprites, n => art.Sprite(n).Texture.WasDrawn);
        Assert.DoesNotContain(ArtNames.Textures, n => art.Texture(n).WasDrawn);
        Assert.DoesNotContain(SoundNames.All, n => GameSounds.Of(play.Rt).Clip(n).HasSamples);
    }

    [Fact]
    public void The_game_scene_holds_the_cameras_the_bots_and_the_doors_the_rules_expect()
    {
        var play = new Play();
        var cc = play.Cc;
        // The last two entries of cam are not offered for picking, hence the minus two; the very
        // last one carries the jumpscare.
        Assert.InRange(cc.cam.Length - 2, 8, 11);
        Assert.NotNull(cc.cam[^1].GetComponent<screamer>());
        for (int i = 0; i < cc.cam.Length - 2; i++)
        {
            Assert.NotNull(cc.cam[i].GetComponent<CameraBehaviour>());
            Assert.Equal("light", cc.spot[i].Tag);
        }
        // The order matters as well as the set: enemy is compared entry by entry, hare first and
        // bear last.
        Assert.Equal([BotModel.Hare, BotModel.Chiken, BotModel.Foxy, BotModel.Bear], cc.enemy.Select(e => e.GetComponent<botcontroller>()!.Model));
        foreach (var animator in new[] { cc.doorLeft, cc.doorRight, cc.doorV })
            Assert.Equal(2, animator.States.Count(s => GameScene.DoorStates.Contains(s.Name)));
        Assert.True(cc.SceneAnimator.HasState("phoneRing"));
        Assert.Single(play.Rt.Objects.FindAll<lose>());
    }

    [Fact]
    public void In_the_warehouse_the_monster_that_reaches_the_office_ends_the_night()
    {
        var play = new Play(scene: GameScenes.RoamingSceneName);
        play.NoBots();
        play.PickAndStart();
        var enemy = play.Rt.Objects.FindFirst<Enemy>()!;
        // Starting the enemy here lets it end the night within 20 frames, or 2 seconds, without
        // roaming first.
        enemy.Transform.Position = new Vector3(0f, 1.05f, 3.6f);

        Assert.True(play.RunUntil(() => play.Cc.gameMode == ControlCam.CaughtMode, 20));
        Assert.Equal(Enemy.GameOverPosition, enemy.Transform.Position);
        Assert.True(play.Cc.cam[0].ActiveSelf);
        Assert.True(play.RunUntil(() => play.Cc.Lose.ActiveInHierarchy, 200));
    }
}
