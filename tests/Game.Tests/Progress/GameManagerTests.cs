/*
 * Checks how the game manager loads progress, switches state, records wins and leaves the night.
 * Fixture builds a runtime over an in-memory store with a scripted advert provider, registers a
 * menu and a game scene, and loads the game scene. Tests then call the manager directly, or
 * through Click when the operation loads a scene and must run inside a frame. Outcomes are read
 * from the store, its flushed copy, the log, the screens and the adverts shown.
 */
using NightShift.Platform;
using static NightShift.Game.Tests.Progress.TestSprites;

namespace NightShift.Game.Tests.Progress;

public sealed class GameManagerTests
{
    /// <summary>A menu scene and a game scene holding one game manager with its screens.</summary>
    private sealed class Fixture
    {
        public readonly MemoryKeyValueStore Store = new();
        public readonly ScriptedAdProvider Ads = new() { FillAtOnce = true };
        public readonly Runtime Rt;
        public readonly Sprite[] Stars = [S("star0"), S("star1"), S("star2"), S("star3")];
        public GameManager Gm = null!;
        public SceneObject ScreenGame = null!, ScreenWin = null!, ScreenLose = null!, PauseButton = null!;
        public FillImage WinImage = null!;
        /// <summary>
        /// Counts builds of the game scene, so a reload can be told from staying in the same scene.
        /// </summary>
        public int GameBuilds;

        public Fixture(Action<MemoryKeyValueStore>? seed = null, Action<GameManager>? configure = null)
        {
            // Seeding comes before the scene loads, because the manager reads its level keys on
            // its first frame.
            seed?.Invoke(Store);
            Rt = new Runtime(new RuntimeOptions { Store = Store });
            Rt.Ads.Provider = Ads;
            new SceneObject(Rt, "ads").AddComponent<AdsController>();
            Rt.Scenes.Register(0, "menu", _ => { });
            Rt.Scenes.Register(1, "game", rt =>
            {
                GameBuilds++;
                // These fields are assigned again on each build, so after a reload they point at
                // the new scene's objects.
                ScreenGame = new SceneObject(rt, "screenGame");
                ScreenWin = new SceneObject(rt, "screenWin");
                WinImage = new SceneObject(rt, "Image", ScreenWin.Transform).AddComponent<FillImage>();
                ScreenWin.SetActive(false);
                ScreenLose = new SceneObject(rt, "screenLose");
                ScreenLose.SetActive(false);
                PauseButton = new SceneObject(rt, "pause");
                Gm = new SceneObject(rt, "GameManager").AddComponent<GameManager>(g =>
                {
                    g.screenGame = ScreenGame;
                    g.screenWin = ScreenWin;
                    g.screenLose = ScreenLose;
                    g.PauseButton = PauseButton;
                    g.star = Stars;
                    // Runs last, so a test can replace values set just above, such as the star
                    // table.
                    configure?.Invoke(g);
                });
            });
            Rt.Scenes.LoadNow(1);
            Rt.RunFrames(2); // the second frame delivers the first interstitial
        }

        /// <summary>Runs an operation inside a frame (as a button click would) and finishes that frame.</summary>
        public void Click(Action<GameManager> op)
        {
            // Taken before any frame runs, because the operation may reload the scene and put a
            // new manager in the field.
            var gm = Gm;
            var probe = new SceneObject(Rt, "click").AddComponent<ClickProbe>(p => p.Action = () => op(gm));
            // The probe acts on the first frame; the second gives a newly loaded scene time to run
            // and show its advert.
            Rt.RunFrames(2);
            probe.SceneObject.Destroy();
        }
    }

    [Fact]
    public void First_frame_loads_the_level_keys_that_exist_and_starts_playing()
    {
        // Only two of the keys are stored, and the scene values differ from them. Score goes from
        // 7 to 120, LevelCurrent has no key and stays 2, and Star drops from 3 to 0.
        var f = new Fixture(
            s => { s.SetInt(SaveKeys.LevelEnded, 4); s.SetInt(SaveKeys.Score, 120); },
            g => { g.playerInfo = new GameManager.PlayerData { LevelCurrent = 2, LevelEnded = 1, Score = 7, Star = 3 }; });

        Assert.Same(f.Gm, GameManager.Instance);
        Assert.Equal(2, f.Gm.playerInfo.LevelCurrent); // no key: the scene's value stays
        Assert.Equal(4, f.Gm.playerInfo.LevelEnded);
        Assert.Equal(120, f.Gm.playerInfo.Score);
        Assert.Equal(0, f.Gm.playerInfo.Star);
        Assert.Equal(GameState.Play, f.Gm.gameState);
        Assert.True(f.Rt.Log.Contains("Switch game state to Play"));
        Assert.Equal(0, f.Store.FlushCount);
        // Starting up adds no keys of its own to the store.
        Assert.Empty(f.Store.Values.Keys.Except([SaveKeys.LevelEnded, SaveKeys.Score]));
    }

    [Theory]
    [InlineData("Play", GameState.Play, 1f, true, false)]
    [InlineData("Pause", GameState.Pause, 0f, true, true)]
    [InlineData("Win", GameState.Win, 0.5f, true, true)]
    [InlineData("Lose", GameState.Lose, 0.5f, false, true)]
    [InlineData("play", GameState.Play, 0.5f, true, false)]
    [InlineData("", GameState.Play, 0.5f, true, false)]
    [InlineData(null, GameState.Play, 0.5f, true, false)]
    public void ChangeState_switches_only_on_the_exact_names(string? name, GameState state, float timeScale, bool pauseButtonShown, bool advert)
    {
        var f = new Fixture();
        // Half speed is neither the 1 of Play nor the 0 of Pause, so a state that leaves the time
        // scale alone shows up as 0.5.
        f.Rt.Time.TimeScale = 0.5f;
        var before = new Dictionary<string, int>(f.Store.Values);

        f.Gm.ChangeState(name);

        Assert.Equal(state, f.Gm.gameState);
        Assert.Equal(timeScale, f.Rt.Time.TimeScale);
        Assert.Equal(pauseButtonShown, f.PauseButton.ActiveSelf);
        // Starting the scene already logged one switch to Play, hence 2 for that name. For an
        // empty or null name the expected text is just the prefix and the count is still 1, so
        // CountOf does not count the longer startup line.
        Assert.Equal(name == "Play" ? 2 : 1, f.Rt.Log.CountOf("Switch game state to " + name));
        bool known = name is "Play" or "Pause" or "Win" or "Lose";
        Assert.Equal(known ? 0 : 1, f.Rt.Log.CountOf("STATE NOT FOUND!"));
        Assert.Equal(before, f.Store.Values);
        Assert.False(f.ScreenWin.ActiveSelf); // the state alone shows no screen
        Assert.Equal(advert ? 1 : 0, f.Ads.Shows.Count);
    }

    [Fact]
    public void Win_right_after_the_win_state_gets_an_advert_only_once_the_next_has_loaded()
    {
        var f = new Fixture();
        // Entering the state uses up the advert that was ready, so the Win call right after it
        // finds none to show.
        f.Gm.ChangeState("Win");
        f.Gm.Win();
        Assert.Single(f.Ads.Shows);

        f.Ads.CloseShown();
        // Closing the advert is not enough by itself; these frames let the next one load.
        f.Rt.RunFrames(2);
        f.Gm.Win();
        Assert.Equal(2, f.Ads.Shows.Count);
    }

    [Theory]
    [InlineData(5, 3, "star3")]
    [InlineData(-2, 0, "star0")]
    [InlineData(2, 2, "star2")]
    public void Win_logs_the_raw_count_then_stores_and_shows_it_clamped(int raw, int stored, string shown)
    {
        // The level number forms the star key, so level 3 is stored under "lvl3".
        var f = new Fixture(configure: g => g.playerInfo.LevelCurrent = 3);
        f.Gm.playerInfo.Star = raw;

        f.Gm.Win();

        // The log has the count as given, while the store, the player data and the picture get it
        // limited to 0 to 3: 5 becomes 3 and -2 becomes 0.
        Assert.True(f.Rt.Log.Contains($"Win {raw} stars"));
        Assert.Equal(stored, f.Store.Values["lvl3"]);
        Assert.Equal(stored, f.Gm.playerInfo.Star);
        Assert.Equal(shown, f.WinImage.Sprite?.Name);
        Assert.False(f.ScreenGame.ActiveSelf);
        Assert.True(f.ScreenWin.ActiveSelf);
        Assert.Equal(3, f.Gm.playerInfo.LevelEnded);
        // Win records the result and swaps screens but leaves state and time scale as they were;
        // those belong to ChangeState.
        Assert.Equal(GameState.Play, f.Gm.gameState);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        // Win records in memory only: the level keys wait for the next save step.
        Assert.False(f.Store.HasKey(SaveKeys.LevelEnded));
        Assert.Equal(0, f.Store.FlushCount);
        var lines = f.Rt.Log.Entries.Select(e => e.Text).ToList();
        // The label and the number are two separate log entries, so the count is looked up on the
        // entry after the label.
        int at = lines.IndexOf("saved stars: ");
        Assert.Equal(stored.ToString(), lines[at + 1]);
    }

    [Fact]
    public void A_repeated_or_worse_win_keeps_the_best_count_silently()
    {
        // LevelCurrent is 0 here, so the key is "lvl0". A win of 2 equals the stored best and a
        // win of 1 is lower, so neither is saved or logged; the later 3 is.
        var f = new Fixture(s => s.SetInt("lvl0", 2));
        f.Gm.playerInfo.Star = 2;
        f.Gm.Win();
        f.Gm.playerInfo.Star = 1;
        f.Gm.Win();

        Assert.Equal(2, f.Store.Values["lvl0"]);
        Assert.Equal(0, f.Rt.Log.CountOf("saved stars: "));
        Assert.Equal("star1", f.WinImage.Sprite?.Name); // the screen still shows this result

        f.Gm.playerInfo.Star = 3;
        f.Gm.Win();
        Assert.Equal(3, f.Store.Values["lvl0"]);
        Assert.Equal(1, f.Rt.Log.CountOf("saved stars: "));
    }

    [Fact]
    public void Win_with_level_zero_leaves_LevelEnded_and_Lose_only_swaps_screens()
    {
        // The current level is 0 while LevelEnded is 2, so copying the level over would show as a
        // drop to 0.
        var f = new Fixture(configure: g => g.playerInfo.LevelEnded = 2);
        f.Gm.Win();
        Assert.Equal(2, f.Gm.playerInfo.LevelEnded);

        var g = new Fixture();
        // Pausing first gives a state and time scale that differ from the starting ones, so any
        // change made by Lose would be seen.
        g.Gm.ChangeState("Pause");
        g.Gm.Lose();
        Assert.True(g.Rt.Log.Contains("Lose"));
        Assert.False(g.ScreenGame.ActiveSelf);
        Assert.True(g.ScreenLose.ActiveSelf);
        Assert.Equal(GameState.Pause, g.Gm.gameState);
        Assert.Equal(0f, g.Rt.Time.TimeScale);
    }

    /// <summary>
    /// A null "param_level" means the stored 7 must survive. LevelRestart resets "gamemode" to 0
    /// unless "Save" is set, and NextLvl keeps it either way. The two menu operations also reset it
    /// without "Save", but they leave that key in place, while the two that load the game scene
    /// delete it.
    /// </summary>
    public static TheoryData<string, bool, int, int, int?, bool> Leaving => new()
    {
        // operation, "Save" set, scene loaded, "gamemode" after, "param_level" after, "Save" kept
        { nameof(GameManager.LevelRestart), false, 1, 0, null, false },
        { nameof(GameManager.LevelRestart), true, 1, 4, null, false },
        { nameof(GameManager.NextLvl), false, 1, 4, null, false },
        { nameof(GameManager.NextLvl), true, 1, 4, null, false },
        { nameof(GameManager.LoadMenu), false, 0, 0, 0, false },
        { nameof(GameManager.LoadMenu), true, 0, 4, 0, true },
        { nameof(GameManager.LoadMenulLevel), false, 0, 0, 1, false },
        { nameof(GameManager.LoadMenulLevel), true, 0, 4, 1, true },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_the_night_saves_flushes_and_loads(string operation, bool save, int scene, int gameMode, int? paramLevel, bool saveKept)
    {
        var f = new Fixture(s =>
        {
            // The 4 and 7 differ from the 0 and 1 that the operations write, so a kept value can
            // be told from a written one.
            s.SetInt(SaveKeys.GameMode, 4);
            s.SetInt(SaveKeys.ParamLevel, 7);
            if (save) s.SetInt(SaveKeys.Save, 1);
        }, g => g.playerInfo = new GameManager.PlayerData { LevelCurrent = 2, LevelEnded = 1, Score = 9 });
        // Stops time, so the later check for a time scale of 1 proves that leaving restores it.
        // The advert shown by the pause is closed so that another can load.
        f.Gm.ChangeState("Pause");
        f.Ads.CloseShown();
        var op = typeof(GameManager).GetMethod(operation)!;

        f.Click(g => op.Invoke(g, null));

        Assert.Equal(scene, f.Rt.Scenes.ActiveBuildIndex);
        Assert.Equal(scene == 1 ? 2 : 1, f.GameBuilds);
        Assert.Equal(1, f.Store.FlushCount);
        // Checking the flushed copy rather than the live store proves the values were written
        // before the flush.
        var flushed = f.Store.Flushed;
        Assert.Equal(gameMode, flushed[SaveKeys.GameMode]);
        Assert.Equal(paramLevel ?? 7, flushed[SaveKeys.ParamLevel]);
        Assert.Equal(2, flushed[SaveKeys.LevelCurrent]);
        Assert.Equal(1, flushed[SaveKeys.LevelEnded]);
        Assert.Equal(9, flushed[SaveKeys.Score]);
        // "Save" is deleted after the flush, so the flushed copy still has it.
        Assert.Equal(save, flushed.ContainsKey(SaveKeys.Save));
        Assert.Equal(save && saveKept, f.Store.HasKey(SaveKeys.Save));
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        // Pause showed the first advert; reloading the game scene shows the next one, the menu none.
        Assert.Equal(scene == 1 ? 2 : 1, f.Ads.Shows.Count);
    }

    [Fact]
    public void Save_set_from_outside_protects_one_restart_only()
    {
        // With "Save" present the first restart keeps mode 3 and uses the key up. The second
        // restart finds no key and resets the mode to 0.
        var f = new Fixture(s => { s.SetInt(SaveKeys.GameMode, 3); s.SetInt(SaveKeys.Save, 1); });
        f.Click(g => g.LevelRestart());
        Assert.Equal(3, f.Store.Values[SaveKeys.GameMode]);
        Assert.False(f.Store.HasKey(SaveKeys.Save));

        f.Click(g => g.LevelRestart());
        Assert.Equal(0, f.Store.Values[SaveKeys.GameMode]);
        Assert.Same(f.Gm, GameManager.Instance); // the reloaded scene's manager took over
    }

    [Fact]
    public void A_short_star_table_is_reported_once_and_a_win_still_records()
    {
        var f = new Fixture(configure: g => g.star = [S("only")]);
        Assert.Equal(1, f.Rt.Log.CountOf("GameManager on 'GameManager': field 'star' needs at least 4 entries, has 1"));

        f.Gm.playerInfo.Star = 2;
        // Two stars need the entry at index 2, which a table of one lacks. The count is still
        // stored, and the win picture is left without a sprite.
        f.Gm.Win();
        Assert.Equal(2, f.Store.Values["lvl0"]);
        Assert.Null(f.WinImage.Sprite);
    }
}
