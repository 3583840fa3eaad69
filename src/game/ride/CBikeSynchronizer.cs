/*
 * Ties the bike's picture to its physics. init creates the nodes and stands the wheels on the
 * body's markers, setParticles hands over the three particles, and process then copies their state
 * to the body once per call. Until both have run, and again after Dispose, process returns without
 * doing anything.
 */
using Kelvane.Core;
using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// Builds the visible bike (two wheels and the body) in the level's bike container and, after
/// every engine frame, moves and turns the body to follow its particles; the wheels move
/// themselves.
/// </summary>
public class CBikeSynchronizer
{
    public MainPage? Page;
    public DisplayObjectContainer? mc_container;
    public CWheel? mc_back_wheel;
    public CWheel? mc_forward_wheel;
    public lib_bike_body? mc_bike;
    public CParticle? pBody;
    public CParticle? pBWheel;
    public CParticle? pFWheel;
    public CVector2D? fdir;
    public CVector2D? fpos;
    public CVector2D? bdir;
    public CVector2D? bpos;

    /// <summary>
    /// Scratch point converted in place, so both coordinates must be overwritten before each use.
    /// </summary>
    private readonly Point _p = new();

    public CBikeSynchronizer(MainPage? page)
    {
        Page = page;
        fdir = new CVector2D(0, 0);
        fpos = new CVector2D(0, 0);
        bdir = new CVector2D(0, 0);
        bpos = new CVector2D(0, 0);
    }

    public void init(DisplayObjectContainer mc_container, float sX, float sY)
    {
        this.mc_container = mc_container;
        mc_back_wheel = Create<CWheel>("lib_back_wheel", "back_w");
        mc_forward_wheel = Create<CWheel>("lib_forward_wheel", "forward_w");
        mc_bike = Create<lib_bike_body>("lib_bike_body", "body");
        // The body takes its place before the wheels do, because their markers are converted
        // through its transform.
        mc_bike.x = sX;
        mc_bike.y = sY;
        mc_bike.Init(Page);
        PlaceOnMarker(mc_back_wheel, mc_bike.mc_s_wheel_back);
        PlaceOnMarker(mc_forward_wheel, mc_bike.mc_s_wheel_forward);
    }

    /// <summary>
    /// Needs mc_container set first. A null Page, an unknown template and a wrong type all end as
    /// null here and throw.
    /// </summary>
    private T Create<T>(string template, string objectName) where T : DisplayObjectContainer
    {
        var made = Page?.CreateObject(template) as T
                   ?? throw new InvalidOperationException($"The play page has no template {template} of type {typeof(T).Name}");
        mc_container!.addChild(made, true);
        made.sceneObject.name = objectName;
        return made;
    }

    /// <summary>
    /// Takes the marker from the body graphic's space through the stage into the space of the
    /// body's parent, which is also the wheel's.
    /// </summary>
    private void PlaceOnMarker(CWheel wheel, DisplayObject marker)
    {
        _p.x = marker.x;
        _p.y = marker.y;
        mc_bike!.mc.localToGlobal(_p);
        mc_bike.parent?.globalToLocal(_p);
        wheel.x = _p.x;
        wheel.y = _p.y;
    }

    public void setParticles(CParticle pBody_, CParticle pBWheel_, CParticle pFWheel_)
    {
        pBody = pBody_;
        pBWheel = pBWheel_;
        pFWheel = pFWheel_;
    }

    public void process()
    {
        if (mc_bike == null || pBody == null || pBWheel == null || pFWheel == null) return;
        mc_bike.SetFlashPostion(pBody.pos.x, pBody.pos.y);
        // The angle runs from back wheel to front: with y down, a front wheel 60 px ahead and 60
        // px higher gives -45 degrees. Coinciding wheels give 0.
        float dx = pFWheel.pos.x - pBWheel.pos.x, dy = pFWheel.pos.y - pBWheel.pos.y;
        mc_bike.rotation = MathF.Atan2(dy, dx) * 180f / 3.1415927f;
        mc_bike.FollowWheels(pBWheel.pos, pFWheel.pos);
    }

    /// <summary>
    /// Only drops references; the nodes stay in their container.
    /// </summary>
    public void Dispose()
    {
        pBody?.Dispose();
        pBWheel?.Dispose();
        pFWheel?.Dispose();
        pBody = pBWheel = pFWheel = null;
        Page = null;
        mc_container = null;
        mc_back_wheel = mc_forward_wheel = null;
        mc_bike = null;
        fdir = fpos = bdir = bpos = null;
    }
}
