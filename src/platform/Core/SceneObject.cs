/*
 * Keeps one node of a parent-child tree together with the activity and world transform that depend
 * on its ancestors. Activity is pushed: RefreshActive walks down at once and fires the enable and
 * disable callbacks. Transforms are pulled: MarkDirty flags a subtree, and EnsureWorld recomputes
 * a node, parents first, when a world value is read. SetParent has to bring both up to date after
 * relinking. Adding or destroying components and nodes also updates the engine's component list,
 * its hierarchy version and the physics registrations, so these changes go through the methods
 * here and not through the lists directly.
 */
using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// A node of the scene: name, active flag, parent and children, a 2D transform with a z for
/// depth, and components. World values are cached and recomputed lazily after any change of
/// the node or of an ancestor. Destruction is immediate (<see cref="Destroy(SceneObject)"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached combination of this node's own flag and its ancestors' flags, maintained by
    /// RefreshActive. The field keeps its last value after destruction, which is how Destroy still
    /// knows whether a component was enabled.
    /// </summary>
    private bool _activeInHierarchy = true;

    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// A node whose world values are clean has only clean ancestors, because EnsureWorld updates
    /// the parent first. The early return in MarkDirty relies on this.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private Matrix3x2 _worldInverse = Matrix3x2.Identity;
    private bool _inverseDirty = true;
    private float _worldZ;
    private float _worldRotation;
    private Vector2 _lossyScale = Vector2.One;

    /// <summary>
    /// Stays null until the first collider is added, so MarkDirty has nothing to walk on nodes
    /// without one.
    /// </summary>
    internal List<Collider2D>? Colliders;
    internal int HierarchyOrder;

    /// <summary>Depth-first position in the scene, valid after <see cref="Engine.EnsureHierarchyOrder"/>.</summary>
    public int DrawOrder => HierarchyOrder;

    /// <summary>
    /// A new object under <paramref name="parent"/>, in the parent's engine; without a parent,
    /// a root of this thread's current engine.
    /// </summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(parent?.Engine ?? Engine.Current ?? throw new InvalidOperationException("No engine: create an Engine before scene objects."), name, parent)
    {
    }

    /// <summary>A new object of <paramref name="engine"/>, a root unless <paramref name="parent"/> (of the same engine) is given.</summary>
    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        if (parent != null && parent.Engine != engine) throw new ArgumentException("The parent belongs to another engine.", nameof(parent));
        this.name = name;
        Engine = engine;
        // The node starts as a root because SetParent takes it out of its present list before
        // adding it to the new one. Passing false there keeps the local values as they are, and an
        // inactive parent makes the new node inactive too.
        Engine.AddRoot(this);
        if (parent != null) SetParent(parent, false);
    }

    public string name { get; set; }

    public Engine Engine { get; }

    public bool IsDestroyed { get; private set; }

    public SceneObject? parent => _parent;

    /// <summary>
    /// This is the live list, not a copy: re-parenting or destroying a child inside a foreach over
    /// it changes the list and makes the loop throw.
    /// </summary>
    public IReadOnlyList<SceneObject> children => _children;

    public int childCount => _children.Count;

    public IReadOnlyList<Component> components => _components;

    // ---- activity ----

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Descendants depend on this node only through the cached value, so the walk stops where that
    /// value does not change. Hiding a child of an already hidden parent, for example, changes its
    /// own flag but fires no callback.
    /// </summary>
    private void RefreshActive()
    {
        bool now = _activeSelf && (_parent == null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Callbacks may add or remove components and children, so both loops walk copies. The
        // node's own components are told before those of its children.
        foreach (var c in _components.ToArray())
        {
            if (!c.enabled || c.IsDestroyed) continue;
            if (now) c.InvokeEnable(); else c.InvokeDisable();
        }
        foreach (var child in _children.ToArray()) child.RefreshActive();
    }

    // ---- hierarchy ----

    /// <summary>Re-parents the node; with <paramref name="worldPositionStays"/> its world pose is kept.</summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || newParent == _parent) return;
        if (newParent != null && (newParent.IsDestroyed || IsSelfOrAncestorOf(newParent)))
            throw new InvalidOperationException("A scene object cannot become a child of itself or of its descendants.");
        if (newParent != null && newParent.Engine != Engine)
            throw new InvalidOperationException("A scene object cannot become a child of an object of another engine.");

        Vector3 wp = default;
        float wr = 0;
        Vector2 ws = default;
        float sz = _localScale.Z;
        if (worldPositionStays)
        {
            // The pose is read while the old parent is still linked; a dirty node evaluated after
            // the relink would be computed under the new parent.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        if (_parent != null) _parent._children.Remove(this);
        else Engine.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else Engine.AddRoot(this);
        Engine.HierarchyChanged();

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector2.One;
            // Dividing by the parent's scale undoes what EnsureWorld will multiply in: a world
            // scale of 2 under a parent scale of 4 becomes 0.5 locally. A parent axis of 0 cannot
            // be divided by, so the world factor is stored unchanged.
            _localScale = new Vector3(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y, sz);
            _localRotation = wr - (newParent?.rotation ?? 0);
            MarkDirty();
            // The setter converts through the inverse of the current parent, so this has to follow
            // the relink.
            position = wp;
        }
        else
        {
            // The local values are unchanged, but the cached world values still reflect the old
            // parent.
            MarkDirty();
        }
        RefreshActive();
    }

    /// <summary>
    /// Walks up from the other node, so the cost is its depth and not the size of this subtree.
    /// SetParent uses it to keep the tree free of cycles.
    /// </summary>
    public bool IsSelfOrAncestorOf(SceneObject other)
    {
        for (var o = other; o != null; o = o._parent)
            if (o == this) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>First descendant (depth first) with the name, or a path "a/b/c" of child names.</summary>
    public SceneObject? FindChild(string path)
    {
        if (path.Contains('/'))
        {
            var node = this;
            // Each part is matched against direct children only, and the first match is final: if
            // the first "a" has no "b", "a/b" gives null even when a second "a" has one.
            foreach (var part in path.Split('/'))
            {
                node = node._children.FirstOrDefault(c => c.name == part && !c.IsDestroyed);
                if (node == null) return null;
            }
            return node;
        }
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.name == path) return c;
            var deep = c.FindChild(path);
            if (deep != null) return deep;
        }
        return null;
    }

    // ---- transform ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation about z in degrees, counter-clockwise positive.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    /// <summary>Local scale; z is kept for callers that set it (it may be 0) and does not affect drawing.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(_world.M31, _world.M32, _worldZ);
        }
        set
        {
            if (_parent == null)
            {
                localPosition = value;
                return;
            }
            // Under a parent at (10, 0) with scale 2, a world position of (12, 0) is stored as
            // local (1, 0). Depth is a plain difference, since EnsureWorld adds z without scaling
            // it.
            var inv = _parent.WorldInverse;
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(local.X, local.Y, value.Z - _parent.position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => localRotation = value - (_parent?.rotation ?? 0);
    }

    public Vector2 lossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureWorld();
            return _world;
        }
    }

    public Matrix3x2 WorldInverse
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                // A scale of 0 on x or y leaves the matrix without an inverse; identity then
                // stands in, and points pass through unconverted.
                if (!Matrix3x2.Invert(_world, out _worldInverse)) _worldInverse = Matrix3x2.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldInverse);

    /// <summary>
    /// When the node is already dirty, its descendants are too, so the walk can end there. Several
    /// changes between two reads therefore cost one pass over the subtree.
    /// </summary>
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        if (Colliders != null)
            foreach (var c in Colliders) Engine.Physics.MarkDirty(c);
        foreach (var child in _children) child.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        Matrix3x2 local;
        if (_localRotation == 0f)
        {
            // Most nodes never turn; skipping the sine and cosine matters in the wheels' contact loop.
            local = new Matrix3x2(_localScale.X, 0f, 0f, _localScale.Y, _localPosition.X, _localPosition.Y);
        }
        else
        {
            // Vectors are rows here, so the factors apply from left to right: scale, then rotate,
            // then move. Another order would let the scale or rotation act on the position.
            local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        }
        if (_parent != null)
        {
            _parent.EnsureWorld();
            // The parent's matrix comes last: local position (1, 0) under a parent at (10, 0) with
            // scale 2 ends at (12, 0).
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z;
            // Angles are summed without wrapping, so 350 under a parent at 20 reads as 370.
            _worldRotation = _parent._worldRotation + _localRotation;
            _lossyScale = new Vector2(_parent._lossyScale.X * _localScale.X, _parent._lossyScale.Y * _localScale.Y);
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = new Vector2(_localScale.X, _localScale.Y);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// A component belongs to one object for good; a second attachment throws, as does adding to a
    /// destroyed object.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Scene object {name} already destroyed.");
        if (component.IsAttached) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        if (component is Collider2D col)
        {
            (Colliders ??= new()).Add(col);
            Engine.Physics.Register(col);
        }
        // Registration precedes Awake, so the component can already be found through its object
        // and the engine when its own code first runs. The enabled state is read after Awake
        // because Awake may change it.
        Engine.RegisterComponent(component);
        component.InvokeAwake();
        if (activeInHierarchy && component.enabled) component.InvokeEnable();
        return component;
    }

    /// <summary>The object's first 2D collider (the one its display node hit-tests), or null.</summary>
    public Collider2D? collider2D => Colliders is { Count: > 0 } list ? list[0] : null;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Checks the node itself, then each child's subtree in order. Without includeInactive, an
    /// inactive node hides its whole subtree from the search.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Serves the removal of a single component. Destroying a whole object leaves its component
    /// list filled, which is why the lookups here test IsDestroyed.
    /// </summary>
    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        if (c is Collider2D col)
        {
            Colliders?.Remove(col);
            Engine.Physics.Unregister(col);
        }
    }

    // ---- messages ----

    /// <summary>Calls the method of that name on every component; logs when nobody receives it.</summary>
    public int SendMessage(string methodName) => Messages.Send(this, methodName, null, false);

    /// <summary>
    /// Passing null here still counts as an argument, so a one-parameter method that accepts null
    /// is preferred over a parameterless one.
    /// </summary>
    public int SendMessage(string methodName, object? argument) => Messages.Send(this, methodName, argument, true);

    // ---- destruction ----

    /// <summary>
    /// Destroys the object and its descendants at once: all are marked destroyed and detached
    /// before any <see cref="Component.OnDestroy"/> runs (deepest first), so handlers that look
    /// at the tree see it gone.
    /// </summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var doomed = new List<SceneObject>();
        obj.CollectDepthFirstPostOrder(doomed);
        foreach (var o in doomed) o.IsDestroyed = true;

        // Only the top node is unlinked; its descendants keep their links to one another inside
        // the detached subtree.
        if (obj._parent != null) obj._parent._children.Remove(obj);
        else obj.Engine.RemoveRoot(obj);
        obj.Engine.HierarchyChanged();

        foreach (var o in doomed)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c.IsDestroyed) continue;
                // This reads the field because the activeInHierarchy property is already false for
                // nodes marked destroyed.
                bool wasEnabled = o._activeInHierarchy && c.enabled;
                // Marking comes before the callbacks, so a handler that destroys the same
                // component again or toggles its enabled flag triggers no second round of
                // callbacks.
                c.MarkDestroyed();
                if (wasEnabled) c.InvokeDisable();
                c.InvokeDestroy();
                o.Engine.UnregisterComponent(c);
                if (c is Collider2D col) o.Engine.Physics.Unregister(col);
            }
        }
    }

    /// <summary>Removes one component; it gets <see cref="Component.OnDestroy"/>.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.sceneObject == null) return;
        var owner = component.sceneObject;
        bool wasEnabled = owner.activeInHierarchy && component.enabled;
        component.MarkDestroyed();
        if (wasEnabled) component.InvokeDisable();
        component.InvokeDestroy();
        // The entry goes last, so the component is still listed during its callbacks, though
        // GetComponent skips it as destroyed.
        owner.RemoveComponentEntry(component);
        owner.Engine.UnregisterComponent(component);
    }

    /// <summary>
    /// Children enter the list before their parent, which gives Destroy its deepest-first order.
    /// </summary>
    private void CollectDepthFirstPostOrder(List<SceneObject> list)
    {
        foreach (var c in _children) c.CollectDepthFirstPostOrder(list);
        list.Add(this);
    }

    /// <summary>
    /// The counter is shared by reference across the entire walk: a root with one child, followed
    /// by a second root, gets 0, 1 and 2.
    /// </summary>
    internal void AssignHierarchyOrder(ref int counter)
    {
        HierarchyOrder = counter++;
        foreach (var c in _children) c.AssignHierarchyOrder(ref counter);
    }

    public override string ToString() => name;
}
