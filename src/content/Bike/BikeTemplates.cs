using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Bike;

/// <summary>
/// Templates of the bike parts: "lib_back_wheel", "lib_forward_wheel" and "lib_bike_body"
/// with its markers, the rider's seven clips and the crash sensors. Positions are in the
/// body's pixels (y down) from the body centre; the geometry is what the physics is tuned
/// for. No part carries a collider: the terrain query reports one collider per point, and a
/// bike collider would hide the ground under it.
/// </summary>
public static class BikeTemplates
{
    public const float WheelRadius = 35;
    public static readonly Vector2 BackWheelMarker = new(-45, 30);
    public static readonly Vector2 FrontWheelMarker = new(48, 30);
    public static readonly Vector2 FPoint = new(62, -22);
    /// <summary>Where the fork leaves the head tube and the swing arm its pivot.</summary>
    public static readonly Vector2 ForkAnchor = BikeArt.ForkAnchor;
    public static readonly Vector2 SwingArmAnchor = BikeArt.SwingArmAnchor;
    /// <summary>Sorting orders: wheels under the fork and swing arm, those under the body.</summary>
    public const int WheelOrder = 5;
    public const int LinkOrder = 6;
    public const int BodyOrder = 7;
    // The crash sensors sit where the painted rider's helmet, back and knee are in the
    // upright pose: the art gives them from the rider clip's origin, which the body places at
    // RiderArt.ClipOrigin.
    /// <summary>Centre of the rider's helmet.</summary>
    public static readonly Vector2 HeadSensor = RiderArt.ClipOrigin + RiderArt.HeadSensor;
    /// <summary>The rider's back, behind the middle of the torso.</summary>
    public static readonly Vector2 BackSensor = RiderArt.ClipOrigin + RiderArt.BackSensor;
    /// <summary>The rider's knee.</summary>
    public static readonly Vector2 LegSensor = RiderArt.ClipOrigin + RiderArt.KneeSensor;

    public static Template<CWheel> BackWheel() => new("lib_back_wheel", () => Wheel("lib_back_wheel"));

    public static Template<CWheel> ForwardWheel() => new("lib_forward_wheel", () => Wheel("lib_forward_wheel"));

    private static CWheel Wheel(string name)
    {
        var so = new SceneObject(name);
        var wheel = so.AddComponent<CWheel>();
        var mcSo = new SceneObject("mc", so);
        wheel.mc = mcSo.AddComponent<DisplayObjectContainer>();
        var rimSo = new SceneObject("mc_rim", mcSo);
        var r = rimSo.AddComponent<SpriteRenderer>();
        r.size = new Vector2(WheelRadius * 2 / CoordinateSystem.PixelsPerUnit, WheelRadius * 2 / CoordinateSystem.PixelsPerUnit);
        r.sortingLayerName = "GroundLayer";
        r.sortingOrder = WheelOrder;
        r.material = new Material(Texture.White, "_Color") { color = new Color(0.15f, 0.15f, 0.15f, 1) };
        wheel.mc_rim = rimSo.AddComponent<DisplayObject>();
        return wheel;
    }

    public static Template<lib_bike_body> Body() => new("lib_bike_body", BuildBody);

    private static lib_bike_body BuildBody()
    {
        var so = new SceneObject("lib_bike_body");
        var body = so.AddComponent<lib_bike_body>();
        var mcSo = new SceneObject("mc", so);
        var frame = mcSo.AddComponent<SpriteRenderer>();
        frame.size = new Vector2(1.1f, 0.35f);
        frame.sortingLayerName = "GroundLayer";
        frame.sortingOrder = BodyOrder;
        frame.material = new Material(Texture.White, "_Color") { color = new Color(0.85f, 0.2f, 0.15f, 1) };
        body.mc = mcSo.AddComponent<DisplayObjectContainer>();
        body.mc_s_wheel_forward = Marker<DisplayObjectContainer>(mcSo, "mc_s_wheel_forward", FrontWheelMarker);
        body.mc_s_wheel_back = Marker<DisplayObjectContainer>(mcSo, "mc_s_wheel_back", BackWheelMarker);
        body.mc_f_point = Marker<DisplayObject>(mcSo, "mc_f_point", FPoint);
        body.mc_body_man = Marker<DisplayObjectContainer>(mcSo, "mc_body_man", Vector2.Zero);
        body.head = Marker<DisplayObject>(mcSo, "head", HeadSensor);
        body.back = Marker<DisplayObject>(mcSo, "back", BackSensor);
        body.leg = Marker<DisplayObject>(mcSo, "leg", LegSensor);
        body.links.Add(Link(mcSo, "fork", ForkAnchor, FrontWheelMarker, true));
        body.links.Add(Link(mcSo, "swing_arm", SwingArmAnchor, BackWheelMarker, false));
        var manSo = new SceneObject("man", body.mc_body_man.sceneObject);
        var man = manSo.AddComponent<CMan>();
        var clips = new Template<Sprite>[CMan.FrameNames.Length];
        for (int i = 0; i < clips.Length; i++) clips[i] = RiderClip(CMan.FrameNames[i], i >= 1 && i <= 4);
        man.movieClips_link = clips;
        body.man = man;
        return body;
    }

    private static BikeLink Link(SceneObject parent, string name, Vector2 anchor, Vector2 wheel, bool front)
    {
        var link = Marker<BikeLink>(parent, name, anchor);
        link.anchorX = anchor.X;
        link.anchorY = anchor.Y;
        link.restLength = Vector2.Distance(anchor, wheel);
        link.toFrontWheel = front;
        var r = link.sceneObject.AddComponent<SpriteRenderer>();
        r.size = new Vector2(link.restLength / CoordinateSystem.PixelsPerUnit, 0.07f);
        r.pivot = new Vector2(0f, 0.5f);
        r.sortingLayerName = "GroundLayer";
        r.sortingOrder = LinkOrder;
        r.material = new Material(Texture.White, "_Color") { color = new Color(0.3f, 0.3f, 0.35f, 1) };
        return link;
    }

    private static T Marker<T>(SceneObject parent, string name, Vector2 at) where T : DisplayObject, new()
    {
        var node = new SceneObject(name, parent).AddComponent<T>();
        node.x = at.X;
        node.y = at.Y;
        return node;
    }

    // Placeholder rider pictures: one quad per clip until the painted sheets arrive.
    private static Template<Sprite> RiderClip(string name, bool animated) => new(name, () =>
    {
        var so = new SceneObject(name);
        var r = so.AddComponent<SpriteRenderer>();
        r.size = new Vector2(0.4f, 0.6f);
        r.pivot = new Vector2(0.5f, 0.1f);
        r.material = new Material(Texture.White, "_Color") { color = new Color(0.2f, 0.35f, 0.8f, 1) };
        return animated ? so.AddComponent<MovieClip>() : so.AddComponent<Sprite>();
    });
}
