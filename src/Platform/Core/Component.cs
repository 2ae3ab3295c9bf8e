using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace NightShift.Platform;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls its operations at fixed moments:
/// <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnable"/> each time it
/// becomes active and enabled, <see cref="OnStart"/> before its first every-frame call (never in the frame
/// it was created), <see cref="OnFixedUpdate"/> every fixed step after it has started, <see cref="OnUpdate"/>
/// every frame, <see cref="OnLateUpdate"/> after the frame's routines, <see cref="OnDisable"/> when it stops
/// being active, <see cref="OnDestroy"/> when destroyed, and the trigger callbacks after each physics step.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    // Copies read every field and call the parameterless constructor; the registry looks for overrides
    // of the frame callbacks. Kept on every component type, so ahead-of-time builds keep them too.
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.AllFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.NonPublicConstructors | DynamicallyAccessedMemberTypes.PublicMethods |
        DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? sceneObject;
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The program run this component belongs to.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Creation order number across all components of the run.</summary>
    public long Id { get; private set; }

    /// <summary>The component's own enabled flag; a disabled component gets no frame or fixed-step calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnWatchedChange();
            if (ShapesUi) sceneObject?.Runtime.Ui.TreeChanged();
            if (value) sceneObject?.Runtime.Objects.NoteActivation();
            if (sceneObject is null || !sceneObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) Activate();
            else Deactivate();
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>True once <see cref="OnCreate"/> has run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True once <see cref="OnStart"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between an enable callback and the matching disable callback.</summary>
    internal bool IsLive { get; private set; }

    /// <summary>Frame counter value when the component was attached; its start waits for a later frame.</summary>
    internal long CreatedFrame { get; private set; }

    /// <summary>Shortcut to the run's clock.</summary>
    protected GameClock Time => Runtime.Time;

    /// <summary>Shortcut to the run's seeded random source.</summary>
    protected RandomSource Random => Runtime.Random;

    /// <summary>Shortcut to the run's debug log.</summary>
    protected DebugLog Log => Runtime.Log;

    /// <summary>The first component of a type on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of a type on the object or its active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Platform bookkeeping: the enabled flag changed, or (for a component its transform watches) the
    /// transform moved or the object's active-in-hierarchy flag changed. No callbacks may run from here.
    /// </summary>
    internal virtual void OnWatchedChange() { }

    /// <summary>True for the kinds the pointer hit test reads (rects, canvases, images, labels, buttons, modal panels).</summary>
    internal virtual bool ShapesUi => false;

    /// <summary>A setting the pointer hit test reads changed.</summary>
    internal void UiSettingChanged()
    {
        if (sceneObject is { } owner) owner.Runtime.Ui.TreeChanged();
    }

    /// <summary>
    /// Called once when the scene or copy that made this component has been built, before the build's creation and
    /// enable callbacks and whether or not its object is active: the place to make buffers and caches that would
    /// otherwise be made on the first enable or the first play, so that a bot coming in later allocates nothing.
    /// It must change nothing a rule can see.
    /// </summary>
    protected internal virtual void OnPrepare() { }

    /// <summary>Platform bookkeeping: the component is gone for good (destroyed, whether or not it was ever created).</summary>
    internal virtual void OnGone() { }

    /// <summary>Called once, when the object is first active (or after its scene is built).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once before the first every-frame call.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Called every frame after the routines have resumed.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Called every fixed step (0.02 s of scaled time).</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when another collider starts overlapping a trigger on this object (or this object's trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called when the overlap ends, including when either side is switched off or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine now; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body, null);

    /// <summary>Starts a routine under a name, so that <see cref="StopRoutine(string)"/> can stop it by that name later.</summary>
    public Routine StartRoutine(string name, Func<IEnumerator> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        return Runtime.Routines.Start(this, body(), name);
    }

    /// <summary>
    /// Starts a timed routine that waits <paramref name="seconds"/> of scaled time, then calls <paramref name="then"/>
    /// with this component and ends: a routine of one wait and one call in every respect (start order, a stop, the
    /// object switched off), but its handle and body come from the run's pool, so starting one allocates nothing.
    /// No handle is given out; a name lets <see cref="StopRoutine(string)"/> stop it. Pass a static lambda, which is
    /// made once, so that the call itself allocates nothing either.
    /// </summary>
    public void StartDelayed(float seconds, Action<Component>? then = null, string? name = null)
    {
        if (name is not null) ArgumentException.ThrowIfNullOrEmpty(name);
        Runtime.Routines.StartDelayed(this, seconds, then, name);
    }

    /// <summary>Stops every routine of this component started under the name.</summary>
    public void StopRoutine(string name) => Runtime.Routines.StopByName(this, name);

    /// <summary>Stops one routine of this component; another component's routine is left running.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine?.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAllOf(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Runtime.Objects.RequestDestroy(this);

    internal void Bind(SceneObject owner)
    {
        sceneObject = owner;
        CreatedFrame = owner.Runtime.Time.FrameCount;
        Id = owner.Runtime.Objects.NextComponentId();
    }

    /// <summary>Creation (once) and enable callbacks, when the component is enabled on an active object.</summary>
    internal void Activate()
    {
        if (IsDestroyed || sceneObject is null || !sceneObject.ActiveInHierarchy) return;
        if (!IsCreated)
        {
            IsCreated = true;
            OnCreate();
            if (!sceneObject.ActiveInHierarchy || IsDestroyed) return;
        }
        if (enabled && !IsLive)
        {
            IsLive = true;
            OnEnable();
        }
    }

    internal void Deactivate()
    {
        if (!IsLive) return;
        IsLive = false;
        OnDisable();
    }

    /// <inheritdoc/>
    public override string ToString() => $"{sceneObject?.Name ?? "?"} ({GetType().Name})";
}
