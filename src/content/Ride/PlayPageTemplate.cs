using Kelvane.Content.Bike;
using Kelvane.Content.Levels;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Ride;

/// <summary>The play page's template: the page with its level and bike part templates.</summary>
public static class PlayPageTemplate
{
    public static Template<MainPage> Create(Template<mc_level>[] levels) => new("MainPage", () =>
    {
        var page = new SceneObject("MainPage").AddComponent<MainPage>();
        page.mc_level_link = levels;
        page.lib_back_wheel_link = BikeTemplates.BackWheel();
        page.lib_forward_wheel_link = BikeTemplates.ForwardWheel();
        page.lib_bike_body_link = BikeTemplates.Body();
        return page;
    });

    /// <summary>The page over the built-in levels (without pictures: headless rides need none).</summary>
    public static Template<MainPage> Create() => Create(LevelTemplates.BuiltInTemplates());
}
