using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The banner of the current night, with the night start sound.</summary>
public sealed class Night : Component
{
    private ControlCam? cc;

    /// <summary>The night banners: banner i for night i + 1.</summary>
    public SceneObject[] night = [];

    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <inheritdoc/>
    protected override void OnCreate() => cc = Runtime.Objects.FindFirst<ControlCam>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // The sound restarts on every frame the banner is up; the scene decides how long this runs.
        for (int i = 0; i < night.Length; i++)
        {
            if (i + 1 == controlCam.gameMode)
            {
                night[i].SetActive(true);
                cc?.GetComponent<AudioSource>()?.PlayOneShot(cc.NightStartClip, 1f);
            }
            else
            {
                night[i].SetActive(false);
            }
        }
    }
}
