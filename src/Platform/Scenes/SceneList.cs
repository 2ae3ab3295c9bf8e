namespace NightShift.Platform;

/// <summary>A scene as the scene list knows it: a build index, a name and the builder that authors it.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Runtime> Build);

/// <summary>
/// The scenes registered by build index and name. A load asked for during a frame happens at its end:
/// every object not kept across loads is switched off and destroyed with its callbacks, then the builder runs.
/// </summary>
public sealed class SceneList
{
    private readonly Runtime runtime;
    private readonly List<SceneEntry> entries = [];
    private SceneEntry? pending;

    internal SceneList(Runtime runtime) => this.runtime = runtime;

    /// <summary>Number of registered scenes.</summary>
    public int Count => entries.Count;

    /// <summary>Build index of the active scene; -1 before any load.</summary>
    public int ActiveBuildIndex { get; private set; } = -1;

    /// <summary>Name of the active scene; empty before any load.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Scene loads completed so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>True while a load waits for the end of the frame.</summary>
    public bool IsLoadPending => pending is not null;

    /// <summary>The registered scenes in build order.</summary>
    public IReadOnlyList<SceneEntry> Entries => entries;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<SceneEntry>? Loaded;

    /// <summary>Registers a scene; indices must follow each other from 0 and names must be unique.</summary>
    public void Register(int buildIndex, string name, Action<Runtime> build)
    {
        if (buildIndex != entries.Count)
            throw new ArgumentException($"scene '{name}' must take build index {entries.Count}, not {buildIndex}", nameof(buildIndex));
        if (entries.Exists(e => e.Name == name))
            throw new ArgumentException($"a scene named '{name}' is already registered", nameof(name));
        entries.Add(new SceneEntry(buildIndex, name, build));
    }

    /// <summary>Finds a scene by build index; null when there is none.</summary>
    public SceneEntry? Get(int buildIndex) => buildIndex >= 0 && buildIndex < entries.Count ? entries[buildIndex] : null;

    /// <summary>Finds a scene by name; null when there is none.</summary>
    public SceneEntry? Get(string name) => entries.Find(e => e.Name == name);

    /// <summary>Asks for a scene by build index at the end of the frame. An unknown index is an error and the current scene stays.</summary>
    public void Load(int buildIndex)
    {
        pending = Get(buildIndex) ?? throw new SceneNotFoundException($"no scene with build index {buildIndex} (there are {entries.Count})");
    }

    /// <summary>Asks for a scene by name at the end of the frame. An unknown name is an error and the current scene stays.</summary>
    public void Load(string name)
    {
        pending = Get(name) ?? throw new SceneNotFoundException($"no scene named '{name}'");
    }

    /// <summary>Loads a scene at once, outside a frame (hosts and tests use it to open the first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        Load(buildIndex);
        CompletePendingLoad();
    }

    /// <summary>Loads a scene at once by name, outside a frame.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        CompletePendingLoad();
    }

    internal void CompletePendingLoad()
    {
        if (pending is not { } entry) return;
        pending = null;
        var objects = runtime.Objects;
        foreach (var obj in objects.All.ToArray())
        {
            if (!obj.KeptAcrossLoads && !obj.IsDestroyed && obj.Transform.Parent is null) objects.DestroyObjectNow(obj);
        }
        ActiveBuildIndex = entry.BuildIndex;
        ActiveName = entry.Name;
        // Fog and ambient light belong to the scene, not the run.
        runtime.Rendering.ResetSceneSettings();
        using (objects.BuildScope())
        {
            entry.Build(runtime);
        }
        LoadCount++;
        Loaded?.Invoke(entry);
    }
}

/// <summary>A scene asked for by an index or name that the scene list does not have.</summary>
public sealed class SceneNotFoundException(string message) : Exception(message);
