using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Plays its object's sound once and removes the object when the clip has run (in scaled time).</summary>
public sealed class phonering : Component
{
    private AudioSource? snd;
    private float timer;

    /// <summary>Unused scene reference.</summary>
    public SceneObject? rewardedVideo;

#pragma warning disable CS0169, IDE0044, IDE0051 // part of the component's layout; nothing reads it
    private int rewardType;
#pragma warning restore CS0169, IDE0044, IDE0051

    /// <inheritdoc/>
    protected override void OnStart()
    {
        snd = GetComponent<AudioSource>();
        snd?.Play();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer >= (snd?.Clip?.Length ?? 0f)) SceneObject.Destroy();
    }
}
