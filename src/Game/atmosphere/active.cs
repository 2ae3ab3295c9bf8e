using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Switches <see cref="cur"/> on and off every 300 frames; once a camera has drawn it, it blinks
/// (three flips, five frames apart) and then waits for the next 300-frame switch.
/// </summary>
public class active : Component
{
    /// <summary>The state last given to <see cref="cur"/>.</summary>
    public bool activ;

    /// <summary>Flips made by the current blink since the last rhythm switch; 5 marks a finished blink.</summary>
    public int count;

    /// <summary>A blink is under way.</summary>
    public bool flash;

    /// <summary>The object switched; it carries a renderer.</summary>
    public SceneObject? cur;

    private bool _missingReported;

    protected override void OnUpdate()
    {
        if (cur is null)
        {
            if (!_missingReported) SceneCheck.Fail(this, nameof(cur), "is not set; there is no object to switch");
            _missingReported = true;
            return;
        }

        long frame = Time.FrameCount;
        if (frame % 300 == 1)
        {
            Flip();
            count = 0;
        }

        if (cur.GetComponent<MeshRenderer>() is { IsVisible: true }) flash = true;
        else if (!flash) return;

        if (count > 2)
        {
            count = 5;
            flash = false;
        }
        else if (frame % 5 == 1)
        {
            Flip();
            count++;
        }
    }

    private void Flip()
    {
        activ = !activ;
        cur!.SetActive(activ);
    }
}
