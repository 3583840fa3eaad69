using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Routes the pointer to colliders: the collider under the pointer when it goes down gets
/// <see cref="Component.OnPointerDown"/>; while held it gets a drag call every frame, and the
/// release goes to it wherever the pointer is then. Picking follows the point query's rule.
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine _engine;
    private bool _wasHeld;
    private Collider2D? _pressed;
    private bool _overlayHeld;

    internal PointerRouter(Engine engine) => _engine = engine;

    public Collider2D? Pressed => _pressed;

    /// <summary>Touch-style overlays that take the pointer before the scene (the on-screen controls).</summary>
    public Func<Vector3, bool, bool>? Overlay { get; set; }

    public void Process()
    {
        bool held = Input.pointerHeld;
        var screen = Input.mousePosition;
        if (held && !_wasHeld)
        {
            _wasHeld = true;
            if (Overlay != null && Overlay(screen, true))
            {
                _overlayHeld = true;
                return;
            }
            var cam = _engine.MainCamera;
            if (cam == null) return;
            var w = cam.ScreenToWorldPoint(screen);
            _pressed = _engine.Physics.OverlapPoint(new Vector2(w.X, w.Y));
            if (_pressed != null) Call(_pressed, static c => c.InvokePointerDown());
        }
        else if (held && _pressed != null)
        {
            if (Alive(_pressed)) Call(_pressed, static c => c.InvokePointerDrag());
        }
        else if (!held && _wasHeld)
        {
            _wasHeld = false;
            if (_overlayHeld)
            {
                _overlayHeld = false;
                Overlay?.Invoke(screen, false);
                return;
            }
            var p = _pressed;
            _pressed = null;
            if (p != null && Alive(p)) Call(p, static c => c.InvokePointerUp());
        }
    }

    // Drag and release follow the same rule as the press: an object that was hidden, or whose
    // collider was switched off, while the pointer was held hears nothing more of that pointer.
    private static bool Alive(Collider2D c) => !c.IsDestroyed && c.enabled && !c.sceneObject.IsDestroyed && c.sceneObject.activeInHierarchy;

    private static void Call(Collider2D target, Action<Component> call)
    {
        foreach (var comp in target.sceneObject.components.ToArray())
            if (!comp.IsDestroyed && comp.enabled) call(comp);
    }
}
