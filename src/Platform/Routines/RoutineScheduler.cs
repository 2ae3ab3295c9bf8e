using System.Collections;

namespace NightShift.Platform;

/// <summary>Runs timed routines: each resumes after the frame's every-frame callbacks, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    // Sized for a night's flickering lights and timers together, so they start without growing the list.
    private readonly List<Routine> routines = new(64);
    private Routine[] snapshot = new Routine[64];
    // Handles and bodies of delayed calls that have ended, kept for the next ones; made with the run for
    // the timers a night has going at once (two for every camera switch of the last ten seconds).
    private const int DelayedAhead = 32;
    private readonly Stack<Routine> pool = new(2 * DelayedAhead);

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < DelayedAhead; i++) pool.Push(NewDelayed());
    }

    private static Routine NewDelayed() => new(null!, new DelayedCall(), null) { Pooled = true };

    /// <summary>Routines that have not ended.</summary>
    public int Count => routines.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            runtime.Log.Warning($"Routine '{name ?? "(anonymous)"}' could not start because '{owner.Name}' is inactive");
            routine.IsDone = true;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Starts a delayed call (a wait of <paramref name="seconds"/>, then <paramref name="then"/>) on a pooled handle
    /// and body: in every way a routine, but no handle leaves the scheduler, so it can be reused once it ends.
    /// </summary>
    internal void StartDelayed(Component owner, float seconds, Action<Component>? then, string? name)
    {
        var routine = pool.Count > 0 ? pool.Pop() : NewDelayed();
        var body = (DelayedCall)routine.Body;
        routine.Reuse(owner, body, name);
        body.Begin(owner, seconds, then);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            runtime.Log.Warning($"Routine '{name ?? "(anonymous)"}' could not start because '{owner.Name}' is inactive");
            routine.IsDone = true;
            Recycle(routine);
            return;
        }
        routines.Add(routine);
        Advance(routine);
    }

    private void Recycle(Routine routine)
    {
        ((DelayedCall)routine.Body).Clear();
        routine.Release();
        pool.Push(routine);
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
        }
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner) r.IsDone = true;
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in routines)
        {
            if (r.Owner.SceneObject == obj) r.IsDone = true;
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void ResumeDue()
    {
        int n = routines.Count;
        if (snapshot.Length < n) snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        routines.CopyTo(snapshot);
        var clock = runtime.Time;
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            if (r.IsDone) continue;
            if (!r.Owner.SceneObject.ActiveInHierarchy || r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (r.WaitingFor is { IsDone: false }) continue;
            if (r.ResumeFrame >= clock.FrameCount) continue;
            if (clock.GameTimeExact + 1e-9 < r.ResumeAt) continue;
            Advance(r);
        }
        Array.Clear(snapshot, 0, n);
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) routines[kept++] = r;
            else if (r.Pooled) Recycle(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    private void Advance(Routine r)
    {
        var clock = runtime.Time;
        r.WaitingFor = null;
        r.ResumeAt = double.NegativeInfinity;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            r.IsDone = true;
            runtime.Log.Error($"Routine '{r.Name ?? "(anonymous)"}' on '{r.Owner.Name}' failed: {ex.Message}");
            throw;
        }
        if (!more || r.IsDone) { r.IsDone = true; return; }
        r.ResumeFrame = clock.FrameCount;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.ResumeAt = clock.GameTimeExact + w.Duration;
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.WaitingFor = Start(r.Owner, nested, null);
                break;
        }
    }
}
