/*
 * Animates a node's position by attaching a component to its scene object and feeding it a
 * lower-cased copy of the caller's argument table. That table is the tween's only input: Awake
 * turns the timing, easing and loop entries into fields, while end point, speed and callbacks are
 * looked up in it later. Update then drives everything, first the delay, then TweenStart, then one
 * Apply a frame until TweenComplete. Default values, the list of launched tables and the id
 * counter are held in engine state shared by the tweens. Callbacks can remove the tween that calls
 * them, so _removed is tested again after them.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Moves a display node between Flash positions (pixels, y down) with an ease curve, working on
/// the node's cached <see cref="DisplayObject.Postion"/> rather than the engine transform. A
/// tween is a component on the node's own scene object for the duration of one movement.
/// Lifecycle: launched by <see cref="MoveTo(DisplayObject, Dictionary{string, object?})"/> or
/// <see cref="MoveFrom(DisplayObject, Dictionary{string, object?})"/> → waits its delay → starts
/// ("onstart", conflict check, start and end points) → steps every frame ("onupdate") → applies
/// the end point, removes itself, then calls "oncomplete".
/// </summary>
public sealed class uTween : Component
{
    /// <summary>Values a display tween takes for the arguments it is not given.</summary>
    public static class Defaults
    {
        /// <summary>
        /// Inside uTween the name Defaults means this nested class, not the namespace-level
        /// Defaults with the same members, so values set there do not reach a tween.
        /// </summary>
        private sealed class State
        {
            public float time = 1f;
            public float delay = 0f;
            public LoopType loopType = LoopType.none;
            public EaseType easeType = EaseType.easeOutExpo;
            public bool useRealTime = false;
            public float updateTimePercentage = 0.05f;
        }

        private static State S => EngineState<State>.Current;

        /// <summary>
        /// Read in Awake when the table has no "time"; a later change leaves tweens that are
        /// already set up as they are.
        /// </summary>
        public static float time
        {
            get => S.time;
            set => S.time = value;
        }
        public static float delay
        {
            get => S.delay;
            set => S.delay = value;
        }
        public static LoopType loopType
        {
            get => S.loopType;
            set => S.loopType = value;
        }
        public static EaseType easeType
        {
            get => S.easeType;
            set => S.easeType = value;
        }
        public static bool useRealTime
        {
            get => S.useRealTime;
            set => S.useRealTime = value;
        }
        public static float updateTimePercentage
        {
            get => S.updateTimePercentage;
            set => S.updateTimePercentage = value;
        }
    }

    /// <summary>Argument tables of the launched tweens, newest first.</summary>
    public static List<Dictionary<string, object?>> tweens => EngineState<Launched>.Current.Tweens;

    private sealed class Launched
    {
        public readonly List<Dictionary<string, object?>> Tweens = new();
        public int NextId;
    }

    /// <summary>
    /// Launch increments before it reads, so from the initial 0 the first generated id is
    /// "uTween1".
    /// </summary>
    private static int _nextId
    {
        get => EngineState<Launched>.Current.NextId;
        set => EngineState<Launched>.Current.NextId = value;
    }

    /// <summary>
    /// The same instance stands in the tweens list. Dictionaries compare by reference, so removing
    /// it from there cannot hit another tween with equal contents.
    /// </summary>
    private readonly Dictionary<string, object?> _args;
    /// <summary>
    /// Slot 0 is the start, slot 1 the end, slot 2 the point last computed by Apply. A ping-pong
    /// swaps slots 0 and 1 after each leg.
    /// </summary>
    private readonly Point[] point3s = { new(), new(), new() };
    private bool _started;
    private float _delayElapsed;
    private bool _reverse;
    private bool _removed;

    public string type = "";
    public string method = "";
    public float time;
    public float delay;
    public EaseType easeType;
    public LoopType loopType;
    public bool isRunning;
    public bool isPaused;
    public float runningTime;
    /// <summary>
    /// runningTime divided by time. It may pass 1 after a long frame, for example 1.07;
    /// TweenComplete then sets it before the last Apply.
    /// </summary>
    public float percentage;
    public DisplayObject? displayObject;

    private uTween(Dictionary<string, object?> args) => _args = args;

    /// <summary>The argument table this tween was launched with (lower-case keys).</summary>
    public IReadOnlyDictionary<string, object?> Args => _args;

    /// <summary>A parameter table from alternating keys and values.</summary>
    public static Dictionary<string, object?> Hash(params object?[] args)
    {
        // An odd argument count gives an empty table, while a key that is not a string loses only
        // its own pair. A repeated key keeps its last value.
        var table = new Dictionary<string, object?>();
        if (args.Length % 2 != 0)
        {
            Log.Error("uTween Error: Hash requires an even number of arguments!");
            return table;
        }
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] is not string key)
            {
                Log.Error("uTween Error: Hash keys must be strings!");
                continue;
            }
            table[key] = args[i + 1];
        }
        return table;
    }

    /// <summary>Moves the node from where it is to the position in <paramref name="args"/>.</summary>
    public static void MoveTo(DisplayObject target, Dictionary<string, object?> args)
    {
        // Launch writes into the table, so it gets a copy and the caller can reuse its own.
        var table = Lower(args);
        Launch(target, table);
    }

    /// <summary>Places the node at the position in <paramref name="args"/> at once and moves it back.</summary>
    public static void MoveFrom(DisplayObject target, Dictionary<string, object?> args)
    {
        // Checked before the node is touched, because the test in Launch would come only after it
        // had been moved.
        if (!Usable(target)) return;
        var table = Lower(args);
        var home = target.Postion;
        var from = TargetPosition(table, home);
        target.Postion = from;
        // The end point is now home, and the old coordinates must not linger as arguments. For a
        // node at (10, 20) and x = 100, the node jumps to (100, 20) and the table asks for
        // position (10, 20). It waits at the jumped-to place while a delay runs.
        table.Remove("x");
        table.Remove("y");
        table["position"] = home;
        Launch(target, table);
    }

    public static void MoveTo(DisplayObject target, Point position, float time) =>
        MoveTo(target, Hash("position", position, "time", time));

    public static void MoveFrom(DisplayObject target, Point position, float time) =>
        MoveFrom(target, Hash("position", position, "time", time));

    /// <summary>Removes every display tween on the object, without completion calls.</summary>
    public static void Stop(SceneObject target)
    {
        if (target.IsDestroyed) return;
        foreach (var t in target.GetComponents<uTween>()) t.Remove();
    }

    /// <summary>Number of display tweens on the object.</summary>
    public static int Count(SceneObject target) => target.IsDestroyed ? 0 : target.GetComponents<uTween>().Length;

    /// <summary>
    /// The four spare places are for the keys Launch may add: type, method, id and target. Keys
    /// differing only in case fall together, and the last one enumerated wins.
    /// </summary>
    private static Dictionary<string, object?> Lower(Dictionary<string, object?> args)
    {
        var table = new Dictionary<string, object?>(args.Count + 4);
        foreach (var kv in args) table[kv.Key.ToLowerInvariant()] = kv.Value;
        return table;
    }

    private static bool Usable(DisplayObject target)
    {
        // IsAttached comes first, so sceneObject is read only on an attached node.
        if (target.IsAttached && !target.sceneObject.IsDestroyed && !target.IsDestroyed) return true;
        // A disposed node has no scene object left to carry the tween.
        Log.Debug("uTween error=========only use in DisplayObject");
        return false;
    }

    private static void Launch(DisplayObject target, Dictionary<string, object?> table)
    {
        if (!Usable(target)) return;
        // Type and method are overwritten whatever the caller passed, whereas a caller's id is
        // kept. The table is listed before the component is added, so that a Remove from Awake
        // finds it there.
        table["type"] = "move";
        table["method"] = "to";
        if (!table.ContainsKey("id")) table["id"] = "uTween" + (++_nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        table["target"] = target;
        tweens.Insert(0, table);
        target.sceneObject.AddComponent(new uTween(table));
    }

    protected override void Awake()
    {
        displayObject = sceneObject.GetComponent<DisplayObject>();
        if (displayObject == null)
        {
            Log.Debug("uTween error=========only use in DisplayObject");
            Remove();
            return;
        }
        type = _args.TryGetValue("type", out var ty) && ty is string ts ? ts : "";
        method = _args.TryGetValue("method", out var me) && me is string ms ? ms : "";
        time = Number("time", Defaults.time);
        delay = Number("delay", Defaults.delay);
        easeType = ReadEnum("easetype", Defaults.easeType);
        loopType = ReadEnum("looptype", Defaults.loopType);
    }

    /// <summary>
    /// Time is added after the step is applied, so the first step shows the start point. With time
    /// 1 and frames of 0.25 s, four calls apply 0, 0.25, 0.5 and 0.75, and the fifth completes at
    /// 1. A time of zero or less goes straight to completion and is never divided by.
    /// </summary>
    protected override void Update()
    {
        if (_removed || displayObject == null) return;
        if (!_started)
        {
            // The frame that uses up the delay also starts the movement. With a delay of 0.5 and
            // frames of 0.2 s that is the third frame, and the surplus 0.1 s is not credited to
            // runningTime.
            if (_delayElapsed < delay)
            {
                _delayElapsed += Time.deltaTime;
                if (_delayElapsed < delay) return;
            }
            TweenStart();
            if (_removed) return;
        }
        if (!isRunning || isPaused) return;

        if (percentage < 1f && time > 0f)
        {
            Apply();
            CallBack("onupdate");
            if (_removed) return;
            runningTime += Time.deltaTime;
            percentage = runningTime / time;
        }
        else
        {
            TweenComplete();
        }
    }

    /// <summary>
    /// The start point is read only here, after the delay and "onstart", so movement of the node up
    /// to then counts. "onstart" precedes the conflict check, so a tween that gives way has already
    /// called it.
    /// </summary>
    private void TweenStart()
    {
        _started = true;
        CallBack("onstart");
        if (_removed || displayObject == null) return;
        if (!ConflictCheck()) return;

        var start = displayObject.Postion;
        var end = TargetPosition(_args, start);
        point3s[0] = start;
        point3s[1] = end;
        point3s[2] = new Point(start);
        // A positive speed, in pixels per second, replaces time: from (0, 0) to (30, 40) at speed
        // 100 is 50 / 100 = 0.5 s. Other values leave time as it was.
        if (_args.TryGetValue("speed", out var sp) && ToFloat(sp, out var speed) && speed > 0f)
        {
            float dx = end.x - start.x, dy = end.y - start.y;
            time = MathF.Sqrt(dx * dx + dy * dy) / speed;
        }
        runningTime = 0f;
        percentage = 0f;
        isRunning = true;
    }

    /// <summary>False when this tween gave way to an identical one already running.</summary>
    private bool ConflictCheck()
    {
        foreach (var other in sceneObject.GetComponents<uTween>())
        {
            // Tweens still waiting out their delay are left alone and make this check themselves
            // when they start. A paused one still has isRunning set and takes part.
            if (other == this || other._removed || !other.isRunning) continue;
            if (other.type != type || other.method != method) continue;
            if (SameArguments(other._args, _args))
            {
                Remove();
                return false;
            }
            // With different arguments the newer tween wins, and the older stops where it is
            // without "oncomplete".
            other.Remove();
        }
        return true;
    }

    /// <summary>
    /// Equal counts plus every key of a found in b mean equal key sets. The id is skipped because
    /// launches normally get different ones.
    /// </summary>
    private static bool SameArguments(Dictionary<string, object?> a, Dictionary<string, object?> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
        {
            if (kv.Key == "id") continue;
            if (!b.TryGetValue(kv.Key, out var other)) return false;
            if (!SameValue(kv.Value, other)) return false;
        }
        return true;
    }

    /// <summary>
    /// Points compare by coordinates and numbers across types, so int 1 equals float 1; anything
    /// else goes through Equals.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        if (a is Point pa && b is Point pb) return pa.x == pb.x && pa.y == pb.y;
        if (a != null && b != null && ToFloat(a, out var fa) && ToFloat(b, out var fb)) return fa == fb;
        return Equals(a, b);
    }

    private void TweenComplete()
    {
        isRunning = false;
        // A timed leg arrives here with percentage at 1 or more and is set to exactly 1, so the
        // node lands on the end point. That also holds for a returning leg, whose points are
        // already swapped.
        percentage = _reverse && percentage <= 0.5f ? 0f : 1f;
        Apply();
        if (loopType == LoopType.none)
        {
            // Removal comes before "oncomplete", so a tween launched by the handler does not meet
            // this one in its conflict check.
            Remove();
        }
        else
        {
            if (loopType == LoopType.pingPong)
            {
                _reverse = !_reverse;
                (point3s[0], point3s[1]) = (point3s[1], point3s[0]);
            }
            // Both loop types restart from zero on the next Update: loop jumps back to the start,
            // pingPong travels back. "oncomplete" is called after each pass or leg.
            runningTime = 0f;
            percentage = 0f;
            isRunning = true;
        }
        CallBack("oncomplete");
    }

    private void Apply()
    {
        if (displayObject == null || displayObject.deleted) return;
        var start = point3s[0];
        var end = point3s[1];
        point3s[2].x = Easing.Evaluate(easeType, start.x, end.x, percentage);
        point3s[2].y = Easing.Evaluate(easeType, start.y, end.y, percentage);
        displayObject.SetFlashPostion(point3s[2].x, point3s[2].y);
    }

    /// <summary>
    /// Companion keys are built from the name: "oncomplete" uses "oncompletetarget" and
    /// "oncompleteparams". A handler that is not a string removes the tween.
    /// </summary>
    private void CallBack(string name)
    {
        if (!_args.TryGetValue(name, out var handler) || handler == null) return;
        if (handler is not string methodName)
        {
            Log.Error("uTween Error: Callback method references must be passed as a String!");
            Remove();
            return;
        }
        SceneObject? receiver = _args.TryGetValue(name + "target", out var t)
            ? t switch { SceneObject so => so, Component c when c.IsAttached => c.sceneObject, _ => null }
            : null;
        // A missing receiver, a detached component or another type falls back to the tween's own
        // scene object; a destroyed receiver drops the call.
        receiver ??= sceneObject;
        if (receiver.IsDestroyed) return;
        _args.TryGetValue(name + "params", out var arg);
        receiver.SendMessage(methodName, arg);
    }

    /// <summary>Takes the tween off its object: no further steps, no completion call of its own.</summary>
    private void Remove()
    {
        // Repeated calls do nothing, so Stop, callbacks and conflict checks may all end the same
        // tween.
        if (_removed) return;
        _removed = true;
        isRunning = false;
        tweens.Remove(_args);
        if (!IsDestroyed) SceneObject.Destroy(this);
    }

    /// <summary>
    /// Also reached when the component is destroyed without Remove, so its table does not stay in
    /// the list. After Remove the list call finds nothing and has no effect.
    /// </summary>
    protected override void OnDestroy()
    {
        _removed = true;
        isRunning = false;
        tweens.Remove(_args);
    }

    /// <summary>The position the table asks for: "position", else <paramref name="from"/> with "x"/"y" replaced.</summary>
    private static Point TargetPosition(Dictionary<string, object?> table, Point from)
    {
        // A usable "position" wins over "x" and "y", and a Vector3 loses its Z. An unsupported
        // type is logged and falls through to the coordinates, where a missing axis keeps its
        // value from the given point.
        if (table.TryGetValue("position", out var pos) && pos != null)
        {
            switch (pos)
            {
                case Point p: return new Point(p.x, p.y);
                case Vector2 v2: return new Point(v2.X, v2.Y);
                case Vector3 v3: return new Point(v3.X, v3.Y);
                default:
                    Log.Error("uTween Error: position must be a Point or a vector");
                    break;
            }
        }
        var result = new Point(from);
        if (table.TryGetValue("x", out var x) && ToFloat(x, out var fx)) result.x = fx;
        if (table.TryGetValue("y", out var y) && ToFloat(y, out var fy)) result.y = fy;
        return result;
    }

    private float Number(string key, float fallback)
    {
        // A missing or null entry takes the fallback silently; only a value of the wrong type is
        // logged.
        if (!_args.TryGetValue(key, out var v) || v == null) return fallback;
        if (ToFloat(v, out var f)) return f;
        Log.Error($"uTween Error: {key} must be a number");
        return fallback;
    }

    /// <summary>
    /// Accepts the enum value, its name in any case, or a defined int: for LoopType, "pingpong" and
    /// 2 both give pingPong, while 7 is logged and gives the fallback. The cast through object
    /// unboxes the int as T, which needs an enum stored as int.
    /// </summary>
    private T ReadEnum<T>(string key, T fallback) where T : struct, Enum
    {
        if (!_args.TryGetValue(key, out var v) || v == null) return fallback;
        if (v is T e) return e;
        if (v is string s && Enum.TryParse<T>(s, true, out var parsed)) return parsed;
        if (v is int i && Enum.IsDefined(typeof(T), i)) return (T)(object)i;
        Log.Error($"uTween Error: unknown {key} {v}");
        return fallback;
    }

    /// <summary>
    /// Only these four types count as numbers; a numeric string or a decimal fails, with f set to
    /// 0.
    /// </summary>
    private static bool ToFloat(object? v, out float f)
    {
        switch (v)
        {
            case float a: f = a; return true;
            case double d: f = (float)d; return true;
            case int i: f = i; return true;
            case long l: f = l; return true;
            default: f = 0; return false;
        }
    }
}
