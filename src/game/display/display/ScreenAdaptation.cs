/*
 * Works out how much of the design height (portrait) or width (landscape) stays visible when the
 * device screen is squatter than the design, and sizes the orthographic camera to match. The
 * results go to the static clip fields and to CoordinateSystem.Reinit, so init has to run before
 * code that reads them. A screen at least as elongated as the design only gets the design aspect
 * and leaves those fields as they were.
 */
using System.Numerics;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Fits the design screen to the device screen once at start-up: sets the camera's size and
/// aspect and publishes the visible size and the margins by which edge elements move inwards.
/// </summary>
public class ScreenAdaptation : AdapteInterface
{
    public static new float width = 480f;
    public static new float height = 800f;
    public static float clip_world_height;
    public static float clip_flash_height;
    public static float clip_world_width;
    public static float clip_flash_width;
    public static float maxRatio = 0.75f;

    /// <summary>Restores the static start values (tests; the game adapts once).</summary>
    public static void ResetStatics()
    {
        width = 480f;
        height = 800f;
        clip_world_height = clip_flash_height = clip_world_width = clip_flash_width = 0;
        maxRatio = 0.75f;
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
        bool portrait = CoordinateSystem.ScreenMode == Constant.PORTRAIR;
        float c = portrait ? sw / sh : sh / sw;
        float b = portrait ? w / h : h / w;
        // Negated so that the NaN ratio of a 0 x 0 screen takes this early exit too.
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
        // For the 480 x 800 design on a 768 x 1024 screen, c is 0.75 and clipH = 480 * 1024 / 768
        // = 640, which makes clip_flash_height (800 - 640) / 2 = 80.
        float clipH = c > maxRatio ? w / maxRatio : w * sh / sw;
        cam.orthographicSize = clipH / CoordinateSystem.PixelsPerUnit * 0.5f;
        cam.aspect = w / clipH;
        clip_world_height = (h - clipH) * 0.5f / CoordinateSystem.PixelsPerUnit;
        clip_flash_height = clip_world_height * CoordinateSystem.PixelsPerUnit;
        CoordinateSystem.Reinit(w, clipH);
        var p = sceneObject.position;
        // When the camera sits on this node, the lift keeps the upper edge of the view in place:
        // 80 + 320 is again 400 pixels above the old centre.
        sceneObject.position = new Vector3(p.X, p.Y + clip_world_height, p.Z);
    }
}
