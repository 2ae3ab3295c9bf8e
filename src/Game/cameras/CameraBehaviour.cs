using System.Collections;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A security camera's view: the bot markers shown on its picture, the looks counted towards static,
/// and the breath heard when the view stays on screen.
/// </summary>
public sealed class CameraBehaviour : Component
{
    /// <summary>Marker of the hare standing in this camera's picture.</summary>
    public SceneObject? HareBot;

    /// <summary>Marker of the fox.</summary>
    public SceneObject? FoxyBot;

    /// <summary>Marker of the bear.</summary>
    public SceneObject? BearBot;

    /// <summary>Marker of the chicken.</summary>
    public SceneObject? ChikenBot;

    private ControlCam? cc;

    /// <summary>Requests that showed this view since its last static burst.</summary>
    public int Looks;

    /// <inheritdoc/>
    protected override void OnCreate() => cc = Runtime.Objects.FindFirst<ControlCam>();

    /// <summary>Shows the marker of a bot on this view.</summary>
    public void ActivateOnCameraBot(BotModel model) => MarkerOf(model)?.SetActive(true);

    /// <summary>True while the bot's marker is set active (whether or not the view itself is shown).</summary>
    public bool BotIsActive(BotModel model) => MarkerOf(model)?.ActiveSelf ?? false;

    /// <summary>Hides every bot marker of this view.</summary>
    public void DeactivateOnCameraBots()
    {
        HareBot?.SetActive(false);
        FoxyBot?.SetActive(false);
        BearBot?.SetActive(false);
        ChikenBot?.SetActive(false);
    }

    /// <summary>Seconds of scaled time from a request to the breath.</summary>
    public const float BreathDelay = 5f;

    /// <summary>Seconds of the wait that follows each request.</summary>
    public const float AdsWait = 10f;

    // Every camera switch starts both, so they run as pooled delayed calls: a switch allocates nothing.
    /// <summary>Starts the breath heard 5 seconds on (the routine <see cref="ScaryBreath"/>).</summary>
    public void StarBreathTimer() => StartDelayed(BreathDelay, static c => ((CameraBehaviour)c).Breathe());

    /// <summary>Starts the 10-second wait (the routine <see cref="NotYourCamLookAds"/>).</summary>
    public void StartNotYourCamAdsTimer() => StartDelayed(AdsWait);

    /// <summary>After 5 seconds of scaled time the controller's source breathes.</summary>
    public IEnumerator ScaryBreath()
    {
        yield return Wait.Seconds(BreathDelay);
        Breathe();
    }

    private void Breathe() => cc?.GetComponent<AudioSource>()?.PlayOneShot(cc.ScaryBreathClip, 1f);

    /// <summary>Waits 10 seconds of scaled time; nothing follows.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A routine of this view component, so it stays an instance member")]
    public IEnumerator NotYourCamLookAds()
    {
        yield return Wait.Seconds(AdsWait);
    }

    private SceneObject? MarkerOf(BotModel model) => model switch
    {
        BotModel.Hare => HareBot,
        BotModel.Foxy => FoxyBot,
        BotModel.Bear => BearBot,
        BotModel.Chiken => ChikenBot,
        _ => null,
    };
}
