using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Holds one bot back at the start of a night and switches it on once the night has run long enough:
/// every 51st frame the score timer × night × (1 to 9) is checked against <see cref="cup"/>.
/// Runs also while time is stopped (the score then stays put but for its random factor).
/// </summary>
public sealed class spawnbot : Component
{
    /// <summary>Frames between two spawn checks, less one.</summary>
    public const int CheckInterval = 50;

    /// <summary>The bot this spawner switches on.</summary>
    public SceneObject? bot;

    /// <summary>Declared, not used.</summary>
    public int type;

    private ControlCam? cc;

    /// <summary>Frames since the last spawn check.</summary>
    public int timerC;

    /// <summary>The score of the last check; 0 after a spawn and while off.</summary>
    public int debugg;

    /// <summary>Spawn threshold: the bot comes when the score exceeds it.</summary>
    public int cup;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (bot is null) SceneCheck.Fail(this, nameof(bot), "is not set");
    }

    /// <inheritdoc/>
    protected override void OnStart() => cc = Runtime.Objects.FindFirst<ControlCam>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        timerC++;
        if (timerC <= CheckInterval) return;
        timerC = 0;
        if (cc is null) return;
        int score = cc.timer * cc.gameMode * Random.Range(1, 10);
        debugg = score;
        if (score > cup)
        {
            bot?.SetActive(true);
            debugg = 0;
            SceneObject.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        timerC = 0;
        debugg = 0;
    }
}
