using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The jumpscare view: on its first frame hides the office, shows the chosen head and loses the game;
/// every frame shakes the head (also while time is stopped) and, on the next frame of the 200-frame
/// grid, shows the night controller's lose panel.
/// </summary>
public sealed class screamer : Component
{
    /// <summary>Head of <see cref="BotModel.Bear"/>.</summary>
    public SceneObject? BearHead;

    /// <summary>Head of <see cref="BotModel.Hare"/>.</summary>
    public SceneObject? HareHead;

    /// <summary>Head of <see cref="BotModel.Chiken"/>.</summary>
    public SceneObject? ChickenHead;

    /// <summary>Head of <see cref="BotModel.Foxy"/>.</summary>
    public SceneObject? FoxyHead;

    /// <summary>The head to show; set before the view comes on.</summary>
    public SceneObject? ActiveHead;

    private int a;
    private int b;
    private ControlCam? cc;

    /// <summary>The head of a model, or null for a value outside the four.</summary>
    public SceneObject? HeadOf(BotModel model) => model switch
    {
        BotModel.Hare => HareHead,
        BotModel.Foxy => FoxyHead,
        BotModel.Bear => BearHead,
        BotModel.Chiken => ChickenHead,
        _ => null,
    };

    /// <inheritdoc/>
    protected override void OnStart()
    {
        cc = Runtime.Objects.FindFirst<ControlCam>();
        cc?.HideOffice();
        a = 1;
        b = -1;
        ActiveHead?.SetActive(true);
        GameManager.Instance?.ChangeState("Lose");
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        int f = Time.FrameCountInt;
        if (f % 5 == 1) a = -a;
        if (f % 10 == 1) b = -b;
        if (ActiveHead is not null)
        {
            float ab = a * b;
            ActiveHead.Transform.Translate(new Vector3(ab * 0.0001f, ab * 0.0001f, 0f));
            ActiveHead.Transform.Translate(new Vector3(0f, ab * 0.01f, 0f));
        }
        if (f % 200 == 1)
        {
            if (cc is not null && !cc.Lose.ActiveInHierarchy)
            {
                cc.Lose.SetActive(true);
                Log.Info("screamer");
            }
            Time.TimeScale = 0f;
        }
    }
}
