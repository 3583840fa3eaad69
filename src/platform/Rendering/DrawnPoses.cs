using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Draws a part of the scene that a simulation moves in steps of its own at positions between
/// its last two steps, so every shown picture is a new one however the steps and the display's
/// refreshes fall (the standard fixed-step rendering). The simulation reports each step with
/// <see cref="Stepped"/>; a renderer calls <see cref="Apply"/> before it reads the scene's
/// world matrices and <see cref="Restore"/> right after, which puts back every position and
/// turn exactly as the simulation left them, so nothing it reads ever sees a drawn pose.
/// Poses are local positions and z turns of every object under the reported root, paired
/// with the previous step's by object; the picture lags the simulation by one step.
/// </summary>
public sealed class DrawnPoses
{
    /// <summary>Steps further apart than this (a pause, a stall) are not blended: the newer one is drawn.</summary>
    public const float MaxStepGap = 0.25f;

    /// <summary>A move longer than this in world units between two steps is a jump (a reset), drawn at once.</summary>
    public const float MaxBlendedMove = 2f;

    private struct Pose
    {
        public SceneObject Obj;
        public Vector3 Position;
        public float Rotation;
    }

    private Pose[] _cur = new Pose[64];
    private Pose[] _prev = new Pose[64];
    private int _curCount, _prevCount;
    private readonly Dictionary<SceneObject, int> _prevIndex = new(ReferenceEqualityComparer.Instance);
    // The drawn objects, in the order they were moved, with the pose they are put back to.
    private Pose[] _moved = new Pose[64];
    private int _movedCount;
    private readonly Stack<SceneObject> _walk = new();

    private SceneObject? _root;
    private SceneObject? _pendingRoot;
    private float _pendingTime;
    private bool _pending;
    private float _curTime, _prevTime;
    private bool _hasPrev;

    /// <summary>
    /// The simulation under <paramref name="root"/> has just made a step that ends at game time
    /// <paramref name="time"/>. Cheap: the poses are read at the next <see cref="Apply"/>, after
    /// everything else that follows the step (a ghost, the camera) has moved in the same frame.
    /// </summary>
    public void Stepped(SceneObject root, float time)
    {
        _pendingRoot = root;
        _pendingTime = time;
        _pending = true;
    }

    /// <summary>Drops both states: what is drawn next is the scene as it stands.</summary>
    public void Forget()
    {
        _pending = false;
        _pendingRoot = _root = null;
        _hasPrev = false;
        _curCount = _prevCount = 0;
        _prevIndex.Clear();
    }

    /// <summary>
    /// Puts the objects of the last step at their poses for game time <paramref name="time"/>,
    /// blended between the step before and the last one; false when nothing was moved.
    /// </summary>
    public bool Apply(float time)
    {
        if (_movedCount > 0) Restore();
        if (_pending) TakeStep();
        if (_root == null) return false;
        if (_root.IsDestroyed)
        {
            Forget();
            return false;
        }
        if (!_hasPrev) return false;
        float gap = _curTime - _prevTime;
        float t = Math.Clamp((time - _curTime) / gap, 0f, 1f);
        if (t >= 1f) return false;
        for (int i = 0; i < _curCount; i++)
        {
            ref var cur = ref _cur[i];
            var obj = cur.Obj;
            if (obj.IsDestroyed || !_prevIndex.TryGetValue(obj, out int p)) continue;
            ref var prev = ref _prev[p];
            // Moved since the step by something else (a tween): it is drawn where it is.
            if (obj.localPosition != cur.Position || obj.localRotation != cur.Rotation) continue;
            if (prev.Position == cur.Position && prev.Rotation == cur.Rotation) continue;
            if (Vector2.DistanceSquared(new Vector2(prev.Position.X, prev.Position.Y), new Vector2(cur.Position.X, cur.Position.Y)) > MaxBlendedMove * MaxBlendedMove) continue;
            if (_movedCount == _moved.Length) Array.Resize(ref _moved, _movedCount * 2);
            _moved[_movedCount++] = cur;
            obj.localPosition = Vector3.Lerp(cur.Position, prev.Position, 1f - t);
            obj.localRotation = cur.Rotation - ShortestTurn(prev.Rotation, cur.Rotation) * (1f - t);
        }
        return _movedCount > 0;
    }

    /// <summary>Puts every object <see cref="Apply"/> moved back at its simulated pose, bit for bit.</summary>
    public void Restore()
    {
        // Backwards, so an object listed twice ends at its first, simulated pose.
        for (int i = _movedCount - 1; i >= 0; i--)
        {
            ref var m = ref _moved[i];
            m.Obj.localPosition = m.Position;
            m.Obj.localRotation = m.Rotation;
            m.Obj = null!;
        }
        _movedCount = 0;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> the short way round.</summary>
    private static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private void TakeStep()
    {
        _pending = false;
        var root = _pendingRoot!;
        _pendingRoot = null;
        bool sameRide = ReferenceEquals(root, _root) && _curCount > 0 && _pendingTime > _curTime && _pendingTime - _curTime <= MaxStepGap;
        int stale = _prevCount;
        (_prev, _cur) = (_cur, _prev);
        _prevCount = _curCount;
        _prevTime = _curTime;
        _curTime = _pendingTime;
        _hasPrev = sameRide;
        _root = root;
        _prevIndex.Clear();
        if (sameRide)
            for (int i = 0; i < _prevCount; i++) _prevIndex[_prev[i].Obj] = i;
        // The state before last lets its objects go, so one destroyed is not held a step longer.
        Array.Clear(_cur, 0, stale);
        _curCount = 0;
        if (root.IsDestroyed) return;
        _walk.Push(root);
        while (_walk.Count > 0)
        {
            var obj = _walk.Pop();
            if (_curCount == _cur.Length) Array.Resize(ref _cur, _curCount * 2);
            _cur[_curCount++] = new Pose { Obj = obj, Position = obj.localPosition, Rotation = obj.localRotation };
            var children = obj.children;
            for (int c = children.Count - 1; c >= 0; c--) _walk.Push(children[c]);
        }
        if (_prev.Length < _cur.Length) Array.Resize(ref _prev, _cur.Length);
    }
}
