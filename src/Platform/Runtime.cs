namespace NightShift.Platform;

/// <summary>How a run is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; init; }

    /// <summary>The key-value store; an in-memory one when not given.</summary>
    public IKeyValueStore? Store { get; init; }
}

/// <summary>
/// One program run: its clock, random source, store, scene list, live objects and the program-wide
/// state of the game. The game's static accessors read <see cref="Current"/>, so a test that makes a
/// new runtime gets a new program run.
/// <para>
/// One frame (<see cref="Step"/>): (1) the frame counter goes up and the clock advances by the capped,
/// scaled frame time; (2) fixed steps of 0.02 s run while the scaled time allows (none at time scale 0),
/// each followed by the physics step and its trigger callbacks; (3) advert events are raised, first-frame callbacks run for
/// components attached in an earlier frame, UI input is handled, first-frame callbacks run for what the
/// input switched on, then every-frame callbacks, then the
/// navigation agents move; (4) timed routines resume; (5) after-frame callbacks; (6) destructions and a
/// scene load asked for during the frame take effect; (7) the visibility pass and audio bookkeeping.
/// The host then draws.
/// </para>
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;
    private readonly Dictionary<Type, object> programState = [];

    /// <summary>Creates a run and makes it the current one on this thread.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        current = this;
        Time = new GameClock();
        Log = new DebugLog(() => Time.FrameCount);
        Random = new RandomSource(options.Seed);
        Store = options.Store ?? new MemoryKeyValueStore();
        if (Store is FileKeyValueStore file)
        {
            file.Warn = Log.Warning;
            foreach (var line in file.StartupWarnings) Log.Warning(line);
        }
        Objects = new ObjectRegistry(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneList(this);
        Input = new InputState();
        Device = new Device(Log);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Rendering = new RenderWorld(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Ads = new AdService(this);
        Analytics = new AnalyticsService(this);
    }

    /// <summary>The run whose frame is being stepped, or the one made last on this thread.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime has been created on this thread");

    /// <summary>True when a runtime exists on this thread.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Makes this run the current one on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The clock.</summary>
    public GameClock Time { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>The game's seeded random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The key-value store of 32-bit integers.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>Live objects and components.</summary>
    public ObjectRegistry Objects { get; }

    /// <summary>Timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The scene list.</summary>
    public SceneList Scenes { get; }

    /// <summary>Input for the current frame.</summary>
    public InputState Input { get; }

    /// <summary>Device time, screen and external addresses.</summary>
    public Device Device { get; }

    /// <summary>Colliders, triggers, ray queries and bodies.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The navigation grid and its agents.</summary>
    public NavigationWorld Navigation { get; }

    /// <summary>Lights, renderers, camera views, fog and visibility.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>Clips and sources; what is playing.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The UI canvas, its hit test and button clicks.</summary>
    public UiSystem Ui { get; }

    /// <summary>The advert service.</summary>
    public AdService Ads { get; }

    /// <summary>The analytics service.</summary>
    public AnalyticsService Analytics { get; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Program-wide state of a type: made on first use and kept for the whole run, across scene loads.</summary>
    public T ProgramState<T>() where T : class, new()
    {
        if (!programState.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            programState[typeof(T)] = state;
        }
        return (T)state;
    }

    /// <summary>Runs one frame with a real frame time in seconds (capped at 1/3 s).</summary>
    public void Step(double realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("a frame is already running");
        current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            while (Time.TryBeginFixedStep())
            {
                try
                {
                    Objects.RunFixedUpdates();
                    Physics.Step(GameClock.FixedDeltaTime);
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }
            Ads.Update();
            // A scene's components have their first frame before its buttons take a click: a button
            // pressed on a scene's first frame must find the scene prepared. What the input switches on
            // has its first frame in the second pass.
            Objects.RunStarts(Time.FrameCount);
            Ui.ProcessInput();
            Objects.RunStarts(Time.FrameCount);
            Objects.RunUpdates();
            Navigation.Update(Time.DeltaTime);
            Routines.ResumeDue();
            Objects.RunLateUpdates();
            Objects.FlushDestroyed();
            Scenes.CompletePendingLoad();
            Physics.SyncAfterFrame();
            Rendering.UpdateVisibility();
            Audio.EndFrame();
        }
        finally
        {
            Input.EndFrame();
            InFrame = false;
        }
    }

    /// <summary>Runs frames of a fixed length (1/60 s unless given).</summary>
    public void RunFrames(int frames, double frameSeconds = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Runs frames until a condition holds; returns false when the limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, double frameSeconds = 1.0 / 60.0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }
}
