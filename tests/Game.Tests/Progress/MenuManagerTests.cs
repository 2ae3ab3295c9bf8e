/*
 * Checks how the menu picks its opening panel and how its level buttons show locks and stars. The
 * nested Menu class seeds a store, builds two panels and a row of buttons, adds the MenuManager
 * and runs one frame, which does the work under test. Tests compare panel positions, the strings
 * from Look, the log and the store.
 */
using System.Numerics;
using NightShift.Platform;
using static NightShift.Game.Tests.Progress.TestSprites;

namespace NightShift.Game.Tests.Progress;

public sealed class MenuManagerTests
{
    /// <summary>
    /// The index is the star count for 0 to 3, and index 4 holds the lock picture.
    /// </summary>
    private static readonly Sprite[] Stars = [S("star0"), S("star1"), S("star2"), S("star3"), S("locked")];
    private static readonly Sprite Blocked = S("blocked");
    private static readonly Sprite ButtonLook = S("button");
    /// <summary>
    /// Stands on the buttons before the manager runs, so seeing this name later means the picture
    /// was left untouched.
    /// </summary>
    private static readonly Sprite SceneStar = S("scene-star");

    /// <summary>A menu with two panels and a row of level buttons, started for one frame.</summary>
    private sealed class Menu
    {
        public readonly MemoryKeyValueStore Store = new();
        public readonly Runtime Rt;
        public readonly MenuManager Mm;
        public readonly UiRect Main, Levels;
        public readonly SceneObject[] Buttons;

        public Menu(int buttons, int levelMax, Action<MemoryKeyValueStore>? seed = null, Action<SceneObject[]>? shape = null)
        {
            seed?.Invoke(Store);
            Rt = new Runtime(new RuntimeOptions { Store = Store });
            Main = new SceneObject(Rt, "MainMenu").AddComponent<UiRect>();
            Levels = new SceneObject(Rt, "LevelMenu").AddComponent<UiRect>();
            Buttons = new SceneObject[buttons];
            for (int i = 0; i < buttons; i++)
            {
                var b = new SceneObject(Rt, $"level{i + 1}");
                b.AddComponent<FillImage>(x => x.Sprite = ButtonLook);
                new SceneObject(Rt, "Image", b.Transform).AddComponent<FillImage>(x => x.Sprite = SceneStar);
                new SceneObject(Rt, "Text", b.Transform).AddComponent<TextLabel>(x => x.Text = $"{i + 1}");
                Buttons[i] = b;
            }
            // Must run before the manager is added, so that the manager meets the buttons in their
            // altered form.
            shape?.Invoke(Buttons);
            Mm = new SceneObject(Rt, "Menu").AddComponent<MenuManager>(m =>
            {
                m.MainMenu = Main;
                m.LevelMenu = Levels;
                m.blocked = Blocked;
                m.star = Stars;
                m.lvlButton = Buttons;
                m.playerInfo.LevelMax = levelMax;
            });
            Rt.RunFrames(1);
        }

        /// <summary>What each button shows: its star picture, or "locked" with its caption hidden and its own look blocked.</summary>
        public string[] Look() => [.. Buttons.Select(b =>
        {
            string stars = b.Transform.Find("Image")!.SceneObject.GetComponent<FillImage>()!.Sprite!.Name;
            // A renamed caption stands for a missing one: it counts as shown.
            bool caption = b.Transform.Find("Text")?.SceneObject.GetComponent<TextLabel>()!.Enabled ?? true;
            string own = b.GetComponent<FillImage>()!.Sprite!.Name;
            // A locked button needs all three signs together. A half-applied lock comes out as
            // "mixed:" with its parts, which makes a failed comparison readable.
            return stars == "locked" && !caption && own == "blocked" ? "locked" : caption && own == "button" ? stars : $"mixed:{stars}/{caption}/{own}";
        })];
    }

    /// <summary>
    /// Only a stored 1 opens the level panel, and it is then set back to 0 so the request works
    /// once. Other values, such as 2, open the main panel and stay as they are; a missing key is
    /// not created.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData(1, true, 0)]
    [InlineData(2, false, 2)]
    [InlineData(0, false, 0)]
    public void The_opening_panel_follows_param_level(int? stored, bool levelSelect, int? after)
    {
        var m = new Menu(1, 1, s => { if (stored is { } v) s.SetInt(SaveKeys.ParamLevel, v); });

        var main = new Vector2(0, 0);
        // The panel not in use is moved to the hidden position, so the check is on positions and
        // not on active flags.
        Assert.Equal(levelSelect ? MenuManager.HiddenPosition : main, m.Main.AnchoredPosition);
        Assert.Equal(levelSelect ? main : MenuManager.HiddenPosition, m.Levels.AnchoredPosition);
        Assert.Equal(after, m.Store.HasKey(SaveKeys.ParamLevel) ? m.Store.GetInt(SaveKeys.ParamLevel) : null);
        Assert.Equal(0, m.Store.FlushCount);
    }

    /// <summary>
    /// Button i is open when i is at most LevelEnded and below LevelMax. With 2 ended and 5 levels,
    /// buttons 0 to 2 are open: 3 stars, then none stored, then the next level; 3 and 4 are locked.
    /// A maximum of 0 locks the whole row. Stored counts outside 0 to 3, such as 5 or -1, leave the
    /// scene's own picture.
    /// </summary>
    public static TheoryData<int, int, int[], string[]> StarCases => new()
    {
        // LevelEnded, LevelMax, stored lvl1..lvl5 (-9: no key), what buttons 0..4 show
        { 0, 5, [-9, -9, -9, -9, -9], ["star0", "locked", "locked", "locked", "locked"] },
        { 2, 5, [3, -9, -9, -9, -9], ["star3", "star0", "star0", "locked", "locked"] },
        { 7, 5, [1, 2, 3, -9, 0], ["star1", "star2", "star3", "star0", "star0"] },
        { 2, 0, [3, 3, -9, -9, -9], ["locked", "locked", "locked", "locked", "locked"] },
        { 3, 5, [5, -1, 2, -9, -9], ["scene-star", "scene-star", "star2", "star0", "locked"] },
        { 5, 3, [1, 1, 1, 1, 1], ["star1", "star1", "star1", "locked", "locked"] },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Level_buttons_show_locks_next_level_and_best_stars(int levelEnded, int levelMax, int[] stored, string[] look)
    {
        var m = new Menu(5, levelMax, s =>
        {
            s.SetInt(SaveKeys.LevelEnded, levelEnded);
            // The -9 only marks a missing key; -1 is really written, to test an out-of-range
            // count.
            for (int i = 0; i < stored.Length; i++)
                if (stored[i] != -9) s.SetInt(SaveKeys.LevelStars(i + 1), stored[i]);
        });

        Assert.Equal(look, m.Look());
        Assert.Equal(levelEnded, m.Mm.playerInfo.LevelEnded);
        Assert.Equal(0, m.Store.FlushCount);
    }

    [Fact]
    public void A_fresh_store_opens_the_main_panel_with_only_the_first_level_open()
    {
        var m = new Menu(5, 5);
        Assert.Equal(["star0", "locked", "locked", "locked", "locked"], m.Look());
        Assert.Empty(m.Store.Values);
    }

    [Fact]
    public void A_button_without_its_children_is_reported_and_skipped()
    {
        // Renaming the caption makes the lookup by the name "Text" fail for the middle button.
        var m = new Menu(3, 3, shape: b => b[1].Transform.Find("Text")!.SceneObject.Name = "Caption");
        Assert.Equal(1, m.Rt.Log.CountOf("MenuManager on 'Menu': field 'lvlButton[1]' ('level2') has no child \"Text\" with a text label"));
        // The middle button keeps its scene picture, and the one after it is still handled.
        Assert.Equal(["star0", "scene-star", "locked"], m.Look());
    }
}
