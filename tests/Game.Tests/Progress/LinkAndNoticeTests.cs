/*
 * Checks what the player is told when a link is pressed, and how long a screen notice lasts. The
 * first test plays the real menu scene, without and then with a video address and a browser
 * opener; the second drives a notice on a bare runtime.
 */
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Progress;

public sealed class LinkAndNoticeTests
{
    [Fact]
    public void A_link_with_no_address_gets_no_button_and_a_press_says_what_happened()
    {
        var play = new Play(scene: MenuScene.Name);
        // Inactive buttons are searched too, so the button must be missing and not merely hidden.
        Assert.DoesNotContain(play.Rt.Objects.FindAll<Button>(includeInactive: true), b => b.SceneObject.Name == "video channel");

        play.Press("rate");
        Assert.Single(play.Rt.Device.OpenedAddresses);
        var notice = ScreenNotice.Of(play.Rt)!;
        Assert.StartsWith("No browser in this run: the game's store page is https://", notice.Shown);

        var withVideo = new Play(scene: MenuScene.Name, setup: rt => rt.ProgramState<LinkSettings>().VideoChannelAddress = "https://video.example/nightshift");
        // With an opener present the notice changes from reporting no browser to naming the host
        // being opened.
        withVideo.Rt.Device.AddressOpener = new Opener();
        withVideo.Press("video channel");
        Assert.Equal("Opening the video channel in your browser: video.example", ScreenNotice.Of(withVideo.Rt)!.Shown);
    }

    [Fact]
    public void A_notice_goes_after_its_seconds_of_real_time_even_while_the_game_is_frozen()
    {
        var rt = new Runtime();
        var notice = ScreenNotice.Show(rt, "Screenshot saved: /tmp/x.png");
        rt.Time.TimeScale = 0f;
        rt.RunFrames(60);
        Assert.Equal("Screenshot saved: /tmp/x.png", notice.Shown);
        // At 60 frames per second these cover the notice's full time on top of the 60 already run,
        // with the time scale still 0.
        rt.RunFrames((int)(notice.seconds * 60));
        Assert.Null(notice.Shown);
        // An expired notice is reused, not replaced by a second one.
        Assert.Same(notice, ScreenNotice.Show(rt, "again"));
    }

    private sealed class Opener : IAddressOpener
    {
        public void Open(Uri address)
        {
        }
    }
}
