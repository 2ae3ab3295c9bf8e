using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Keeps a still figure of each bot on the stage while the bot itself is switched off, so the stage
/// camera shows the band in place until one of them starts to walk.
/// </summary>
public sealed class DormantFigures : Component
{
    /// <summary>The bots, index-aligned with <see cref="figures"/>.</summary>
    public SceneObject[] bots = [];

    /// <summary>The still figures, one per bot.</summary>
    public SceneObject[] figures = [];

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.Require(this, figures.Length == bots.Length, nameof(figures), $"has {figures.Length} entries; it needs one per bot ({bots.Length})");
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        for (int i = 0; i < bots.Length; i++)
        {
            bool show = !bots[i].ActiveSelf;
            if (figures[i].ActiveSelf != show) figures[i].SetActive(show);
        }
    }
}
