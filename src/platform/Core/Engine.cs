namespace Kelvane.Platform;

/// <summary>Work the engine runs once per frame after the coroutines (the tween facility is one).</summary>
public interface IFrameSystem
{
    void Step(float deltaTime);
}

/// <summary>
/// The scene and its frame. Creating an engine makes it the current one of the code that
/// created it (<see cref="Current"/>, carried by its execution context), which is how a test
/// starts from a clean scene while tests beside it keep theirs. Time, the screen size,
/// injected input and the game's ambient statics belong to the current engine in the same way;
/// <see cref="Tick"/> makes its own engine current first, so engines ticked in turn each keep
/// theirs, and code that works on an engine outside its tick (building a scene, drawing it)
/// calls <see cref="MakeCurrent"/>.
///
/// Frame order of <see cref="Tick"/>: advance time → input (pointer callbacks) → Start/Update of
/// all components in creation order → LateUpdate (timers) → resume coroutines → frame systems
/// (tweens). The program draws the scene after the tick.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _componentsChanged;
    private long _serial;
    private readonly List<IFrameSystem> _systems = new();
    private int _hierarchyVersion;
    private int _orderedVersion = -1;

    private Camera? _mainCamera;
    private int _mainCameraVersion = -1;

    private readonly EngineContext _context;

    public Engine(int screenWidth = 800, int screenHeight = 480)
    {
        _context = EngineContext.Begin(this, screenWidth, screenHeight);
        Physics = new PhysicsWorld(this);
        Coroutines = new CoroutineRunner();
        Pointer = new PointerRouter(this);
    }

    /// <summary>The engine the running code works with: the last one it (or the code that started it) created or ticked.</summary>
    public static Engine? Current => EngineContext.Current.Engine;

    /// <summary>Makes this engine the current one of the running code, with its clock, input and statics.</summary>
    public void MakeCurrent() => EngineContext.MakeCurrent(_context);

    /// <summary>
    /// The first enabled camera of this engine, as <see cref="Camera.main"/> answers it: found
    /// once and kept until components are added or removed or the camera stops being active.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            var cam = _mainCamera;
            if (cam != null && _mainCameraVersion == ComponentsVersion && !cam.IsDestroyed && cam.sceneObject.activeInHierarchy) return cam;
            _mainCamera = FindObjectOfType<Camera>();
            _mainCameraVersion = ComponentsVersion;
            return _mainCamera;
        }
    }

    public PhysicsWorld Physics { get; }

    /// <summary>Where a stepped simulation's objects are drawn between its steps; drawing only, never read by the simulation.</summary>
    public DrawnPoses DrawnPoses { get; } = new();

    public CoroutineRunner Coroutines { get; }

    public PointerRouter Pointer { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int ComponentCount => _components.Count;

    /// <summary>Bumped whenever a component is added or removed; caches of component lists compare it.</summary>
    public int ComponentsVersion { get; private set; }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        EngineContext.MakeCurrent(_context);
        Time.deltaTime = deltaTime;
        Time.time += deltaTime;
        Time.realtimeSinceStartup += deltaTime;
        Time.frameCount++;

        Input.BeginFrame();
        Pointer.Process();

        var snapshot = Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            var c = snapshot[i];
            if (!c.isActiveAndEnabled) continue;
            if (c.HasUpdate || !c.Started) c.RunUpdate();
        }
        for (int i = 0; i < snapshot.Length; i++)
        {
            var c = snapshot[i];
            if (c.HasLateUpdate && c.Started && c.isActiveAndEnabled) c.InvokeLateUpdate();
        }

        Coroutines.Step();
        for (int i = 0; i < _systems.Count; i++) _systems[i].Step(deltaTime);
    }

    /// <summary>Ticks <paramref name="frames"/> frames of equal length.</summary>
    public void Run(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(deltaTime);
    }

    private Component[] Snapshot()
    {
        if (_componentsChanged)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _snapshot = _components.ToArray();
            _componentsChanged = false;
        }
        return _snapshot;
    }

    internal void RegisterComponent(Component c)
    {
        c.Serial = ++_serial;
        var type = c.GetType();
        c.HasUpdate = Overrides(type, "Update");
        c.HasLateUpdate = Overrides(type, "LateUpdate");
        _components.Add(c);
        _componentsChanged = true;
        ComponentsVersion++;
    }

    internal void UnregisterComponent(Component c)
    {
        _componentsChanged = true;
        ComponentsVersion++;
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Type type, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, method), out var known)) return known;
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            bool result = m != null && m.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = result;
            return result;
        }
    }

    internal void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        _hierarchyVersion++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        _hierarchyVersion++;
    }

    internal void HierarchyChanged() => _hierarchyVersion++;

    /// <summary>Makes <see cref="SceneObject.HierarchyOrder"/> current (depth-first drawing order).</summary>
    public void EnsureHierarchyOrder()
    {
        if (_orderedVersion == _hierarchyVersion) return;
        int counter = 0;
        foreach (var r in _roots) r.AssignHierarchyOrder(ref counter);
        _orderedVersion = _hierarchyVersion;
    }

    public int HierarchyVersion => _hierarchyVersion;

    /// <summary>First object with the name, depth first over the roots; inactive ones included.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            if (r.name == name) return r;
            var f = r.FindChild(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live component of the type among active objects, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.sceneObject.activeInHierarchy) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.sceneObject.activeInHierarchy) list.Add(t);
        return list.ToArray();
    }

    /// <summary>All live components in creation order (the backend walks renderers through this).</summary>
    public IReadOnlyList<Component> AllComponents
    {
        get
        {
            Snapshot();
            return _snapshot;
        }
    }
}

/// <summary>Size of the game's drawing surface in pixels.</summary>
public static class Screen
{
    /// <summary>Of the current engine (<see cref="Engine.Current"/>); 800 before any engine.</summary>
    public static int width
    {
        get => EngineContext.Current.ScreenWidth;
        set => EngineContext.Current.ScreenWidth = value;
    }

    public static int height
    {
        get => EngineContext.Current.ScreenHeight;
        set => EngineContext.Current.ScreenHeight = value;
    }
}
