
namespace NightShift.Platform;

/// <summary>Where a clip is in its playing, kept by the component that plays it.</summary>
internal struct Playhead
{
    public AnimationClip? Clip;
    public float Time;
    // True until the first sample after a play: that sample is at the start and fires the start's events.
    public bool Fresh;

    public static Playhead Start(AnimationClip clip) => new() { Clip = clip, Fresh = true };
}

/// <summary>
/// Applies clips to an object and its children and fires their events. Each player keeps its own, since
/// what a path names depends on the object played on; bindings are remade when a clip changes.
/// </summary>
internal sealed class ClipSampler
{
    private readonly Component owner;
    private readonly Func<int> epoch;
    private readonly Dictionary<AnimationClip, Binding> bindings = new(ReferenceEqualityComparer.Instance);

    public ClipSampler(Component owner, Func<int> epoch)
    {
        this.owner = owner;
        this.epoch = epoch;
    }

    private sealed class Binding(int version, Transform?[] targets)
    {
        public readonly int Version = version;
        public readonly Transform?[] Targets = targets;
        // False for a binding made ahead of its clip's first play: its targets are looked up again then.
        public bool Played;
    }

    /// <summary>
    /// Makes the bindings of clips ahead of their first play, so that changing clips later allocates nothing;
    /// the targets are still looked up (and missing ones told) when each clip first plays.
    /// </summary>
    public void Prepare(IReadOnlyList<AnimationClip> clips)
    {
        bindings.EnsureCapacity(clips.Count);
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (!bindings.TryGetValue(clip, out var b) || b.Version != clip.Version) bindings[clip] = new Binding(clip.Version, new Transform?[clip.Tracks.Count]);
        }
    }

    /// <summary>
    /// Moves a playhead on by a frame time, fires the events passed and applies the pose. Returns true when
    /// a clip that does not loop has reached its end. Stops early, leaving the playhead alone, when an event
    /// played or stopped something on the owner.
    /// </summary>
    private const float Tolerance = 1e-5f;

    public bool Step(ref Playhead head, float dt)
    {
        var clip = head.Clip!;
        int started = epoch();
        float length = clip.Length;
        float from = head.Time;
        bool includeFrom = head.Fresh;
        float to = head.Fresh ? head.Time : head.Time + Math.Max(0f, dt);
        head.Fresh = false;
        bool ended = false;
        // Frame times summed in floats fall a hair short of a whole length; that still counts as the end.
        float end = length - Tolerance * Math.Max(1f, length);
        if (!clip.Loop || length <= 0f)
        {
            if (to >= end)
            {
                to = length;
                ended = !clip.Loop;
            }
            if (!Fire(clip, from, to, includeFrom, started)) return false;
        }
        else
        {
            // Very long frames on a short loop skip whole laps rather than firing each lap's events.
            if (to - from > length * 8f) to = from + (to - from) % length + length;
            while (to >= end)
            {
                if (!Fire(clip, from, length, includeFrom, started)) return false;
                from = 0f;
                includeFrom = true;
                to = Math.Max(0f, to - length);
            }
            if (!Fire(clip, from, to, includeFrom, started)) return false;
        }
        head.Time = to;
        Apply(clip, to);
        return ended;
    }

    /// <summary>Applies the pose of a clip at a time.</summary>
    public void Apply(AnimationClip clip, float time)
    {
        var binding = Bind(clip);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = binding.Targets[i];
            if (target is null) continue;
            var track = tracks[i];
            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
                case AnimatedProperty.LocalRotation: target.LocalRotation = Angles.ToQuaternion(v); break;
                case AnimatedProperty.LocalScale: target.LocalScale = v; break;
                case AnimatedProperty.Active: target.SceneObject.SetActive(v.X > 0.5f); break;
            }
        }
    }

    private bool Fire(AnimationClip clip, float from, float to, bool includeFrom, int started)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !includeFrom)) continue;
            Invoke(clip, e);
            if (epoch() != started || !owner.IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void Invoke(AnimationClip clip, AnimationEvent e)
    {
        var target = owner.SceneObject;
        if (e.Action is not null)
        {
            e.Action(target);
            return;
        }
        bool received = false;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is IClipEventReceiver c && !((Component)c).IsDestroyed && c.OnClipEvent(e.MethodName!)) received = true;
        }
        if (!received) owner.Runtime.Log.Warning($"{owner}: event '{e.MethodName}' of clip '{clip.Name}' has no receiver on '{target.Name}'");
    }

    private Binding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var binding) && binding.Version == clip.Version && binding.Played) return binding;
        var tracks = clip.Tracks;
        if (binding is null || binding.Version != clip.Version || binding.Targets.Length != tracks.Count)
        {
            binding = new Binding(clip.Version, new Transform?[tracks.Count]);
            bindings[clip] = binding;
        }
        var root = owner.Transform;
        var targets = binding.Targets;
        for (int i = 0; i < tracks.Count; i++)
        {
            string path = tracks[i].Path;
            targets[i] = path.Length == 0 ? root : root.Find(path);
            if (targets[i] is null) owner.Runtime.Log.Warning($"{owner}: clip '{clip.Name}' animates '{path}', which is not below '{root.SceneObject.Name}'");
        }
        binding.Played = true;
        return binding;
    }
}
