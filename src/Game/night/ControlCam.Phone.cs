using System.Collections;
using NightShift.Platform;

namespace NightShift.Game;

// The office phone and its one reward per scene.
public sealed partial class ControlCam
{
    /// <summary>The phone reacts only at or below this energy.</summary>
    public const float PhoneEnergy = 0.5f;

    // Runs inside the tick, only while time runs and the player is not caught.
    private void PhoneStep(float dt)
    {
        phonetimer -= dt;
        if (phonetimer < 0f && energy.FillAmount <= PhoneEnergy)
        {
            if (reward)
            {
                // Taken: the ring stops for the rest of the scene.
                isCanGiveReward = false;
                SceneAnimator.Enabled = false;
            }
            else
            {
                isCanGiveReward = true;
                SceneAnimator.Play("phoneRing");
            }
            phonetimer = Random.Range(10, 20);
        }
    }

    /// <summary>True while the phone has rung and its reward waits to be taken.</summary>
    internal bool PhoneRinging => isCanGiveReward && !reward;

    /// <summary>Answers the phone: once it has rung, creates the reward once per scene.</summary>
    public void Reward()
    {
        if (reward || !isCanGiveReward) return;
        SceneObject.Instantiate(Obj);
        reward = true;
    }

    /// <summary>Shows the reward notice for 4 seconds.</summary>
    public void RewardText()
    {
        rewardText.SetActive(true);
        // The routine Offtext, as a pooled delayed call.
        StartDelayed(RewardTextSeconds, static c => ((ControlCam)c).rewardText.SetActive(false));
    }

    /// <summary>Seconds of scaled time the reward notice stays.</summary>
    public const float RewardTextSeconds = 4f;

    /// <summary>Hides the reward notice 4 seconds of scaled time after it was shown.</summary>
    public IEnumerator Offtext()
    {
        yield return Wait.Seconds(RewardTextSeconds);
        rewardText.SetActive(false);
    }

#pragma warning disable IDE0051 // a scene event may start it by name
    // Back to the office view after 5 seconds, like the camera time-out.
    private IEnumerator offcam()
    {
        yield return Wait.Seconds(5f);
        BackToOffice();
    }
#pragma warning restore IDE0051
}
