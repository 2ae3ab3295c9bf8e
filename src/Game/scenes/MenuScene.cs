/*
 * Assembles the menu in one pass and then leaves it to callbacks. Build makes a private builder,
 * and BuildAll puts up the backdrop, the service objects, the canvas and its panels, and last the
 * components that run them. Button handlers read the manager, the level choice and the test screen
 * from fields when pressed, so those fields may be filled after the buttons are made. Starting and
 * picking a night go to LevelChoice, the other scenes are loaded through SceneFlow, and the main
 * and night panels swap through MenuManager. A small marker object tells the link buttons'
 * component whether the main panel is up.
 */
using System.Globalization;
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The menu scene (build index 0): the title over a dim view of the stage, the main panel, the night
/// select with its locks and stars, the loading captions, the links, the advert test screen (a developer's,
/// reached only in developer mode), and the start-up of the advert controller, analytics and the orientation
/// watcher.
/// </summary>
internal sealed class MenuScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "menu";

    /// <summary>Nights on the night select.</summary>
    public const int Levels = ControlCam.LastNight;

    private static readonly Color Ink = GameScene.Ink;
    private static readonly Color Dim = GameScene.Dim;

    private readonly SceneKit kit;
    private readonly SceneArt art;

    /// <summary>
    /// Null until BuildAll adds the components, which is after the panels exist; the click handlers
    /// use them with "!" and so count on BuildAll having run to its end.
    /// </summary>
    private MenuManager? manager;
    private LevelChoice? choice;
    private SceneObject? testScreen;
    /// <summary>
    /// An empty object used as a flag: active while the main panel is up, inactive while the night
    /// select is. MainPanel creates it and ShowHideUrls receives it.
    /// </summary>
    private SceneObject? mainFlag;
    /// <summary>
    /// Set by MainPanel and LevelPanel; ShowLevels and ShowMain need both, whichever way they
    /// switch.
    /// </summary>
    private UiRect mainRect = null!, levelRect = null!;

    private MenuScene(Runtime runtime)
    {
        kit = new SceneKit(runtime);
        art = new SceneArt(runtime);
    }

    /// <summary>Builds the scene into the runtime.</summary>
    public static void Build(Runtime runtime) => new MenuScene(runtime).BuildAll();

    private Sprite S(string name) => art.Sprite(name);

    private void BuildAll()
    {
        // Fills the same runtime through a kit and art set of its own, and ends by collecting what
        // stands still for the light bake, so everything the menu adds comes after that step.
        GameScene.BuildBackdrop(kit.Runtime);
        Services();

        var canvas = kit.Canvas("Menu UI", 10);
        var root = canvas.Transform;
        // The click sound's source and clip are given to the kit before the first panel makes a
        // button; keep that order.
        kit.ClickSource = canvas.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        kit.ClickClip = art.Clip(SoundNames.Click);
        // Black at 35 percent over the backdrop, made before the panels that stand on it.
        var shade = kit.Fill("shade", root);
        SceneKit.Image(shade, null, new Color(0f, 0f, 0f, 0.35f));

        // Made first because the test screen takes it as an argument, then attached to the root
        // again once the other panels are there.
        var loading = LoadingPanel(root);
        var main = MainPanel(root);
        var levels = LevelPanel(root);
        var links = Links(root);
        testScreen = TestScreen(root, loading);
        loading.Transform.SetParent(root, false);

        var menuObject = kit.Empty("MenuManager");
        // The index is the number of stars, 0 to 3, and index 4 is the picture for a locked night;
        // the order matters to whoever indexes the array.
        var stars = new Sprite?[] { S(ArtNames.Star0), S(ArtNames.Star1), S(ArtNames.Star2), S(ArtNames.Star3), S(ArtNames.StarLocked) };
        manager = menuObject.AddComponent<MenuManager>(m =>
        {
            m.MainMenu = main;
            m.LevelMenu = levels.rect;
            m.blocked = S(ArtNames.LevelLocked);
            m.star = stars;
            m.lvlButton = levels.buttons;
            m.textLoading = loading;
            // Starting values: night 1 current, none ended. LevelMax is the same constant that
            // sizes the button array, so the two can't drift apart.
            m.playerInfo = new MenuManager.PlayerData { LevelCurrent = 1, LevelEnded = 0, LevelMax = Levels };
        });
        var start = menuObject.AddComponent<StartMenu>();
        // Comes after the manager and StartMenu because it holds references to both.
        choice = menuObject.AddComponent<LevelChoice>(c =>
        {
            c.menu = manager;
            c.start = start;
            c.loadingPanel = loading;
        });
        menuObject.AddComponent<GameQuit>();
        menuObject.AddComponent<ShowHideUrls>(s =>
        {
            // Must run after MainPanel, or the flag would still be null. Either link button may be
            // null when its address is empty.
            s.menu = [mainFlag];
            s.btn1 = links.rate;
            s.btn2 = links.video;
        });
        menuObject.AddComponent<BtnUrl>();
        menuObject.AddComponent<ButtonYouTube>();
        menuObject.AddComponent<SceneSwaper>();
        var music = menuObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = art.Clip(SoundNames.MenuMusic);
            a.Loop = true;
            a.Volume = 0.5f;
            a.PlayOnEnable = true;
        });
        _ = music;
    }

    // Created on every menu load; the advert controller keeps only its first copy alive across scenes.
    private void Services()
    {
        // The parent is switched off before the controller is put under it, so this copy is only a
        // pattern, inactive in the scene; the starter object below is handed it as its prefab.
        var templates = kit.Empty("templates");
        templates.SetActive(false);
        var ads = kit.Empty("AdsController", templates.Transform);
        ads.AddComponent<AdsController>(a =>
        {
            var settings = kit.Runtime.ProgramState<AdSettings>();
            a.FullBannerID = settings.InterstitialUnitId;
            a.RewardID = settings.RewardedUnitId;
        });
        kit.Empty("ads starter").AddComponent<initiate>(i => i.prefab = ads);
        kit.Empty("Analytics").AddComponent<AnalyticsStarter>(a => a.appKey = kit.Runtime.ProgramState<AdSettings>().AnalyticsKey);
        kit.Empty("OrientationWatcher").AddComponent<OrientationWatcher>();
    }

    /// <summary>
    /// One look for the main panel's buttons: 320 by 58 at the left edge of the parent, with only
    /// the height, caption, key and action varying.
    /// </summary>
    private Button MenuButton(string name, Transform parent, float y, string caption, Key key, Action click) =>
        kit.Button(name, parent, 0, y, 320, 58, S(ArtNames.ButtonWide), Color.White, caption, key, click, 24f);

    private UiRect MainPanel(Transform root)
    {
        var panel = kit.Screen("main panel", root, 1200, 680);
        var t = panel.Transform;
        var title = kit.Rect("title", t, 340, 40, 600, 150);
        SceneKit.Image(title, S(ArtNames.Title), Color.White);
        kit.Label("subtitle", t, 0, 190, 1280, 30, "seven nights  -  four of them  -  one guard", 22, Dim);

        var column = kit.Rect("buttons", t, 80, 270, 320, 420);
        var c = column.Transform;
        // Running offset: each Add moves it down 70, leaving 12 between buttons 58 high. Optional
        // entries thus leave no hole: Settings sits at 210 without them and at 280 when Extras is
        // shown.
        float y = 0;
        void Add(string name, string caption, Key key, Action click)
        {
            MenuButton(name, c, y, caption, key, click);
            y += 70;
        }
        Add("start", "START  [ENTER]", Key.Enter, () => choice!.StartGame());
        Add("levels", "NIGHTS  [N]", Key.N, ShowLevels);
        Add("warehouse", "THE WAREHOUSE  [H]", Key.H, () => SceneFlow.Load(kit.Runtime, GameScenes.RoamingScene));
        if (kit.Runtime.ProgramState<DeveloperMode>().Enabled) Add("advert test", "ADVERT TEST", Key.None, () => testScreen!.SetActive(true));
        // The figures up close, once the first night has been survived.
        if (kit.Runtime.Store.GetInt(SaveKeys.GameMode, SaveKeys.GameModeDefault) >= 1)
            Add("extras", "EXTRAS  [X]", Key.X, () => SceneFlow.Load(kit.Runtime, ExtrasScene.Index));
        Add("settings", "SETTINGS  [S]", Key.S, () => SettingsScreen.Open(kit.Runtime));
        // Esc asks first: a stray key must not end the game.
        Add("quit", "QUIT  [ESC]", Key.Escape, () => QuitConfirm.Ask(kit.Runtime, manager!.SceneObject.GetComponent<GameQuit>()!.Quit));

        mainFlag = kit.Empty("main panel shown", t);
        mainRect = panel.GetComponent<UiRect>()!;
        return mainRect;
    }

    /// <summary>
    /// The flag has to change together with the panels, since ShowHideUrls is given the flag and
    /// not the panels' rects.
    /// </summary>
    private void ShowLevels()
    {
        manager!.ShowPanel(levelRect);
        manager.HidePanel(mainRect);
        mainFlag?.SetActive(false);
    }

    /// <summary>
    /// The reverse of ShowLevels, run by the night select's back button.
    /// </summary>
    private void ShowMain()
    {
        manager!.ShowPanel(mainRect);
        manager.HidePanel(levelRect);
        mainFlag?.SetActive(true);
    }

    /// <summary>
    /// Builds one button per night and returns them in night order, index 0 for night 1, for
    /// MenuManager to use; it also stores the panel's rect for the switches.
    /// </summary>
    private (UiRect rect, SceneObject?[] buttons) LevelPanel(Transform root)
    {
        var panel = kit.Screen("level panel", root, 1040, 540);
        levelRect = panel.GetComponent<UiRect>()!;
        var t = panel.Transform;
        var back = kit.Rect("level back", t, 140, 110, 1000, 500);
        SceneKit.Image(back, S(ArtNames.Panel), new Color(1f, 1f, 1f, 0.95f), raycast: true);
        kit.Label("levels title", t, 0, 130, 1280, 50, "CHOOSE A NIGHT", 34, Ink);
        kit.Label("levels help", t, 0, 178, 1280, 30, "Survive a night to unlock the next. Stars: power left at 8:00.", 20, Dim);
        var buttons = new SceneObject?[Levels];
        for (int i = 0; i < Levels; i++)
        {
            // A copy for the handler: a lambda capturing the loop variable itself would see its
            // final value, and each button would choose the same night.
            int index = i;
            // Buttons 120 wide at a step of 130: night 1 starts at 190, and night 7 at 970 and
            // ends at 1090, which leaves 50 free on both sides of the 140 to 1140 backing.
            float x = 190 + i * 130, y = 250;
            // The key is counted up from Digit1, so night 3 (i = 2) gets the 3 key; this covers
            // nine nights at most. Choose receives the zero-based index.
            var b = kit.Button($"level {i + 1}", t, x, y, 120, 200, S(ArtNames.LevelOpen), Color.White, "", Key.Digit1 + i, () => choice!.Choose(index));
            kit.Label("Text", b.SceneObject.Transform, 0, 20, 120, 60, (i + 1).ToString(CultureInfo.InvariantCulture), 54, Ink);
            kit.Label("night", b.SceneObject.Transform, 0, 80, 120, 30, "NIGHT", 18, Dim);
            var stars = kit.Rect("Image", b.SceneObject.Transform, 10, 130, 100, 40);
            SceneKit.Image(stars, S(ArtNames.Star0), Color.White);
            buttons[i] = b.SceneObject;
        }
        kit.Button("level menu back", t, 480, 500, 320, 58, S(ArtNames.ButtonWide), Color.White, "BACK  [ESC]", Key.Escape, ShowMain, 24f);
        return (levelRect, buttons);
    }

    // A link whose address is empty gets no button: it would do nothing. Each press says what happened.
    private (SceneObject? rate, SceneObject? video) Links(Transform root)
    {
        var links = kit.Runtime.ProgramState<LinkSettings>();
        SceneObject? rate = null, video = null;
        // Buttons stack upward from the bottom: with a video link, rating moves up to 600; without
        // one it takes 656 itself. An address of only spaces counts as empty.
        float y = 656;
        if (links.VideoChannelAddress.Trim().Length > 0)
        {
            video = kit.Button("video channel", root, 1000, y, 240, 48, S(ArtNames.ButtonWide), Color.White, "VIDEO CHANNEL", Key.None,
                () => LinkNotice.Open(kit.Runtime, "the video channel", () => manager!.SceneObject.GetComponent<ButtonYouTube>()!.OpenUrlYouTube()), 20f).SceneObject;
            y -= 56;
        }
        if (links.AppIdentifier.Trim().Length > 0)
        {
            rate = kit.Button("rate", root, 1000, y, 240, 48, S(ArtNames.ButtonWide), Color.White, "RATE THE GAME", Key.None,
                () => LinkNotice.Open(kit.Runtime, "the game's store page", () => manager!.SceneObject.GetComponent<BtnUrl>()!.RateAPP()), 20f).SceneObject;
        }
        return (rate, video);
    }

    /// <summary>
    /// Starts switched off; LevelChoice and TestAds are both given this one panel. Its first text
    /// equals the label's own caption, so the animation begins without a jump.
    /// </summary>
    private SceneObject LoadingPanel(Transform root)
    {
        var panel = kit.Fill("loading", root);
        SceneKit.Image(panel, null, new Color(0f, 0f, 0f, 0.96f), raycast: true);
        var label = kit.Label("loading caption", panel.Transform, 0, 320, 1280, 80, "LOADING", 40, Ink);
        label.SceneObject.AddComponent<LoadingAnim>(l =>
        {
            l.delta = 0.35f;
            l.texts = ["LOADING", "LOADING .", "LOADING . .", "LOADING . . .", "THE NIGHT SHIFT STARTS"];
        });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Built on every menu load but left inactive; only the main panel's developer-mode button
    /// switches it on.
    /// </summary>
    private SceneObject TestScreen(Transform root, SceneObject loading)
    {
        var screen = kit.Screen("advert test", root, 700, 520);
        SceneKit.Image(screen, null, new Color(0.02f, 0.03f, 0.05f, 0.97f), raycast: true);
        // Over the menu, which must not take its keys or clicks meanwhile.
        screen.AddComponent<ModalPanel>();
        var t = screen.Transform;
        kit.Label("test title", t, 0, 120, 1280, 50, "ADVERT TEST", 34, Ink);
        var status = kit.Label("status", t, 0, 200, 1280, 80, "", 26, Dim);
        var ads = screen.AddComponent<TestAds>(a =>
        {
            a.loadingPanel = loading;
            a.charText = status;
        });
        kit.Button("show interstitial", t, 480, 300, 320, 58, S(ArtNames.ButtonWide), Color.White, "SHOW INTERSTITIAL", Key.None, SceneFlow.ShowInterstitial, 22f);
        // Does nothing while no advert controller instance exists.
        kit.Button("show video", t, 480, 370, 320, 58, S(ArtNames.ButtonWide), Color.White, "SHOW REWARDED VIDEO", Key.None, () => AdsController.Instance?.ShowRewardBasedVideo(), 20f);
        kit.Button("reward", t, 480, 440, 320, 58, S(ArtNames.ButtonWide), Color.White, "NOTE A REWARD", Key.None, ads.Reward, 22f);
        kit.Button("test back", t, 480, 510, 320, 58, S(ArtNames.ButtonWide), Color.White, "BACK TO THE MENU", Key.Escape, ads.Restart, 22f);
        screen.SetActive(false);
        return screen;
    }
}
