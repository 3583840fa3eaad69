using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// A scene with terrain polygons and a bike container, both at the stage's top-left so their
/// pixels are stage pixels, and wheels made as the bike templates make them.
/// </summary>
public sealed class RideFixture
{
    public RideFixture()
    {
        Scene = new TestScene();
        Hit = TestScene.Node<HitParent>("mc_hit");
        Scene.Stage.addChild(Hit, true);
        Hit.SetFlashPostion(0, 0);
        Bike = TestScene.Node<DisplayObjectContainer>("mc_bike");
        Scene.Stage.addChild(Bike, true);
        Bike.SetFlashPostion(0, 0);
    }

    public TestScene Scene { get; }
    public HitParent Hit { get; }
    public DisplayObjectContainer Bike { get; }

    /// <summary>Adds a terrain polygon given in stage pixels.</summary>
    public void Ground(params Vector2[] flashPoints)
    {
        var so = new SceneObject("ground", Hit.sceneObject);
        var local = new Vector2[flashPoints.Length];
        for (int i = 0; i < local.Length; i++) local[i] = new Vector2(flashPoints[i].X / 100f, -flashPoints[i].Y / 100f);
        so.AddComponent<PolygonCollider2D>().points = local;
        Hit.addChild(so.AddComponent<DisplayObject>(), false);
    }

    /// <summary>Flat ground whose surface is at <paramref name="surfaceY"/>.</summary>
    public void FlatGround(float surfaceY) =>
        Ground(new(-1000, surfaceY), new(3000, surfaceY), new(3000, surfaceY + 600), new(-1000, surfaceY + 600));

    public CWheel Wheel(float x, float y, float maxAccSpeed = 29)
    {
        var so = new SceneObject("wheel");
        var wheel = so.AddComponent<CWheel>();
        var mcSo = new SceneObject("mc", so);
        wheel.mc = mcSo.AddComponent<DisplayObjectContainer>();
        wheel.mc_rim = new SceneObject("mc_rim", mcSo).AddComponent<DisplayObject>();
        Bike.addChild(wheel, true);
        var p = new CParticle(x, y, 3);
        wheel.init(p, maxAccSpeed, 35);
        return wheel;
    }
}
