/*
 * Follows interstitials through the real menu and night, and checks when a shown advert may
 * actually cover the screen. Two things are told apart: the log line and the provider's list say
 * that the game asked for a show, while Rt.Ads.IsShowing says that a card is over the picture. A
 * card asked for at a moment that must stay clear is held back and appears later, on the lose
 * screen or on a menu that stays open.
 */
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Ads;

public sealed class AdvertMomentTests
{
    /// <summary>
    /// The provider and the advert rules are installed during setup, before the test runs the
    /// menu's first frames, in which the controller makes its requests.
    /// </summary>
    private static Play Menu(IAdProvider provider) => new(scene: MenuScene.Name, setup: rt =>
    {
        rt.Ads.Provider = provider;
        AdvertMoments.Install(rt);
    });

    [Fact]
    public void Adverts_shown_at_the_start_a_pause_and_the_jumpscare_cover_nothing_until_the_lose_screen()
    {
        var ads = new ScriptedAdProvider { FillAtOnce = true };
        var play = Menu(ads);
        play.Run(2);

        // The start button shows the advert when the rules say, but the menu is being left: no card yet.
        play.Press("start");
        Assert.Equal(1, play.Rt.Log.CountOf("Show FullBanner"));
        Assert.Single(ads.Shows);
        play.Run(3);
        Assert.False(play.Rt.Ads.IsShowing);
        Assert.Null(play.Rt.Ads.ShowingCard);

        // Without bots the night can only be lost through the energy that is emptied below.
        play.NoBots();
        play.PickAndStart();
        play.Press("pause");
        Assert.Equal(2, play.Rt.Log.CountOf("Show FullBanner"));
        play.Run(2);
        Assert.False(play.Rt.Ads.IsShowing);
        // The pause screen still takes the player's clicks: nothing covers it.
        play.Rt.Input.Click(play.Button("resume").Rect.Center);
        play.Run(1);
        Assert.Equal(GameState.Play, play.Gm.gameState);

        // Running out of energy brings on the jumpscare, and with it the third show.
        play.Cc.energy.FillAmount = 0f;
        Assert.True(play.RunUntil(() => play.Cc.cam[^1].ActiveSelf, 60));
        Assert.True(play.RunUntil(() => play.Gm.gameState == GameState.Lose, 200));
        Assert.Equal(3, play.Rt.Log.CountOf("Show FullBanner"));
        // Checks every frame up to the lose screen. The limit of 260 only stops an endless wait;
        // the assertion after the loop tells which way it ended.
        for (int frame = 0; frame < 260 && !play.Cc.Lose.ActiveInHierarchy; frame++)
        {
            Assert.False(play.Rt.Ads.IsShowing, "no card over the jumpscare");
            play.Run(1);
        }
        Assert.True(play.Cc.Lose.ActiveInHierarchy);
        // The card comes up a frame after the lose screen does.
        play.Run(1);
        Assert.True(play.Rt.Ads.IsShowing, "the card held since the start covers the lose screen");
        ads.CloseShown();
        play.Run(2);
        Assert.False(play.Rt.Ads.IsShowing);
        Assert.True(play.Cc.Lose.ActiveInHierarchy);
    }

    [Fact]
    public void With_the_provider_that_never_fills_the_flow_logs_its_failures_and_no_card_ever_shows()
    {
        var play = Menu(new NoFillAdProvider());
        play.Run(2);
        Assert.Equal(1, play.Rt.Log.CountOf("HandleInterstitialFailedToLoad event received with message: " + NoFillAdProvider.Message));
        Assert.Equal(1, play.Rt.Log.CountOf("HandleRewardBasedVideoFailedToLoad event received with message: " + NoFillAdProvider.Message));

        play.Press("start");
        play.Run(2);
        play.NoBots();
        play.PickAndStart();
        play.Press("pause");
        // The start and the pause both reach for an advert, but with nothing loaded neither gets
        // as far as the show line.
        Assert.Equal(0, play.Rt.Log.CountOf("Show FullBanner"));
        Assert.Null(play.Rt.Ads.Showing);
    }

    [Fact]
    public void A_card_shown_on_the_menu_covers_it_from_the_next_frame()
    {
        var ads = new ScriptedAdProvider { FillAtOnce = true };
        var play = Menu(ads);
        play.Run(2);
        // Called without leaving the menu, unlike the start button, so the card has no reason to
        // wait.
        SceneFlow.ShowInterstitial();
        play.Run(1);
        Assert.True(play.Rt.Ads.IsShowing);
        Assert.NotNull(play.Rt.Ads.ShowingCard);
    }
}
