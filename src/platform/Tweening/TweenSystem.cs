/*
 * Keeps running tweens in _active and advances them once per Step, in the order they were added.
 * Tweens that arrive during a step wait in _pending, which the end of that step empties into
 * _active. Stopping, replacing and failing only set a tween's Dead flag, and Compact removes the
 * flagged entries afterwards. Setting a flag leaves the list's shape alone, so these methods can
 * run from a callback while Step is walking _active.
 */
namespace Kelvane.Platform;

/// <summary>
/// Runs the tweens of one engine as a frame system, after the coroutines. Tweens launched
/// while it steps (from a completion call) join from the next frame on, so a callback never
/// changes the list being walked.
/// </summary>
internal sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenInstance> _active = new();
    private readonly List<TweenInstance> _pending = new();
    private bool _stepping;

    /// <summary>
    /// Creates and registers the system on first use; later calls for that engine find the same
    /// one.
    /// </summary>
    public static TweenSystem For(Engine engine)
    {
        var system = engine.GetSystem<TweenSystem>();
        if (system == null)
        {
            system = new TweenSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    public void Add(TweenInstance tween)
    {
        if (_stepping) _pending.Add(tween);
        else _active.Add(tween);
    }

    public void Step(float deltaTime)
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                // A tween that throws is logged and flagged, and the loop goes on with the next.
                try
                {
                    t.Step(this, deltaTime);
                }
                catch (Exception e)
                {
                    t.Dead = true;
                    Log.Error($"Tween on {t.Target.name} stopped: {e}");
                }
            }
        }
        finally
        {
            _stepping = false;
            // Dead entries go before the pending ones join, so a tween launched and stopped within
            // one step never reaches _active.
            Compact(_active);
            Compact(_pending);
            if (_pending.Count > 0)
            {
                _active.AddRange(_pending);
                _pending.Clear();
            }
        }
    }

    /// <summary>
    /// A starting tween meets the running ones of its kind on its object: an identical request
    /// is dropped (returns true), a different one replaces the older.
    /// </summary>
    public bool ResolveConflicts(TweenInstance starting)
    {
        // Both lists are searched before anything is replaced, so a dropped request leaves the
        // running tweens untouched.
        if (Conflicts(_active, starting) || Conflicts(_pending, starting))
        {
            starting.Dead = true;
            return true;
        }
        Replace(_active, starting);
        Replace(_pending, starting);
        return false;
    }

    public int Count(SceneObject target) => CountIn(_active, target) + CountIn(_pending, target);

    public void Stop(SceneObject target)
    {
        StopIn(_active, target);
        StopIn(_pending, target);
        // During a step the removal is left to Step, because shifting entries would make its index
        // skip a tween. Between steps _pending is empty, so only _active needs compacting.
        if (!_stepping) Compact(_active);
    }

    public void StopAll()
    {
        foreach (var t in _active) t.Dead = true;
        foreach (var t in _pending) t.Dead = true;
        if (!_stepping) Compact(_active);
    }

    private static bool Conflicts(List<TweenInstance> list, TweenInstance starting)
    {
        foreach (var t in list)
            if (IsRival(t, starting) && SameArgs(t.Args, starting.Args)) return true;
        return false;
    }

    private static void Replace(List<TweenInstance> list, TweenInstance starting)
    {
        foreach (var t in list)
            if (IsRival(t, starting)) t.Dead = true;
    }

    private static bool IsRival(TweenInstance t, TweenInstance starting) =>
        t != starting && !t.Dead && t.Started && t.Target == starting.Target && t.Kind == starting.Kind;

    /// <summary>
    /// The values are boxed, so Equals compares their types too: int 1 and float 1f differ.
    /// </summary>
    private static bool SameArgs(Dictionary<string, object?> a, Dictionary<string, object?> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out var other) || !Equals(kv.Value, other)) return false;
        return true;
    }

    private static int CountIn(List<TweenInstance> list, SceneObject target)
    {
        int n = 0;
        foreach (var t in list)
            if (!t.Dead && t.Target == target) n++;
        return n;
    }

    private static void StopIn(List<TweenInstance> list, SceneObject target)
    {
        foreach (var t in list)
            if (t.Target == target) t.Dead = true;
    }

    /// <summary>
    /// Moves the live entries forward in order, then cuts the tail: with B and D dead, A B C D
    /// becomes A C.
    /// </summary>
    private static void Compact(List<TweenInstance> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].Dead) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
