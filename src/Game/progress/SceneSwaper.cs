using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Loads the scene after the one it lives in, wrapping from the last scene of the list to the first.</summary>
public sealed class SceneSwaper : Component
{
    private int curScene;

    /// <inheritdoc/>
    protected override void OnCreate() => curScene = Runtime.Scenes.ActiveBuildIndex;

    /// <summary>Loads the next scene of the list; after the last one, scene 0.</summary>
    public void NextScene()
    {
        int next = curScene + 1;
        if (next > Runtime.Scenes.Count - 1) next = 0;
        SceneFlow.Load(Runtime, next);
    }
}
