/*
 * Carries one tween from launch to its end, driven by repeated calls to Step. Tween fills in the
 * settings before launch; Step then counts down the delay, and Begin sends the start call, settles
 * conflicts and reads the start values. After that each step either places an eased value through
 * Apply or finishes a pass through Complete, which ends, restarts or turns the tween round. Dead
 * is the one end marker: once set, Step does nothing more. Start values, path tables and fade
 * arrays exist only after Begin, so Apply and ApplyFinal must not run before it.
 */
using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// One launched tween: its settings read once from the parameter table at launch, its state
/// while waiting for its delay and while running. Stepping does no allocation.
/// </summary>
internal sealed class TweenInstance
{
    /// <summary>
    /// Used both to build the length table and to turn a table index back into a curve parameter,
    /// so the two must agree. A higher value makes the speed along the path more even.
    /// </summary>
    private const int PathSamplesPerSegment = 12;

    public readonly SceneObject Target;
    public readonly TweenKind Kind;

    /// <summary>The launch table (case-insensitive copy); two tweens with equal tables are the same request.</summary>
    public readonly Dictionary<string, object?> Args;

    /// <summary>
    /// Seconds for one pass. Begin overwrites it for moves and scales when Speed is given; fades
    /// and shakes keep it.
    /// </summary>
    public float Duration;
    /// <summary>
    /// NaN means no speed was given, so Duration stands.
    /// </summary>
    public float Speed = float.NaN;
    public float DelayLeft;
    public EaseType Ease = Tween.DefaultEaseType;
    public LoopType Loop;
    public bool IsLocal;

    public bool Started;
    public bool Dead;
    public bool Reversed;
    public float Elapsed;

    // Move and scale: the end is either absolute on the axes in EndMask or an offset (Relative).
    public Vector3 EndValue;
    /// <summary>
    /// Bit 1 is X, 2 is Y, 4 is Z, and 7 means all axes. A table with only "y" gives 2, leaving X
    /// and Z at their start values.
    /// </summary>
    public int EndMask;
    public bool Relative;
    public Vector3 From;
    public Vector3 To;

    public Vector3[]? Path;
    public bool MoveToPath = true;
    /// <summary>
    /// Non-null once Begin has built a path; Apply and ApplyFinal use this to choose between path
    /// and straight line.
    /// </summary>
    private Vector3[]? _pathPoints;
    /// <summary>
    /// Entry k holds the length walked up to curve parameter k / PathSamplesPerSegment, so entries
    /// never decrease.
    /// </summary>
    private float[]? _pathLengths;
    private float _pathLength;

    public float Alpha;
    public bool IncludeChildren = true;
    /// <summary>
    /// These three arrays run in parallel by index. A null property name means the material's main
    /// colour is used.
    /// </summary>
    private Material[]? _fadeMaterials;
    private string?[]? _fadeProperties;
    private float[]? _fadeFrom;

    public Vector3 Amount;
    private Vector3 _origin;

    public TweenCallback OnStart;
    public TweenCallback OnUpdate;
    public TweenCallback OnComplete;

    /// <summary>
    /// Lets the first step tell whether the tween was created in the current frame.
    /// </summary>
    private int _launchFrame;

    public TweenInstance(SceneObject target, TweenKind kind, Dictionary<string, object?> args)
    {
        Target = target;
        Kind = kind;
        Args = args;
        _launchFrame = Time.frameCount;
    }

    public void Step(TweenSystem system, float dt)
    {
        if (Dead) return;
        if (Target.IsDestroyed)
        {
            Dead = true;
            return;
        }
        // A tween launched during this frame's updates has seen none of this frame's time yet.
        float d = _launchFrame == Time.frameCount ? 0f : dt;
        _launchFrame = int.MinValue;
        // Returning before either clock moves freezes both the delay and the progress of an
        // inactive object.
        if (!Target.activeInHierarchy) return;

        if (!Started)
        {
            DelayLeft -= d;
            if (DelayLeft > 0f) return;
            // Time beyond the delay counts towards the tween: 0.010 s left and a 0.016 s step
            // start it at 0.006 s.
            float carry = -DelayLeft;
            Begin(system);
            // The start call can end this tween or destroy its object.
            if (Dead) return;
            Elapsed = carry;
        }
        else
        {
            Elapsed += d;
        }

        // This test also keeps a zero Duration from reaching the division below. The finishing
        // step sends the completion call but no update call.
        if (Elapsed >= Duration)
        {
            Complete();
            return;
        }
        Apply(Elapsed / Duration);
        OnUpdate.Invoke(Target);
    }

    /// <summary>
    /// The start call goes out before the start values are read, so a handler that moves or scales
    /// the object changes where the tween begins.
    /// </summary>
    private void Begin(TweenSystem system)
    {
        OnStart.Invoke(Target);
        if (Dead || Target.IsDestroyed)
        {
            Dead = true;
            return;
        }
        if (system.ResolveConflicts(this)) return;
        Started = true;
        switch (Kind)
        {
            case TweenKind.Move:
                From = CurrentPosition;
                if (Path != null)
                {
                    BuildPath();
                    // A length of 10 at speed 4 takes 2.5 s. A speed of zero or less gives
                    // Duration 0, so the tween finishes in the same step.
                    if (!float.IsNaN(Speed)) Duration = Speed > 0f ? _pathLength / Speed : 0f;
                }
                else
                {
                    To = Resolve(From);
                    if (!float.IsNaN(Speed)) Duration = Speed > 0f ? Vector3.Distance(From, To) / Speed : 0f;
                }
                break;
            case TweenKind.Scale:
                From = Target.localScale;
                To = Resolve(From);
                if (!float.IsNaN(Speed)) Duration = Speed > 0f ? Vector3.Distance(From, To) / Speed : 0f;
                break;
            case TweenKind.Fade:
                CollectFadeMaterials();
                break;
            case TweenKind.ShakePosition:
                _origin = CurrentPosition;
                break;
            case TweenKind.ShakeScale:
                _origin = Target.localScale;
                break;
        }
    }

    /// <summary>
    /// Looping tweens never set Dead here, so they send the completion call at the end of every
    /// pass, and each new pass starts at 0.
    /// </summary>
    private void Complete()
    {
        ApplyFinal();
        switch (Loop)
        {
            case LoopType.none:
                // Removed before the completion call, so the call sees no tween and may start a new one.
                Dead = true;
                break;
            case LoopType.loop:
                Elapsed = 0f;
                break;
            case LoopType.pingPong:
                Reversed = !Reversed;
                Elapsed = 0f;
                break;
        }
        OnComplete.Invoke(Target);
    }

    private Vector3 CurrentPosition
    {
        get => IsLocal ? Target.localPosition : Target.position;
        set
        {
            if (IsLocal) Target.localPosition = value;
            else Target.position = value;
        }
    }

    /// <summary>
    /// With mask 2, an end Y of 5 and a start of (1, 2, 3), the result is (1, 5, 3).
    /// </summary>
    private Vector3 Resolve(Vector3 from)
    {
        if (Relative) return from + EndValue;
        return new Vector3(
            (EndMask & 1) != 0 ? EndValue.X : from.X,
            (EndMask & 2) != 0 ? EndValue.Y : from.Y,
            (EndMask & 4) != 0 ? EndValue.Z : from.Z);
    }

    private Vector3 EaseVector(Vector3 a, Vector3 b, float q) => new(
        Easing.Evaluate(Ease, a.X, b.X, q),
        Easing.Evaluate(Ease, a.Y, b.Y, q),
        Easing.Evaluate(Ease, a.Z, b.Z, q));

    private void Apply(float p)
    {
        // Running q from 1 to 0 retraces the same curve backwards. Shakes use p instead, so they
        // fade out in both directions.
        float q = Reversed ? 1f - p : p;
        switch (Kind)
        {
            case TweenKind.Move:
                CurrentPosition = _pathPoints != null ? PathPoint(Easing.Evaluate(Ease, 0f, 1f, q)) : EaseVector(From, To, q);
                break;
            case TweenKind.Scale:
                Target.localScale = EaseVector(From, To, q);
                break;
            case TweenKind.Fade:
                for (int i = 0; i < _fadeMaterials!.Length; i++)
                    SetAlpha(i, Easing.Evaluate(Ease, _fadeFrom![i], Alpha, q));
                break;
            case TweenKind.ShakePosition:
                // Offsets are taken from the stored origin, not the last position, so they don't
                // add up. At p = 0.75 an amount of 2 allows ±0.5.
                CurrentPosition = _origin + ShakeOffset(1f - p);
                break;
            case TweenKind.ShakeScale:
                Target.localScale = _origin + ShakeOffset(1f - p);
                break;
        }
    }

    // The last frame lands exactly on the end (or, run backwards, on the start): ease curves
    // such as easeOutExpo only come close at progress 1.
    private void ApplyFinal()
    {
        // A punch comes back to its start, so its final value is the start value too.
        bool atStart = Reversed || Ease == EaseType.punch;
        switch (Kind)
        {
            case TweenKind.Move:
                if (_pathPoints != null) CurrentPosition = atStart ? _pathPoints[0] : _pathPoints[^1];
                else CurrentPosition = atStart ? From : To;
                break;
            case TweenKind.Scale:
                Target.localScale = atStart ? From : To;
                break;
            case TweenKind.Fade:
                for (int i = 0; i < _fadeMaterials!.Length; i++) SetAlpha(i, atStart ? _fadeFrom![i] : Alpha);
                break;
            case TweenKind.ShakePosition:
                CurrentPosition = _origin;
                break;
            case TweenKind.ShakeScale:
                Target.localScale = _origin;
                break;
        }
    }

    private Vector3 ShakeOffset(float impact) => new(
        Rand.Range(-Amount.X * impact, Amount.X * impact),
        Rand.Range(-Amount.Y * impact, Amount.Y * impact),
        Rand.Range(-Amount.Z * impact, Amount.Z * impact));

    // ---- path: a Catmull-Rom curve through the points, walked at even speed ----

    private void BuildPath()
    {
        var given = Path!;
        // Skipping the extra point when the path already begins at the object avoids a zero-length
        // first leg.
        bool prepend = MoveToPath && (given.Length == 0 || given[0] != From);
        var pts = new Vector3[given.Length + (prepend ? 1 : 0)];
        if (prepend) pts[0] = From;
        Array.Copy(given, 0, pts, prepend ? 1 : 0, given.Length);
        _pathPoints = pts;

        int segments = Math.Max(0, pts.Length - 1);
        // Three points make two segments and 25 entries. A single point makes one entry, and the
        // total length stays 0.
        _pathLengths = new float[segments * PathSamplesPerSegment + 1];
        var prev = pts[0];
        float total = 0f;
        for (int k = 1; k < _pathLengths.Length; k++)
        {
            var p = CurvePoint(k / (float)PathSamplesPerSegment);
            total += Vector3.Distance(prev, p);
            _pathLengths[k] = total;
            prev = p;
        }
        _pathLength = total;
    }

    /// <summary>The point at a fraction of the path's length (clamped, so overshooting eases stay on the path).</summary>
    private Vector3 PathPoint(float fraction)
    {
        var pts = _pathPoints!;
        var lengths = _pathLengths!;
        // With no length to walk, the last point is the answer, and the search below is not
        // reached.
        if (pts.Length == 1 || _pathLength <= 0f) return pts[^1];
        float target = Math.Clamp(fraction, 0f, 1f) * _pathLength;
        int lo = 0, hi = lengths.Length - 1;
        // Narrows to two neighbouring entries while lengths[lo] stays at or below target. At the
        // full length, lo ends on the second-to-last entry and f becomes 1.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span > 0f ? (target - lengths[lo]) / span : 0f;
        // Interpolating between samples and then evaluating the curve keeps the point on it: lo =
        // 14 and f = 0.5 give u of about 1.21, in segment 1.
        return CurvePoint((lo + f) / PathSamplesPerSegment);
    }

    /// <summary>Point at curve parameter u, where segment i spans [i, i + 1].</summary>
    private Vector3 CurvePoint(float u)
    {
        var pts = _pathPoints!;
        int last = pts.Length - 1;
        if (last <= 0) return pts[0];
        // At the last point u equals last, so the index is held at the final segment and t becomes
        // 1.
        int i = Math.Clamp((int)MathF.Floor(u), 0, last - 1);
        float t = Math.Clamp(u - i, 0f, 1f);
        var p1 = pts[i];
        var p2 = pts[i + 1];
        // Mirror the end points so the curve starts and ends heading along its first and last legs.
        var p0 = i > 0 ? pts[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 <= last ? pts[i + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        // At t = 0 this yields p1 and at t = 1 p2, so the curve passes through the given points
        // and the segments join.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    // ---- fade ----

    private void CollectFadeMaterials()
    {
        var renderers = IncludeChildren ? Target.GetComponentsInChildren<Renderer>(true) : Target.GetComponents<Renderer>();
        var mats = new List<Material>();
        foreach (var r in renderers)
        {
            if (r.materials.Count == 0)
            {
                // Fade an own copy so the template's shared material keeps its colour.
                if (r.sharedMaterial == null) continue;
                r.material = new Material(r.sharedMaterial);
            }
            mats.AddRange(r.materials);
        }
        _fadeMaterials = mats.ToArray();
        _fadeProperties = new string?[_fadeMaterials.Length];
        _fadeFrom = new float[_fadeMaterials.Length];
        // Each material keeps its own start alpha, so materials of differing opacity all fade to
        // the common Alpha.
        for (int i = 0; i < _fadeMaterials.Length; i++)
        {
            var m = _fadeMaterials[i];
            string? prop = m.HasProperty("_TintColor") ? "_TintColor" : m.HasProperty("_Color") ? "_Color" : null;
            _fadeProperties[i] = prop;
            _fadeFrom[i] = (prop != null ? m.GetColor(prop) : m.color).a;
        }
    }

    private void SetAlpha(int i, float alpha)
    {
        var m = _fadeMaterials![i];
        var prop = _fadeProperties![i];
        if (prop != null)
        {
            // The colour is read afresh each time and only its alpha replaced, so colour changes
            // made during the fade survive.
            var c = m.GetColor(prop);
            m.SetColor(prop, c with { a = alpha });
        }
        else
        {
            m.color = m.color with { a = alpha };
        }
    }
}
