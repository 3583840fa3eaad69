/*
 * Builds the ad banner in a landscape engine, hands it a loaded picture and checks that its info
 * line is drawn within the mask and under the icon.
 */
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Widgets;

public class FlowAdsTemplateTests
{
    [Fact]
    public void A_loaded_banner_shows_its_info_line_inside_the_clip_below_the_icon()
    {
        var engine = new Engine();
        // GameData is a singleton, so it is reset before the test sets its own screen mode and
        // info text, and again at the end.
        GameData.ResetInstance();
        var data = GameData.getInstance();
        data.ScreenMode = Constant.LANDSCAPE;
        data.InitDesignSizes();
        data.flowAppInfo = "Try it";
        var banner = FlowAdsTemplate.Banner.Instantiate();
        engine.Tick(1f / 60f);
        // Stands in for a finished download: the loader gets a texture by hand and the completion
        // handler is called directly, so no network is involved.
        banner.Http = FlowAdsTemplate.Loader.Instantiate();
        banner.Http.texture = new Texture(8, 8);
        banner.loadCompletedHandle();
        banner.ShowApp(true);
        engine.Tick(1f / 60f);

        var glyphs = banner.appInfo!.sceneObject.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(glyphs);
        var clip = SpriteMask.ClipRectFor(glyphs[0].sceneObject)!.Value;
        // One glyph centre inside the mask is enough, as a long line may run past its edge.
        Assert.Contains(glyphs, g => clip.Contains(new System.Numerics.Vector2(g.sceneObject.position.X, g.sceneObject.position.Y)));
        Assert.All(glyphs, g => Assert.Equal("win", g.sortingLayerName));
        // Y points up, so the top of the clip lying under the icon's position puts the whole line
        // below it.
        Assert.True(clip.max.Y < banner.ImageAnim!.sceneObject.position.Y);
        GameData.ResetInstance();
    }
}
