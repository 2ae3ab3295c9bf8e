/*
 * Follows a player between the menu and the game scene and checks what each change of scene leaves
 * behind in the store, the time scale and the controllers. Each jump is a button press followed by
 * two more frames, so the requested scene is in place before it is inspected. The pause test stays
 * inside one night and uses the Escape key.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

public sealed class SceneFlowPlayTests
{
    [Fact]
    public void The_menu_start_leads_to_the_game_and_the_lose_screen_leads_back()
    {
        var play = new Play(scene: MenuScene.Name);
        Assert.Equal(0, play.Rt.Scenes.ActiveBuildIndex);
        Assert.NotNull(AdsController.Instance);

        play.Press("start");
        play.Run(2);
        Assert.Equal(SceneFlow.GameSceneName, play.Rt.Scenes.ActiveName);
        Assert.Equal(1, play.Rt.Store.GetInt(SaveKeys.LevelCurrent));

        play.NoBots();
        play.PickAndStart();
        play.Cc.energy.FillAmount = 0f;
        Assert.True(play.RunUntil(() => play.Cc.Lose.ActiveInHierarchy, 260));

        play.Press("lose menu");
        play.Run(2);
        Assert.Equal(0, play.Rt.Scenes.ActiveBuildIndex);
        Assert.Equal(0, play.Rt.Store.GetInt(SaveKeys.GameMode));
        // The lose screen holds the time scale at 0, so this shows that going back to the menu
        // sets it to 1 again.
        Assert.Equal(1f, play.Rt.Time.TimeScale);
        // One advert controller for the whole run, however often the menu comes back.
        Assert.Single(play.Rt.Objects.FindAll<AdsController>());
    }

    [Fact]
    public void Try_again_replays_the_night_that_was_lost_and_from_night_one_starts_over()
    {
        // Three nights passed means night 4 is played; retry must come back to 4 and restart must
        // drop to 1.
        var play = new Play(nightsPassed: 3);
        play.NoBots();
        play.PickAndStart();
        play.Cc.energy.FillAmount = 0f;
        Assert.True(play.RunUntil(() => play.Cc.Lose.ActiveInHierarchy, 260));

        play.Press("retry");
        play.Run(2);
        Assert.Equal(4, play.Cc.gameMode);
        // Nothing durable may hold "Save": a copy killed right after the retry's flush would keep it.
        var store = (MemoryKeyValueStore)play.Rt.Store;
        Assert.False(store.Flushed.ContainsKey(SaveKeys.Save));
        Assert.Equal(3, store.Flushed[SaveKeys.GameMode]);
        Assert.False(store.HasKey(SaveKeys.Save));

        // The retry builds the scene anew, so the bots of the new copy have to be put to sleep
        // again.
        play.NoBots();
        play.PickAndStart();
        play.Cc.energy.FillAmount = 0f;
        Assert.True(play.RunUntil(() => play.Cc.Lose.ActiveInHierarchy, 260));
        play.Press("restart");
        play.Run(2);
        Assert.Equal(1, play.Cc.gameMode);
    }

    [Fact]
    public void A_night_is_chosen_on_the_level_select_only_once_it_is_unlocked()
    {
        var play = new Play(scene: MenuScene.Name);
        play.Rt.Store.SetInt(SaveKeys.LevelEnded, 2);
        play.Rt.Store.SetInt(SaveKeys.LevelStars(1), 3);
        // Play has already loaded the menu once, before these values were stored, so it is loaded
        // again to draw the level select from them.
        play.Rt.Scenes.LoadNow(0);
        play.Run(2);

        var first = play.Object("level 1").Transform.Find("Image")!.SceneObject.GetComponent<FillImage>()!;
        var locked = play.Object("level 5").GetComponent<FillImage>()!;
        Assert.Equal(ArtNames.Star3, first.Sprite!.Name);
        Assert.Equal(ArtNames.LevelLocked, locked.Sprite!.Name);

        // Press asserts that the button accepts the click, so the lock shows only in the scene
        // staying the same. With two nights ended, level 3 opens and level 5 does not.
        play.Press("level 5");
        play.Run(2);
        Assert.Equal(0, play.Rt.Scenes.ActiveBuildIndex);

        play.Press("level 3");
        play.Run(2);
        Assert.Equal(SceneFlow.GameSceneName, play.Rt.Scenes.ActiveName);
        Assert.Equal(3, play.Cc.gameMode);
        Assert.Equal(3, play.Rt.Store.GetInt(SaveKeys.LevelCurrent));
    }

    [Fact]
    public void The_pause_screen_stops_time_and_resume_brings_it_back()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        play.Rt.Input.TapKey(Key.Escape);
        play.Run(1);
        Assert.True(play.Object("pause screen").ActiveSelf);
        Assert.Equal(0f, play.Rt.Time.TimeScale);
        int timer = play.Cc.timer;
        play.Run(30);
        Assert.Equal(timer, play.Cc.timer);

        play.Rt.Input.TapKey(Key.Escape);
        play.Run(1);
        Assert.False(play.Object("pause screen").ActiveSelf);
        Assert.Equal(1f, play.Rt.Time.TimeScale);
    }
}
