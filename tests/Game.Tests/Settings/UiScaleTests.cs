using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

/// <summary>The UI scale on the real screens: everything a player can click at 1 stays clickable and on screen.</summary>
public class UiScaleTests
{
    // Each screen as the player reaches it; the set-up screen is where a new night opens. (The help panel
    // is left out: it lies over the office on purpose, the more so when it is larger.)
    internal static readonly string[] Names =
        ["menu", "levels", "advert test", "settings", "quit", "set-up", "set-up late", "office", "monitor", "pause", "passed", "won", "lost", "calibration", "warning"];

    public static TheoryData<string> Screens => new(Names);

    internal static Play Reach(string screen)
    {
        // A late night's set-up carries out-of-order cameras.
        var play = new Play(nightsPassed: screen == "set-up late" ? 4 : null, scene: screen is "menu" or "levels" or "advert test" or "settings" or "quit" or "calibration" or "warning" ? MenuScene.Name : "game",
            setup: rt => rt.ProgramState<DeveloperMode>().Enabled = screen == "advert test");
        play.NoBots();
        switch (screen)
        {
            case "levels": play.Press("levels"); break;
            case "advert test": play.Press("advert test"); break;
            case "settings": play.Press("settings"); break;
            case "quit": play.Press("quit"); break;
            case "calibration" or "warning":
                PlayerSettings.Of(play.Rt).Update(s => s.BrightnessCalibrated = screen == "warning");
                ComfortGuide.Create(play.Rt);
                play.Run(2);
                break;
            case "set-up" or "set-up late" or "menu": break;
            default:
                play.PickAndStart();
                switch (screen)
                {
                    case "monitor": play.Press("monitor"); break;
                    case "pause": play.Press("pause"); break;
                    case "passed": play.Cc.passNightScreen.SetActive(true); break;
                    case "won": play.Cc.Win.SetActive(true); break;
                    case "lost": play.Cc.Lose.SetActive(true); break;
                }
                break;
        }
        play.Run(1);
        return play;
    }

    private static List<Button> Reachable(Runtime rt) =>
        rt.Objects.FindAll<Button>().Where(b => b.CanClick && rt.Ui.ButtonAt(b.Rect.Center) == b).ToList();

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_reachable_at_scale_one_stays_reachable_and_on_screen_at_the_ends_of_the_range(string screen)
    {
        var play = Reach(screen);
        var buttons = Reachable(play.Rt);
        Assert.NotEmpty(buttons);
        foreach (float scale in new[] { GameSettings.MinUiScale, GameSettings.MaxUiScale })
        {
            PlayerSettings.Of(play.Rt).Update(s => s.UiScale = scale);
            var area = play.Rt.Ui.ReferenceRect;
            foreach (var b in buttons)
            {
                var r = b.Rect;
                Assert.True(r.X >= area.X && r.Y >= area.Y && r.Right <= area.Right + 0.01f && r.Bottom <= area.Bottom + 0.01f, $"{screen} at {scale}: '{b.Name}' at {r} leaves {area}");
                // The middle and four points a quarter in from the corners: nothing else lies over the button.
                foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
                {
                    var point = new System.Numerics.Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
                    var hit = play.Rt.Ui.ButtonAt(point);
                    Assert.True(hit == b, $"{screen} at {scale}: '{b.Name}' at {r} is covered at {point} by '{hit?.Name ?? play.Rt.Ui.HitTest(point)?.Name}'");
                }
            }
        }
    }
}
