/*
 * Adaptation compares the screen's side ratio with the design's. Only a relatively wider portrait
 * screen, or a relatively taller landscape one, gets a shortened long side, which then drives the
 * camera, the clip margins and CoordinateSystem.Reinit; otherwise just the camera aspect is set.
 * Sizes, margins and the ratio cap sit in one State object behind the static properties, so values
 * meant to count must be set before init runs.
 */
using System.Numerics;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Fits the design screen to the device screen once at start-up: sets the camera's size and
/// aspect and publishes the visible size and the margins by which edge elements move inwards.
/// </summary>
public class ScreenAdaptation : AdapteInterface
{
    private sealed class State
    {
        public float width = 480f;
        public float height = 800f;
        public float clip_world_height;
        public float clip_flash_height;
        public float clip_world_width;
        public float clip_flash_width;
        /// <summary>
        /// Cap on the screen ratio that is followed; past it the visible long side stops shrinking,
        /// at 480 / 0.75 = 640 for the default portrait width.
        /// </summary>
        public float maxRatio = 0.75f;
    }

    private static State S => EngineState<State>.Current;

    /// <summary>
    /// Hides the inherited member, so within this class the name means the design width.
    /// </summary>
    public static new float width
    {
        get => S.width;
        set => S.width = value;
    }
    public static new float height
    {
        get => S.height;
        set => S.height = value;
    }
    public static float clip_world_height
    {
        get => S.clip_world_height;
        set => S.clip_world_height = value;
    }
    public static float clip_flash_height
    {
        get => S.clip_flash_height;
        set => S.clip_flash_height = value;
    }
    public static float clip_world_width
    {
        get => S.clip_world_width;
        set => S.clip_world_width = value;
    }
    public static float clip_flash_width
    {
        get => S.clip_flash_width;
        set => S.clip_flash_width = value;
    }
    public static float maxRatio
    {
        get => S.maxRatio;
        set => S.maxRatio = value;
    }
    public void init() => Adaptation();

    public override void Adaptation()
    {
        var cam = sceneObject.GetComponent<Camera>() ?? sceneObject.Engine.MainCamera;
        if (cam == null)
        {
            Log.Error("ScreenAdaptation: no camera");
            return;
        }
        float w = width, h = height;
        float sw = Screen.width, sh = Screen.height;
        bool portrait = CoordinateSystem.ScreenMode == CoordinateSystem.PortraitMode;
        float c = portrait ? sw / sh : sh / sw;
        float b = portrait ? w / h : h / w;
        // Equal ratios end here too, leaving the margins and the coordinate system untouched.
        if (!(c > b))
        {
            cam.aspect = w / h;
            return;
        }
        if (!portrait)
        {
            float clipW = c > maxRatio ? h / maxRatio : h * sw / sh;
            cam.orthographicSize = h / CoordinateSystem.PixelsPerUnit * 0.5f;
            cam.aspect = clipW / h;
            clip_world_width = (w - clipW) * 0.5f / CoordinateSystem.PixelsPerUnit;
            clip_flash_width = clip_world_width * CoordinateSystem.PixelsPerUnit;
            CoordinateSystem.Reinit((int)clipW, h);
            return;
        }
        // For the 480 x 800 design, a 600 x 900 screen gives c = 0.667, clipH = 720 and a pixel
        // margin of 40; a 900 x 1000 screen is capped at 640, margin 80.
        float clipH = c > maxRatio ? w / maxRatio : w * sh / sw;
        cam.orthographicSize = clipH / CoordinateSystem.PixelsPerUnit * 0.5f;
        cam.aspect = w / clipH;
        clip_world_height = (h - clipH) * 0.5f / CoordinateSystem.PixelsPerUnit;
        clip_flash_height = clip_world_height * CoordinateSystem.PixelsPerUnit;
        CoordinateSystem.Reinit(w, clipH);
        var p = sceneObject.position;
        // Added to the present position, so a second run would shift the object again.
        sceneObject.position = new Vector3(p.X, p.Y + clip_world_height, p.Z);
    }
}
