using System.Numerics;

namespace NightShift.Platform;

/// <summary>What an animation track drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position.</summary>
    LocalPosition,
    /// <summary>The local rotation, keyed as Euler degrees and blended per angle.</summary>
    LocalRotation,
    /// <summary>The local scale.</summary>
    LocalScale,
    /// <summary>The own active flag; it steps at each key rather than blending.</summary>
    Active,
}

/// <summary>One key of a track: a time in seconds and a value.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>Keys of one property on one object, addressed by its path below the animated object ("" for the object itself).</summary>
public sealed class AnimationTrack
{
    private readonly List<Keyframe> keys = [];

    internal AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>Path of the driven object below the animated one, "a/b" for a grandchild; "" for the animated object.</summary>
    public string Path { get; }

    /// <summary>What the track drives.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    internal void Add(Keyframe key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time) i--;
        // A second key at the same time replaces the first.
        if (i > 0 && keys[i - 1].Time == key.Time) keys[i - 1] = key;
        else keys.Insert(i, key);
    }

    /// <summary>The value at a time: linear between keys, held before the first and after the last; stepped for the active flag.</summary>
    public Vector3 Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return default;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        if (Property == AnimatedProperty.Active) return time >= b.Time ? b.Value : a.Value;
        float t = (time - a.Time) / (b.Time - a.Time);
        return Vector3.Lerp(a.Value, b.Value, t);
    }
}

/// <summary>A component that hears a clip's named events on its own object.</summary>
public interface IClipEventReceiver
{
    /// <summary>Handles the named event; false when this component has nothing for that name.</summary>
    bool OnClipEvent(string name);
}

/// <summary>A point in a clip where playback calls back: a named event or a delegate.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string? methodName, Action<SceneObject>? action)
    {
        Time = time;
        MethodName = methodName;
        Action = action;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>Name of the event, passed to every <see cref="IClipEventReceiver"/> on the animated object.</summary>
    public string? MethodName { get; }

    /// <summary>A callback given the animated object.</summary>
    public Action<SceneObject>? Action { get; }
}

/// <summary>
/// Authored keyframes of positions, rotations, scales and active flags of an object and its children,
/// with optional named events. Played by a <see cref="ClipPlayer"/> or as a state of a <see cref="StateAnimator"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<AnimationEvent> events = [];
    private float length;

    /// <summary>A clip without keys; its length grows to the last key or event unless set longer.</summary>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name, by which players find it.</summary>
    public string Name { get; }

    /// <summary>Length in seconds: at least the time of the last key or event.</summary>
    public float Length
    {
        get => length;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"clip '{Name}': length must be 0 seconds or more");
            length = Math.Max(value, LastTime());
        }
    }

    /// <summary>Starts again at its end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>The tracks in the order they were first keyed.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped on every change, so players bind the clip again.</summary>
    internal int Version { get; private set; }

    /// <summary>Keys the local position of the object at a path.</summary>
    public AnimationClip AddPositionKey(string path, float time, Vector3 position) => AddKey(path, AnimatedProperty.LocalPosition, time, position);

    /// <summary>Keys the local rotation, as Euler degrees, of the object at a path.</summary>
    public AnimationClip AddRotationKey(string path, float time, Vector3 eulerDegrees) => AddKey(path, AnimatedProperty.LocalRotation, time, eulerDegrees);

    /// <summary>Keys the local scale of the object at a path.</summary>
    public AnimationClip AddScaleKey(string path, float time, Vector3 scale) => AddKey(path, AnimatedProperty.LocalScale, time, scale);

    /// <summary>Keys the own active flag of the object at a path.</summary>
    public AnimationClip AddActiveKey(string path, float time, bool active) => AddKey(path, AnimatedProperty.Active, time, active ? Vector3.One : Vector3.Zero);

    /// <summary>Passes a named event to the animated object's <see cref="IClipEventReceiver"/> components when playback passes the time.</summary>
    public AnimationClip AddEvent(float time, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return AddEvent(new AnimationEvent(CheckTime(time), name, null));
    }

    /// <summary>Calls a delegate with the animated object when playback passes the time.</summary>
    public AnimationClip AddEvent(float time, Action<SceneObject> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return AddEvent(new AnimationEvent(CheckTime(time), null, action));
    }

    /// <summary>The track of a path and property, or null.</summary>
    public AnimationTrack? FindTrack(string path, AnimatedProperty property)
    {
        foreach (var t in tracks)
        {
            if (t.Property == property && t.Path == path) return t;
        }
        return null;
    }

    private AnimationClip AddEvent(AnimationEvent e)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        length = Math.Max(length, e.Time);
        Version++;
        return this;
    }

    private AnimationClip AddKey(string path, AnimatedProperty property, float time, Vector3 value)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckTime(time);
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, $"clip '{Name}': key value at {time} s must be finite");
        var track = FindTrack(path, property);
        if (track is null)
        {
            track = new AnimationTrack(path, property);
            tracks.Add(track);
        }
        track.Add(new Keyframe(time, value));
        length = Math.Max(length, time);
        Version++;
        return this;
    }

    private float CheckTime(float time) =>
        time >= 0f && float.IsFinite(time) ? time : throw new ArgumentOutOfRangeException(nameof(time), time, $"clip '{Name}': key and event times must be 0 seconds or more");

    private float LastTime()
    {
        float last = 0f;
        foreach (var t in tracks)
        {
            if (t.Keys.Count > 0) last = Math.Max(last, t.Keys[^1].Time);
        }
        foreach (var e in events) last = Math.Max(last, e.Time);
        return last;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
