using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// The tween facility for scene objects: moves, scales, fades and shakes an object over game
/// time with an ease curve, a delay and calls by method name at start, on every update and at
/// completion. Options come in a parameter table (<see cref="Hash"/>; keys compared without
/// case):
/// <list type="bullet">
/// <item>"time" (seconds, default 1), "speed" (units per second; replaces "time" by distance / speed),
/// "delay" (game seconds before the start), "easetype" (<see cref="EaseType"/> or its name,
/// default easeOutExpo), "looptype" (<see cref="LoopType"/> or its name), "islocal" (bool: local
/// instead of world position).</item>
/// <item>"onstart", "onupdate", "oncomplete": method names sent with
/// <see cref="SceneObject.SendMessage(string, object?)"/> to the object under the name plus
/// "target" (default: the tweened object), with the value under the name plus "params" as the one
/// argument; without a "params" entry the method is called with no argument.</item>
/// </list>
/// Tweens run in the engine's frame after the coroutines. Start values are read when a tween
/// starts (after its delay); the last frame lands exactly on the end value, and "oncomplete"
/// runs after that and after the tween is removed, so it may start a new tween on the same
/// object. A tween of one kind (move, scale, fade, shake position, shake scale) starting on an
/// object replaces a running one of that kind, unless both were launched with equal tables, in
/// which case the newcomer is dropped. Tweens of an inactive object wait; tweens of a destroyed
/// object end without a call.
/// </summary>
public static class Tween
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEaseType = EaseType.easeOutExpo;

    /// <summary>A parameter table from alternating keys and values: Hash("y", 2f, "time", 0.6f).</summary>
    public static Dictionary<string, object?> Hash(params object?[] args)
    {
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (args.Length % 2 != 0) Log.Warn("Tween.Hash: odd number of arguments; the last key has no value and is ignored");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] is string key) table[key] = args[i + 1];
            else Log.Warn($"Tween.Hash: key at {i} is not text; pair ignored");
        }
        return table;
    }

    // ---- move ----

    /// <summary>
    /// Moves to "position" (Vector3) or to the axes given by "x", "y", "z" (others keep their
    /// start value); or, with "path" (Vector3[]), along a smooth curve through the points at even
    /// speed, first from the current position to the path's start unless "movetopath" is false.
    /// </summary>
    public static void MoveTo(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.Move, target, args);
        if (t == null) return;
        if (t.Args.TryGetValue("path", out var path))
        {
            if (path is Vector3[] points && points.Length > 0)
            {
                t.Path = (Vector3[])points.Clone();
                t.MoveToPath = GetBool(t.Args, "movetopath", true);
            }
            else
            {
                Log.Warn($"Tween.MoveTo on {target.name}: \"path\" must be a non-empty Vector3[]; ignored");
            }
        }
        if (t.Path == null) ReadEnd(t, "position");
        Launch(t);
    }

    public static void MoveTo(SceneObject target, Vector3 position, float time) =>
        MoveTo(target, Hash("position", position, "time", time));

    /// <summary>Places the object at once where "position" or "x"/"y"/"z" say and moves it back to where it was.</summary>
    public static void MoveFrom(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.Move, target, args);
        if (t == null) return;
        ReadEnd(t, "position");
        var here = t.IsLocal ? target.localPosition : target.position;
        var there = ResolveAbsolute(t, here);
        if (t.IsLocal) target.localPosition = there;
        else target.position = there;
        t.EndValue = here;
        t.EndMask = 7;
        Launch(t);
    }

    public static void MoveFrom(SceneObject target, Vector3 position, float time) =>
        MoveFrom(target, Hash("position", position, "time", time));

    /// <summary>Moves by "amount" (Vector3) or by "x"/"y"/"z" from where the object is when the tween starts.</summary>
    public static void MoveBy(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.Move, target, args);
        if (t == null) return;
        ReadEnd(t, "amount");
        t.Relative = true;
        t.EndValue = MaskedOffset(t);
        Launch(t);
    }

    public static void MoveBy(SceneObject target, Vector3 amount, float time) =>
        MoveBy(target, Hash("amount", amount, "time", time));

    // ---- scale ----

    /// <summary>Scales (local scale) to "scale" (Vector3, or a number for all axes) or to the axes in "x"/"y"/"z".</summary>
    public static void ScaleTo(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.Scale, target, args);
        if (t == null) return;
        ReadEnd(t, "scale");
        Launch(t);
    }

    public static void ScaleTo(SceneObject target, Vector3 scale, float time) =>
        ScaleTo(target, Hash("scale", scale, "time", time));

    /// <summary>Sets the scale at once to "scale" or "x"/"y"/"z" and scales back to the scale it had.</summary>
    public static void ScaleFrom(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.Scale, target, args);
        if (t == null) return;
        ReadEnd(t, "scale");
        var own = target.localScale;
        target.localScale = ResolveAbsolute(t, own);
        t.EndValue = own;
        t.EndMask = 7;
        Launch(t);
    }

    public static void ScaleFrom(SceneObject target, Vector3 scale, float time) =>
        ScaleFrom(target, Hash("scale", scale, "time", time));

    // ---- fade ----

    /// <summary>
    /// Fades the alpha of every renderer's materials to "alpha" (or "amount"; default 0), keeping
    /// their colours. The tinted property is "_TintColor" if the material has it, else "_Color",
    /// else the main colour. "includechildren" (default true) takes in the whole subtree,
    /// inactive parts included.
    /// </summary>
    public static void FadeTo(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.Fade, target, args);
        if (t == null) return;
        t.Alpha = GetFloat(t.Args, "alpha", GetFloat(t.Args, "amount", 0f));
        t.IncludeChildren = GetBool(t.Args, "includechildren", true);
        Launch(t);
    }

    public static void FadeTo(SceneObject target, float alpha, float time) =>
        FadeTo(target, Hash("alpha", alpha, "time", time));

    // ---- shake ----

    /// <summary>Shakes the position randomly within ±"amount" (or "x"/"y"/"z"), fading out over "time", then puts it back.</summary>
    public static void ShakePosition(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.ShakePosition, target, args);
        if (t == null) return;
        ReadEnd(t, "amount");
        t.Amount = MaskedOffset(t);
        Launch(t);
    }

    public static void ShakePosition(SceneObject target, Vector3 amount, float time) =>
        ShakePosition(target, Hash("amount", amount, "time", time));

    /// <summary>Shakes the local scale within ±"amount" (or "x"/"y"/"z"), fading out over "time", then restores it.</summary>
    public static void ShakeScale(SceneObject target, Dictionary<string, object?> args)
    {
        var t = Create(TweenKind.ShakeScale, target, args);
        if (t == null) return;
        ReadEnd(t, "amount");
        t.Amount = MaskedOffset(t);
        Launch(t);
    }

    public static void ShakeScale(SceneObject target, Vector3 amount, float time) =>
        ShakeScale(target, Hash("amount", amount, "time", time));

    // ---- control ----

    /// <summary>Ends every tween of the object (waiting or running) where it stands, without calls.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target == null) return;
        TweenSystem.For(target.Engine).Stop(target);
    }

    /// <summary>Ends every tween of the current engine.</summary>
    public static void StopAll()
    {
        var engine = Engine.Current;
        if (engine != null) TweenSystem.For(engine).StopAll();
    }

    /// <summary>Tweens of the object that are waiting for their delay or running.</summary>
    public static int Count(SceneObject? target) => target == null ? 0 : TweenSystem.For(target.Engine).Count(target);

    // ---- reading the table ----

    private static TweenInstance? Create(TweenKind kind, SceneObject? target, Dictionary<string, object?>? args)
    {
        if (target == null)
        {
            Log.Warn($"Tween {kind}: no target; skipped");
            return null;
        }
        if (target.IsDestroyed)
        {
            Log.Debug($"Tween {kind}: {target.name} already destroyed; skipped");
            return null;
        }
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (args != null)
            foreach (var kv in args) table[kv.Key] = kv.Value;

        var t = new TweenInstance(target, kind, table);
        t.Duration = Math.Max(0f, GetFloat(table, "time", DefaultTime));
        if (table.ContainsKey("speed")) t.Speed = GetFloat(table, "speed", float.NaN);
        t.DelayLeft = Math.Max(0f, GetFloat(table, "delay", 0f));
        t.Ease = GetEase(table);
        t.Loop = GetLoop(table);
        t.IsLocal = GetBool(table, "islocal", false);
        if (!ReadCallback(table, "onstart", target, out t.OnStart)
            || !ReadCallback(table, "onupdate", target, out t.OnUpdate)
            || !ReadCallback(table, "oncomplete", target, out t.OnComplete))
            return null;
        return t;
    }

    private static void Launch(TweenInstance t) => TweenSystem.For(t.Target.Engine).Add(t);

    /// <summary>Reads the vector key (all axes) or else "x", "y", "z" (each its own axis) into EndValue/EndMask.</summary>
    private static void ReadEnd(TweenInstance t, string vectorKey)
    {
        if (t.Args.TryGetValue(vectorKey, out var v))
        {
            if (TryVector(v, out var vec))
            {
                t.EndValue = vec;
                t.EndMask = 7;
                return;
            }
            Log.Warn($"Tween on {t.Target.name}: \"{vectorKey}\" is not a vector; ignored");
        }
        if (TryAxis(t.Args, "x", out var x)) { t.EndValue.X = x; t.EndMask |= 1; }
        if (TryAxis(t.Args, "y", out var y)) { t.EndValue.Y = y; t.EndMask |= 2; }
        if (TryAxis(t.Args, "z", out var z)) { t.EndValue.Z = z; t.EndMask |= 4; }
    }

    private static Vector3 ResolveAbsolute(TweenInstance t, Vector3 from) => new(
        (t.EndMask & 1) != 0 ? t.EndValue.X : from.X,
        (t.EndMask & 2) != 0 ? t.EndValue.Y : from.Y,
        (t.EndMask & 4) != 0 ? t.EndValue.Z : from.Z);

    private static Vector3 MaskedOffset(TweenInstance t) => new(
        (t.EndMask & 1) != 0 ? t.EndValue.X : 0f,
        (t.EndMask & 2) != 0 ? t.EndValue.Y : 0f,
        (t.EndMask & 4) != 0 ? t.EndValue.Z : 0f);

    private static bool TryAxis(Dictionary<string, object?> table, string key, out float value)
    {
        value = 0f;
        if (!table.TryGetValue(key, out var v)) return false;
        if (TryNumber(v, out value)) return true;
        Log.Warn($"Tween: \"{key}\" is not a number; ignored");
        return false;
    }

    private static bool TryVector(object? v, out Vector3 vec)
    {
        switch (v)
        {
            case Vector3 v3: vec = v3; return true;
            case Vector2 v2: vec = new Vector3(v2, 0f); return true;
            default:
                if (TryNumber(v, out var n))
                {
                    vec = new Vector3(n);
                    return true;
                }
                vec = default;
                return false;
        }
    }

    private static bool TryNumber(object? v, out float value)
    {
        switch (v)
        {
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            case short s: value = s; return true;
            case decimal m: value = (float)m; return true;
            default: value = 0f; return false;
        }
    }

    private static float GetFloat(Dictionary<string, object?> table, string key, float fallback)
    {
        if (!table.TryGetValue(key, out var v)) return fallback;
        if (TryNumber(v, out var f)) return f;
        Log.Warn($"Tween: \"{key}\" is not a number; default used");
        return fallback;
    }

    private static bool GetBool(Dictionary<string, object?> table, string key, bool fallback)
    {
        if (!table.TryGetValue(key, out var v)) return fallback;
        if (v is bool b) return b;
        Log.Warn($"Tween: \"{key}\" is not a bool; default used");
        return fallback;
    }

    private static EaseType GetEase(Dictionary<string, object?> table)
    {
        if (!table.TryGetValue("easetype", out var v)) return DefaultEaseType;
        switch (v)
        {
            case EaseType e: return e;
            case string s when Enum.TryParse<EaseType>(s, true, out var parsed) && !int.TryParse(s, out _): return parsed;
            case int i when Enum.IsDefined(typeof(EaseType), i): return (EaseType)i;
        }
        Log.Warn($"Tween: unknown easetype {v}; {DefaultEaseType} used");
        return DefaultEaseType;
    }

    private static LoopType GetLoop(Dictionary<string, object?> table)
    {
        if (!table.TryGetValue("looptype", out var v)) return LoopType.none;
        switch (v)
        {
            case LoopType l: return l;
            case string s when Enum.TryParse<LoopType>(s, true, out var parsed) && !int.TryParse(s, out _): return parsed;
            case int i when Enum.IsDefined(typeof(LoopType), i): return (LoopType)i;
        }
        Log.Warn($"Tween: unknown looptype {v}; none used");
        return LoopType.none;
    }

    /// <summary>False when the method is not given as text: the tween is then not launched.</summary>
    private static bool ReadCallback(Dictionary<string, object?> table, string name, SceneObject owner, out TweenCallback callback)
    {
        callback = default;
        if (!table.TryGetValue(name, out var method) || method == null) return true;
        if (method is not string text)
        {
            Log.Error($"Tween on {owner.name}: callback method references must be passed as text (\"{name}\"); tween skipped");
            return false;
        }
        callback.Method = text;
        if (table.TryGetValue(name + "target", out var receiver) && receiver != null)
        {
            switch (receiver)
            {
                case SceneObject so: callback.Receiver = so; break;
                case Component c when c.IsAttached: callback.Receiver = c.sceneObject; break;
                default: Log.Warn($"Tween: \"{name}target\" is not a scene object; the tweened object receives the call"); break;
            }
        }
        if (table.TryGetValue(name + "params", out var arg))
        {
            callback.Argument = arg;
            callback.HasArgument = true;
        }
        return true;
    }
}
