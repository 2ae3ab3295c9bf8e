using System.Collections;
using NightShift.Platform;

namespace NightShift.Game;

// Which camera view the monitor shows, refused cameras and static bursts.
public sealed partial class ControlCam
{
    /// <summary>Seconds of game time a static burst covers its view.</summary>
    public const float StaticBurstSeconds = 10f;

    // The one view index that starts the long routine when it has no view component.
    private const int PlainViewWithRoutine = 8;

    /// <summary>
    /// Shows camera view <paramref name="camer"/>. A camera that is not usable answers with static only;
    /// with no energy or when caught the request is ignored; otherwise the view is shown alone, counts a
    /// look, may start a static burst, clicks and costs energy. Every request restarts the 5-second return.
    /// </summary>
    public void Cam(int camer)
    {
        if ((uint)camer >= (uint)cam.Length)
            throw new ArgumentOutOfRangeException(nameof(camer), camer, $"ControlCam on '{Name}' has camera views 0 to {cam.Length - 1}");

        camtimer = 0f;
        var sound = Sound;

        if (ActiveCam[camer] != Usable)
        {
            WhiteNoise.SetActive(true);
            sound.Clip = WhiteNoiseClip;
            sound.Play();
            return;
        }

        if (energy.FillAmount <= 0f || gameMode == CaughtMode) return;

        for (int i = 0; i < cam.Length; i++)
        {
            if (i == camer)
            {
                StopRoutine(nameof(ShowYourCamlookAds));
                cam[camer].SetActive(true);
                ActiveCamera?.DeactivateOnCameraBots();
                ActiveCamera = cam[camer].GetComponent<CameraBehaviour>();
                if (ActiveCamera is not null)
                {
                    ActiveCamera.Looks++;
                    ActiveCamera.StarBreathTimer();
                    ActiveCamera.StartNotYourCamAdsTimer();
                    // (Looks - 2) in 20: never on the first two looks, certain from the 22nd.
                    if (Random.Range(0, 20) <= ActiveCamera.Looks - 3)
                    {
                        ActiveCamera.Looks = 0;
                        _cameraNoisedStarts[camer] = Time.GameTime;
                    }
                }
                else if (camer == PlainViewWithRoutine)
                {
                    StartRoutine(nameof(ShowYourCamlookAds), ShowYourCamlookAds);
                }
                WhiteNoiseManagement(camer);
            }
            else
            {
                // Before the view goes: a light a sighting switched on there goes with it.
                MonsterLightOff();
                cam[i].SetActive(false);
            }
        }

        sound.PlayOneShot(cam_switch, 1f);
        activCam = camer;
        energy.FillAmount += MathF.Sqrt(gameMode * 0.5f) * deltaEnergy * -0.5f;
    }

    /// <summary>Static and hiss while the view's last burst is under 10 seconds old, else a clear picture and ambience.</summary>
    public void WhiteNoiseManagement(int currentCam)
    {
        float now = Time.GameTime;
        var sound = Sound;
        if (_cameraNoisedStarts[currentCam] > now - StaticBurstSeconds)
        {
            WhiteNoise.SetActive(true);
            sound.Clip = WhiteNoiseClip;
        }
        else
        {
            WhiteNoise.SetActive(false);
            sound.Clip = Ambient;
        }
        sound.Play();
    }

    /// <summary>Opens the monitor on the first usable camera and highlights it on the map.</summary>
    public void OnFirstAllow()
    {
        for (int i = 0; i < ActiveCam.Length; i++)
        {
            if (ActiveCam[i] != Usable) continue;
            Cam(i);
            // With nothing picked this is the office view, which the map may have no button for.
            if (i < plan.buttonImage.Length && plan.buttonImage[i] is not null) plan.SetActive(i);
            return;
        }
    }

    // Started by name for the plain view 8; every successful request stops it.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Started and stopped by name on the night controller, so it stays an instance member")]
    private IEnumerator ShowYourCamlookAds()
    {
        yield return Wait.Seconds(15f);
    }
}
