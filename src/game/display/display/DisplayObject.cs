using System.Numerics;
using Kelvane.Core.Events;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Base of every visual node: exposes its scene object in Flash terms (pixels relative to the
/// parent, y down, clockwise degrees, alpha, scale, source size, visibility, parent, root page
/// and stage) and keeps a cached copy of those values. Writes take effect on the transform at
/// once; reads return the cache. It carries the enter-frame gate: while an "enterframe"
/// listener is registered, the engine's every-frame call raises "enterframe" at most once per
/// frame and at most every <see cref="framespeed"/> seconds.
/// Lifecycle: created with its scene object → attached by a container's addChild → detached
/// by removeChild (hidden) → <see cref="Dispose"/> once (also on the engine's destroy notification).
/// </summary>
public class DisplayObject : EventDispatcher, IAdapte
{
    private static readonly int EnterFrameKey = KeyOf(Event.ENTER_FRAME);

    protected bool display_mc_deleted;
    protected bool display_mc_runing;
    /// <summary>
    /// Minimum seconds between two frame events; 0.02 matches the default framerate of 50.
    /// </summary>
    protected float display_mc_speed = 0.02f;
    /// <summary>
    /// Time of the last frame event; 0 means that timing has not started yet.
    /// </summary>
    protected float display_mc_lastTime;
    protected float display_mc_x;
    protected float display_mc_y;
    protected float display_mc_alpha = 1f;
    /// <summary>
    /// Unscaled source size in pixels; 0 means not set, and width and height then refuse to work.
    /// </summary>
    protected float display_mc_width;
    protected float display_mc_height;
    protected float display_mc_scalex = 1f;
    protected float display_mc_scaley = 1f;
    protected float display_mc_rotation;
    protected int display_mc_framerate = 50;
    protected PageInterface? display_mc_root;
    protected Stage? display_mc_stage;
    protected DisplayObjectContainer? display_mc_parent;
    /// <summary>
    /// Filled by the mask property on first read.
    /// </summary>
    protected SpriteMask? display_mc_mask;

    // ---- enter-frame gate ----

    public override void addEventListener(string eventName, EventHandlerFunction handler)
    {
        if (eventName == Event.ENTER_FRAME && display_mc_runing) return;
        base.addEventListener(eventName, handler);
        EnterFrameListened(eventName);
    }

    public override void addEventListener(string eventName, DataEventHandlerFunction handler)
    {
        if (eventName == Event.ENTER_FRAME && display_mc_runing) return;
        base.addEventListener(eventName, handler);
        EnterFrameListened(eventName);
    }

    // A node takes one enter-frame listener; its gate opens on the next frame.
    private void EnterFrameListened(string eventName)
    {
        if (eventName != Event.ENTER_FRAME) return;
        display_mc_lastTime = 0;
        display_mc_runing = true;
    }

    public override void removeEventListener(string eventName, EventHandlerFunction handler)
    {
        // Closing the gate stops the events at the next Update and lets a new frame listener be
        // registered.
        if (eventName == Event.ENTER_FRAME) display_mc_runing = false;
        base.removeEventListener(eventName, handler);
    }

    public override void removeEventListener(string eventName, DataEventHandlerFunction handler)
    {
        if (eventName == Event.ENTER_FRAME) display_mc_runing = false;
        base.removeEventListener(eventName, handler);
    }

    public override void clearEvents()
    {
        // The gate must close along with the listeners, or later attempts to add a frame listener
        // would be ignored.
        display_mc_runing = false;
        base.clearEvents();
    }

    /// <summary>The engine's every-frame call; the only way nodes get "enterframe".</summary>
    protected sealed override void Update()
    {
        if (!display_mc_runing) return;
        DoMcEnterEvent();
    }

    protected void DoMcEnterEvent()
    {
        // The first call only sets the starting point, so with a positive interval the first event
        // comes on a later frame.
        if (display_mc_lastTime == 0) display_mc_lastTime = Time.time;
        float now = Time.time;
        if (now - display_mc_lastTime >= display_mc_speed)
        {
            // Restarts from the current time, so late frames are not made up. With frames every
            // 0.016 s and an interval of 0.02 s, the event fires on every second frame, about
            // 0.032 s apart.
            display_mc_lastTime = now;
            dispatchEvent(Event.ENTER_FRAME);
        }
    }

    public bool isFrameRunning => display_mc_runing;

    public int framerate
    {
        get => display_mc_framerate;
        set
        {
            // An unchanged value returns early, so it does not replace an interval that was set
            // through framespeed.
            if (value == display_mc_framerate) return;
            display_mc_framerate = value;
            // Turns events per second into seconds per event: 25 gives 0.04.
            display_mc_speed = 1f / value;
        }
    }

    /// <summary>
    /// Sets the interval directly and leaves the framerate value as it was.
    /// </summary>
    public float framespeed
    {
        get => display_mc_speed;
        set => display_mc_speed = value;
    }

    // ---- placing ----

    public float x
    {
        get => display_mc_x;
        set => SetFlashPostion(value, display_mc_y);
    }

    public float y
    {
        get => display_mc_y;
        set => SetFlashPostion(display_mc_x, value);
    }

    public Point Postion
    {
        get => new(display_mc_x, display_mc_y);
        set => SetFlashPostion(value.x, value.y);
    }

    /// <summary>
    /// Taken from the live world position, in the order units, pixels, Flash, so it includes the
    /// parents' placement, unlike x.
    /// </summary>
    public float worldX => CoordinateSystem.WorldXToFlashX(sceneObject.position.X * CoordinateSystem.PixelsPerUnit);

    public float worldY => CoordinateSystem.WorldYToFlashY(sceneObject.position.Y * CoordinateSystem.PixelsPerUnit);

    public void SetFlashPostion(float x, float y)
    {
        display_mc_x = x;
        display_mc_y = y;
        // The conversion depends on the parent, so the same x and y give another local position
        // after the parent changes. That is why ReSetPostion runs after re-parenting.
        SetPostion(CoordinateSystem.FlashXToWorldX(display_mc_parent, x), CoordinateSystem.FlashYToWorldY(display_mc_parent, y));
    }

    /// <summary>Sets the local position from world pixels, keeping the local z.</summary>
    public void SetPostion(float x, float y)
    {
        var so = sceneObject;
        // Pixels become engine units here. The cached x and y are not touched; a direct caller can
        // refresh them with ReSetPostion(false).
        so.localPosition = new Vector3(x / CoordinateSystem.PixelsPerUnit, y / CoordinateSystem.PixelsPerUnit, so.localPosition.Z);
    }

    /// <summary>
    /// With true, the cached Flash position wins and is applied again under the current parent.
    /// With false, the object stays where it is and the cache is worked out from its transform.
    /// </summary>
    public void ReSetPostion(bool reset)
    {
        if (reset)
        {
            SetFlashPostion(display_mc_x, display_mc_y);
            return;
        }
        var local = sceneObject.localPosition;
        display_mc_x = CoordinateSystem.WorldXToFlashX(display_mc_parent, local.X * CoordinateSystem.PixelsPerUnit);
        display_mc_y = CoordinateSystem.WorldYToFlashY(display_mc_parent, local.Y * CoordinateSystem.PixelsPerUnit);
    }

    /// <summary>
    /// Refreshes the cached factor after the transform's scale was changed elsewhere, as
    /// re-parenting does when it keeps the world pose. The scaleX and scaleY setters write both
    /// cached factors.
    /// </summary>
    public void ReSetScaleX() => display_mc_scalex = sceneObject.localScale.X;

    public void ReSetScaleY() => display_mc_scaley = sceneObject.localScale.Y;

    public void SetSourceWidth(float w) => display_mc_width = w;

    public void SetSourceHeight(float h) => display_mc_height = h;

    /// <summary>
    /// Only shifts the point by the node's global position; the node's own scale and rotation play
    /// no part. For a node at (100, 50), the point (10, 5) becomes (110, 55).
    /// </summary>
    public void localToGlobal(Point p)
    {
        p.x += worldX;
        p.y += worldY;
    }

    public void localToGlobal(CVector2D p)
    {
        var wp = sceneObject.position;
        p.x += CoordinateSystem.WorldXToFlashX(wp.X * CoordinateSystem.PixelsPerUnit);
        p.y += CoordinateSystem.WorldYToFlashY(wp.Y * CoordinateSystem.PixelsPerUnit);
    }

    /// <summary>
    /// The inverse shift: for a node at (100, 50), the point (110, 55) becomes (10, 5).
    /// </summary>
    public void globalToLocal(Point p)
    {
        p.x -= worldX;
        p.y -= worldY;
    }

    public void globalToLocal(CVector2D p)
    {
        var wp = sceneObject.position;
        p.x -= CoordinateSystem.WorldXToFlashX(wp.X * CoordinateSystem.PixelsPerUnit);
        p.y -= CoordinateSystem.WorldYToFlashY(wp.Y * CoordinateSystem.PixelsPerUnit);
    }

    // ---- scale, size, rotation ----

    public float scaleX
    {
        // Read from the transform and not from the cached factor.
        get => sceneObject.localScale.X;
        set
        {
            display_mc_scalex = value;
            sceneObject.localScale = new Vector3(display_mc_scalex, display_mc_scaley, 1f);
        }
    }

    public float scaleY
    {
        get => sceneObject.localScale.Y;
        set
        {
            display_mc_scaley = value;
            sceneObject.localScale = new Vector3(display_mc_scalex, display_mc_scaley, 1f);
        }
    }

    public float scale
    {
        get
        {
            var s = sceneObject.localScale;
            if (s.X != s.Y) Log.Debug("error========transform.localScale.x!=transform.localScale.y");
            return s.X;
        }
        // Scales all three axes on the transform alone; ReSetScaleX and ReSetScaleY carry the
        // result into the cached factors.
        set => sceneObject.localScale = new Vector3(value, value, value);
    }

    public float width
    {
        get => HasSourceSize(display_mc_width, "width") ? display_mc_width * scaleX : 0;
        set
        {
            if (HasSourceSize(display_mc_width, "width")) scaleX = value / display_mc_width;
        }
    }

    public float height
    {
        get => HasSourceSize(display_mc_height, "height") ? display_mc_height * scaleY : 0;
        set
        {
            if (HasSourceSize(display_mc_height, "height")) scaleY = value / display_mc_height;
        }
    }

    // A node whose template gave no source size has no width or height to read or set.
    private static bool HasSourceSize(float size, string which)
    {
        if (size != 0) return true;
        Log.Debug("error========not set mc source " + which);
        return false;
    }

    /// <summary>Absolute Flash rotation (clockwise degrees), whatever the parents' rotations.</summary>
    public float rotation
    {
        get => display_mc_rotation;
        set
        {
            display_mc_rotation = value;
            // NaN is logged and kept away from the transform, which holds its last rotation.
            if (float.IsNaN(value))
            {
                Log.Debug("is Nan============" + value);
                return;
            }
            sceneObject.rotation = CoordinateSystem.RotationFlashToWorld(value);
        }
    }

    // ---- colour ----

    public float alpha
    {
        get => display_mc_alpha;
        set
        {
            display_mc_alpha = value;
            alphaTo(sceneObject, value);
        }
    }

    public Color color
    {
        // Applies the colour's own alpha as well, but does not update the cached alpha.
        set => ColorTo(sceneObject, value);
    }

    /// <summary>Sets alpha (and white colour) on the object's renderer and all its descendants, children first.</summary>
    public static void alphaTo(SceneObject target, float a) => ColorTo(target, new Color(1, 1, 1, a));

    public static void ColorTo(SceneObject target, Color TmpColor)
    {
        // Follows the scene objects, not the display list, so descendants that are not display
        // nodes are coloured too.
        foreach (var child in target.children) ColorTo(child, TmpColor);
        var renderer = target.GetComponent<Renderer>();
        if (renderer == null) return;
        if (renderer.materials.Count == 0)
        {
            // Give the renderer its own instance so copies of one template do not fade together.
            var m = renderer.sharedMaterial != null ? new Material(renderer.sharedMaterial) : new Material();
            // The colour is set before the material is added, and the property checks below serve
            // only renderers that already have materials.
            m.color = TmpColor;
            renderer.materials.Add(m);
            return;
        }
        foreach (var m in renderer.materials)
        {
            // The first property found wins, so a material that has both gets only its tint colour
            // changed.
            if (m.HasProperty("_TintColor")) m.SetColor("_TintColor", TmpColor);
            else if (m.HasProperty("_Color")) m.SetColor("_Color", TmpColor);
            else m.color = TmpColor;
        }
    }

    // ---- pointer position ----

    public float mouseX
    {
        get
        {
            var cam = sceneObject.Engine.MainCamera;
            // Without a main camera the result is 0, which a caller cannot tell from a pointer at
            // Flash x 0.
            if (cam == null) return 0;
            var w = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition.X, 0, 0));
            return CoordinateSystem.WorldXToFlashX(w.X * CoordinateSystem.PixelsPerUnit);
        }
    }

    public float mouseY
    {
        get
        {
            var cam = sceneObject.Engine.MainCamera;
            if (cam == null) return 0;
            var w = cam.ScreenToWorldPoint(new Vector3(0, Input.mousePosition.Y, 0));
            return CoordinateSystem.WorldYToFlashY(w.Y * CoordinateSystem.PixelsPerUnit);
        }
    }

    // ---- tree ----

    public DisplayObjectContainer? parent => display_mc_parent;

    public PageInterface? root
    {
        get => display_mc_root;
        set => display_mc_root = value;
    }

    /// <summary>The stage: own, else the first found along the chain of root pages.</summary>
    public Stage? stage
    {
        get
        {
            DisplayObject node = this;
            // The limit of 64 steps ends the walk if root links form a loop; a page that is its
            // own root is caught by the reference check below.
            for (int guard = 0; guard < 64; guard++)
            {
                if (node.display_mc_stage != null) return node.display_mc_stage;
                var next = node.display_mc_root;
                if (next == null || ReferenceEquals(next, node)) return null;
                node = next;
            }
            return null;
        }
        set => display_mc_stage = value;
    }

    /// <summary>
    /// Null while no stage can be reached, so callers must allow for that.
    /// </summary>
    public SoundManage? Sound => stage?.Sound;

    public MusicManage? Music => stage?.Music;

    /// <summary>
    /// Switches only the active state; visible also switches the collider.
    /// </summary>
    public bool Enable
    {
        get => sceneObject.activeSelf;
        set => sceneObject.SetActive(value);
    }

    public bool visible
    {
        get => sceneObject.activeSelf;
        set
        {
            var so = sceneObject;
            if (so.IsDestroyed) return;
            // Acts only on a real change, so setting true on an object that is already active
            // leaves a disabled collider disabled.
            if (value && !so.activeSelf)
            {
                so.SetActive(true);
                colliderEnable = true;
            }
            else if (!value && so.activeSelf)
            {
                so.SetActive(false);
                colliderEnable = false;
            }
        }
    }

    public bool colliderEnable
    {
        // A node without a collider reads as enabled, and the setter then does nothing.
        get => sceneObject.GetComponent<Collider2D>()?.enabled ?? true;
        set
        {
            var c = sceneObject.GetComponent<Collider2D>();
            if (c != null) c.enabled = value;
        }
    }

    public bool deleted => display_mc_deleted;

    /// <summary>The sprite mask of the node, attached on first use.</summary>
    public SpriteMask mask => display_mc_mask ??= sceneObject.GetComponent<SpriteMask>() ?? sceneObject.AddComponent<SpriteMask>();

    /// <summary>Hidden when removed from a container, shown when added to one.</summary>
    public void SetParent(DisplayObjectContainer? p)
    {
        if (p == null)
        {
            // Hides the object before the event goes out, so its handlers find it already
            // inactive.
            visible = false;
            dispatchEvent(Event.REMOVED_FROM_STAGE);
        }
        else
        {
            if (!sceneObject.activeSelf) visible = true;
            dispatchEvent(Event.ADDED_TO_STAGE);
        }
        // Assigned after the event, so a handler that reads parent during the event still gets the
        // previous value. The container's child list is not changed here; addChild and removeChild
        // do that.
        display_mc_parent = p;
    }

    public void SetRoot(PageInterface? r)
    {
        display_mc_root = r;
        // A stage the node already has is kept; the root page's stage only fills a gap.
        if (display_mc_stage == null && r?.stage != null) display_mc_stage = r.stage;
    }

    /// <summary>Pulls the node inwards by the horizontal screen margin (landscape only).</summary>
    public virtual void Adapte()
    {
        if (CoordinateSystem.ScreenMode == CoordinateSystem.PortraitMode) return;
        x = display_mc_x - ScreenAdaptation.clip_flash_width;
    }

    // ---- hit test ----

    /// <summary>True when the collider the physics reports at the global Flash point is this node's own.</summary>
    public virtual bool hitTest(Point p)
    {
        var own = sceneObject.collider2D;
        // Without a collider of its own the node can never be hit, so the physics query is
        // skipped.
        if (own == null) return false;
        return sceneObject.Engine.Physics.OverlapPoint(FlashToWorldPoint(p.x, p.y)) == own;
    }

    /// <summary>A global Flash point as a world point (units).</summary>
    public static Vector2 FlashToWorldPoint(float fx, float fy)
    {
        var w = CoordinateSystem.FlsahVerToWorld(new Vector3(fx, fy, 0));
        return new Vector2(w.X / CoordinateSystem.PixelsPerUnit, w.Y / CoordinateSystem.PixelsPerUnit);
    }

    // ---- disposal ----

    public override void Dispose() => DisplayObjectDispose();

    /// <summary>The display node's own disposal steps; containers call it for the plain-node path.</summary>
    internal void DisplayObjectDispose()
    {
        // Makes repeated disposal harmless, for instance when the engine's destroy notification
        // follows an explicit Dispose.
        if (display_mc_deleted) return;
        if (!IsAttached || sceneObject.IsDestroyed) Log.Debug("========================");
        // Passing false only detaches the node; true would make the container start this disposal
        // again.
        display_mc_parent?.removeChild(this, false);
        // Sent while the stage and root are still set and the listeners still registered, so
        // handlers can use both for their clean-up.
        dispatchEvent(Event.REMOVED);
        display_mc_stage = null;
        display_mc_parent = null;
        display_mc_root = null;
        display_mc_deleted = true;
        display_mc_runing = false;
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        // Calls the virtual Dispose so that derived classes run their own steps; a node already
        // disposed only drops its remaining listeners.
        if (!display_mc_deleted) Dispose();
        else clearEvents();
    }
}
