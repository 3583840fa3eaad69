using System.Numerics;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// A display node that turns the engine's pointer callbacks on its collider into the Flash
/// mouse events: "mousedown" (with double-click detection), "mouseDrag" while held (only
/// with a drag listener) and "mouseup" on release wherever the pointer is then.
/// </summary>
public class InteractiveObject : DisplayObject
{
    protected bool interactive_moving;
    protected float downLastTime;
    protected bool interactive_mouseEnabled = true;

    public bool mouseEnabled
    {
        get => interactive_mouseEnabled && colliderEnable;
        set
        {
            colliderEnable = value;
            interactive_mouseEnabled = value;
        }
    }

    public override void addEventListener(string eventName, EventHandlerFunction handler)
    {
        if (eventName == MouseEvent.MOUSE_MOVE)
        {
            if (interactive_moving) return;
            interactive_moving = true;
        }
        base.addEventListener(eventName, handler);
    }

    public override void addEventListener(string eventName, DataEventHandlerFunction handler)
    {
        if (eventName == MouseEvent.MOUSE_MOVE)
        {
            if (interactive_moving) return;
            interactive_moving = true;
        }
        base.addEventListener(eventName, handler);
    }

    public override void removeEventListener(string eventName, EventHandlerFunction handler)
    {
        if (eventName == MouseEvent.MOUSE_MOVE) interactive_moving = false;
        base.removeEventListener(eventName, handler);
    }

    public override void removeEventListener(string eventName, DataEventHandlerFunction handler)
    {
        if (eventName == MouseEvent.MOUSE_MOVE) interactive_moving = false;
        base.removeEventListener(eventName, handler);
    }

    public override void clearEvents()
    {
        interactive_moving = false;
        base.clearEvents();
    }

    protected sealed override void OnPointerDown() => OnPress();

    protected sealed override void OnPointerDrag() => OnDrag();

    protected sealed override void OnPointerUp() => OnRelease();

    /// <summary>Pointer went down on the collider: "mousedown", then the double-click check.</summary>
    protected virtual void OnPress()
    {
        dispatchEvent(MouseEvent.MOUSE_DOWN);
        float now = Time.time;
        if (downLastTime == 0)
        {
            downLastTime = now;
        }
        else if (now - downLastTime < 0.1f)
        {
            downLastTime = 0;
            dispatchEvent(MouseEvent.DOUBLE_CLICK);
        }
        else
        {
            downLastTime = now;
        }
    }

    /// <summary>Every frame while the pointer that went down here is held.</summary>
    protected virtual void OnDrag()
    {
        if (!interactive_moving) return;
        var cam = sceneObject.Engine.MainCamera;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition.X, Input.mousePosition.Y, 0));
        dispatchEvent(MouseEvent.MOUSE_MOVE, new DEvent(CoordinateSystem.WorldVecToFlash(w)));
    }

    /// <summary>The pointer that went down here was released.</summary>
    protected virtual void OnRelease() => dispatchEvent(MouseEvent.MOUSE_UP);

    public override void Dispose() => InteractiveDispose();

    internal void InteractiveDispose() => DisplayObjectDispose();
}
