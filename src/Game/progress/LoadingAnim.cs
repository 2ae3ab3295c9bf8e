using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Cycles the captions of a text label on real time, so it keeps moving while the game is frozen.</summary>
public sealed class LoadingAnim : Component
{
    /// <summary>Seconds of real time between captions.</summary>
    public float delta = 0.5f;

    /// <summary>The captions in the order shown.</summary>
    public string?[] texts = [];

    private float nextTime;
    private int i;
    private TextLabel? txt;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        txt = GetComponent<TextLabel>();
        if (txt is null) SceneCheck.Fail(this, nameof(txt), "needs a text label on the same object");
        if (texts.Length == 0) SceneCheck.Fail(this, nameof(texts), "needs at least one caption");
        Show();
        nextTime = Time.UnscaledTime + delta;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (texts.Length == 0 || Time.UnscaledTime <= nextTime) return;
        i = (i + 1) % texts.Length;
        Show();
        nextTime = Time.UnscaledTime + delta;
    }

    private void Show()
    {
        if (txt is not null && i < texts.Length) txt.Text = texts[i] ?? "";
    }
}
