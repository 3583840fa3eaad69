using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// The bike body: its graphic with the wheel markers, the rider and the three crash sensors
/// (head, back, leg), all children of <see cref="mc"/> so they turn with the body.
/// </summary>
public class lib_bike_body : DisplayObjectContainer
{
    public DisplayObjectContainer mc = null!;
    public DisplayObjectContainer mc_s_wheel_forward = null!;
    public DisplayObjectContainer mc_s_wheel_back = null!;
    public DisplayObjectContainer mc_body_man = null!;
    public CMan man = null!;
    public DisplayObject mc_f_point = null!;
    public DisplayObject head = null!;
    public DisplayObject back = null!;
    public DisplayObject leg = null!;

    /// <summary>The picture parts joining the body to the wheels; the template may give none.</summary>
    public readonly List<BikeLink> links = new();

    public void Init(MainPage? Page)
    {
        addChild(mc, true);
        mc.addChild(mc_s_wheel_forward, false);
        mc.addChild(mc_s_wheel_back, false);
        mc.addChild(mc_f_point, false);
        mc.addChild(mc_body_man, false);
        mc.addChild(head, false);
        mc.addChild(back, false);
        mc.addChild(leg, false);
        foreach (var link in links) mc.addChild(link, false);
        mc_body_man.addChild(man, true);
        man.x = 25;
        man.y = -10;
        man.Init(Page);
        man.gotoAndStop("stay");
    }

    /// <summary>
    /// Draws every link to its wheel's centre. The centres are given in the space of the body's
    /// parent (the bike container), where the particles live; call it after the body moved.
    /// </summary>
    public void FollowWheels(CVector2D backWheel, CVector2D frontWheel)
    {
        if (links.Count == 0 || parent == null) return;
        // Through the scene objects' transforms: the display framework's point conversions
        // move by position only, and the body is turned.
        var container = parent.sceneObject;
        var graphic = mc.sceneObject;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var w = link.toFrontWheel ? frontWheel : backWheel;
            var world = container.TransformPoint(new Vector2(w.x / CoordinateSystem.PixelsPerUnit, -w.y / CoordinateSystem.PixelsPerUnit));
            var local = graphic.InverseTransformPoint(world);
            link.Follow(local.X * CoordinateSystem.PixelsPerUnit, -local.Y * CoordinateSystem.PixelsPerUnit);
        }
    }
}
