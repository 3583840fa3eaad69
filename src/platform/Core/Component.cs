using System.Collections;

namespace Kelvane.Platform;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle, in order: constructor (field defaults) → <see cref="Awake"/> when attached →
/// <see cref="OnEnable"/> when it becomes active and enabled → <see cref="Start"/> before its
/// first <see cref="Update"/> → every frame <see cref="Update"/>, then <see cref="LateUpdate"/> →
/// <see cref="OnDisable"/> when deactivated or disabled → <see cref="OnDestroy"/> once, when
/// its object is destroyed or it is removed. Pointer callbacks arrive before the updates of
/// a frame, only while the object is active and its collider enabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _started;
    private SceneObject? _sceneObject;

    /// <summary>The owning object; set from attachment on, and kept after destruction.</summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public bool IsAttached => _sceneObject != null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Creation order in the engine; updates run in this order.</summary>
    internal long Serial;

    internal bool HasUpdate;
    internal bool HasLateUpdate;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _sceneObject == null || !_sceneObject.activeInHierarchy) return;
            if (value) InvokeEnable(); else InvokeDisable();
        }
    }

    /// <summary>True when enabled on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject != null && _sceneObject.activeInHierarchy;

    public string name => _sceneObject?.name ?? GetType().Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>The pointer went down on this object's collider.</summary>
    protected virtual void OnPointerDown() { }

    /// <summary>Every frame while the pointer that went down here is held.</summary>
    protected virtual void OnPointerDrag() { }

    /// <summary>The pointer that went down here was released, wherever it is now.</summary>
    protected virtual void OnPointerUp() { }

    public T? GetComponent<T>() where T : class => _sceneObject?.GetComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => sceneObject.Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => _sceneObject?.Engine.Coroutines.StopAll(this);

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void InvokeAwake() => Awake();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokePointerDown() => OnPointerDown();
    internal void InvokePointerDrag() => OnPointerDrag();
    internal void InvokePointerUp() => OnPointerUp();

    internal void RunUpdate()
    {
        if (!_started)
        {
            _started = true;
            Start();
            if (!isActiveAndEnabled) return;
        }
        if (HasUpdate) Update();
    }

    internal bool Started => _started;
}
