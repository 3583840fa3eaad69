using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// A fresh headless scene as the game starts it: an 800 × 480 screen, the landscape design
/// sizes written, a camera at z −10 looking at the origin and a stage at the origin.
/// </summary>
public sealed class TestScene
{
    public TestScene(int screenWidth = 800, int screenHeight = 480)
    {
        Engine = new Engine(screenWidth, screenHeight);
        var data = GameData.getInstance();
        data.ScreenMode = Constant.LANDSCAPE;
        data.InitDesignSizes();

        var camObj = new SceneObject("Main Camera");
        camObj.localPosition = new Vector3(0, 0, -10);
        Camera = camObj.AddComponent<Camera>();
        Camera.orthographicSize = 2.4f;
        Camera.aspect = 800f / 480f;

        Stage = new SceneObject("Stage").AddComponent<Stage>();
    }

    public Engine Engine { get; }
    public Camera Camera { get; }
    public Stage Stage { get; }

    /// <summary>A new node of type T on its own scene object.</summary>
    public static T Node<T>(string name = "node") where T : Kelvane.Platform.Component, new() =>
        new SceneObject(name).AddComponent<T>();

    /// <summary>A node with a box collider of the given size in Flash pixels.</summary>
    public static T NodeWithBox<T>(string name, float widthPx, float heightPx) where T : Kelvane.Platform.Component, new()
    {
        var so = new SceneObject(name);
        so.AddComponent<BoxCollider2D>().size = new Vector2(widthPx / 100f, heightPx / 100f);
        return so.AddComponent<T>();
    }

    /// <summary>Ticks frames of 1/60 s.</summary>
    public void Frames(int n, float dt = 1f / 60f) => Engine.Run(n, dt);

    /// <summary>Screen pixel (origin bottom-left) of a global Flash point, for pointer injection.</summary>
    public Vector2 ScreenOfFlash(float fx, float fy)
    {
        var w = CoordinateSystem.FlsahVerToWorld(new Vector3(fx, fy, 0)) / 100f;
        var s = Camera.WorldToScreenPoint(new Vector3(w.X, w.Y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses the pointer at a global Flash point and runs one frame.</summary>
    public void PressAt(float fx, float fy)
    {
        var s = ScreenOfFlash(fx, fy);
        Input.InjectPointerDown(s.X, s.Y);
        Frames(1);
    }

    public void Release()
    {
        Input.InjectPointerUp();
        Frames(1);
    }

    public void TapAt(float fx, float fy)
    {
        PressAt(fx, fy);
        Release();
    }
}
