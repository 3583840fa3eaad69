using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Content.Widgets;

/// <summary>
/// The cross-promotion banner as the main scene holds it: a scene object named "FlowAds"
/// with the tappable area, the icon (empty until the server's icon has loaded), the clipped
/// holder of the info line below it, and the loader and text templates the banner uses.
/// </summary>
public static class FlowAdsTemplate
{
    /// <summary>Icon size in Flash pixels.</summary>
    public const float IconSize = 72f;

    public static readonly Template<UHttp> Loader = new("UHttp", () => new SceneObject("UHttp").AddComponent<UHttp>());

    public static readonly Template<FlowAds> Banner = new(Stage.FlowAdsObjectName, Build);

    private static FlowAds Build()
    {
        var root = new SceneObject(Stage.FlowAdsObjectName);
        var banner = root.AddComponent<FlowAds>();

        var button = new SceneObject("Btn");
        button.SetParent(root, false);
        button.AddComponent<BoxCollider2D>().size = new Vector2(IconSize / CoordinateSystem.PixelsPerUnit, IconSize / CoordinateSystem.PixelsPerUnit);
        // In front of the page it is shown on, so a tap on the icon reaches the banner.
        button.localPosition = new Vector3(0, 0, -1f);
        banner.Btn = button.AddComponent<SimpleButton>();

        var icon = new SceneObject("Icon");
        icon.SetParent(root, false);
        var renderer = icon.AddComponent<SpriteRenderer>();
        renderer.size = new Vector2(IconSize / CoordinateSystem.PixelsPerUnit, IconSize / CoordinateSystem.PixelsPerUnit);
        renderer.sortingLayerName = "FlowAd";
        banner.ImageAnim = icon.AddComponent<AnimScale>();

        var info = new SceneObject("appInfo");
        info.SetParent(root, false);
        info.localPosition = new Vector3(0, -(IconSize / 2f + 14f) / CoordinateSystem.PixelsPerUnit, 0);
        banner.appInfo = info.AddComponent<DisplayObjectContainer>();

        banner.UHttp_link = Loader;
        banner.Fonts_link = TextTemplates.MoveImageTxt("flowAppInfo");
        return banner;
    }
}
