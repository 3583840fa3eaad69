using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>What the game-over and win pages share: the title, the offer after a level and the sound switch.</summary>
internal static class ResultPages
{
    /// <summary>r1 and r2 are integers in 0..9: r1 ≤ 4 is the interstitial; otherwise r2 > 4 the recommended app, else the rate popup.</summary>
    public static ResultOffer Draw(int r1, int r2) =>
        r1 <= 4 ? ResultOffer.Interstitial : r2 > 4 ? ResultOffer.Recommended : ResultOffer.Rate;

    public static Dictionary<string, object?> TitleOptions() => new()
    {
        [ImageText.Fonts_OffY] = -20.0f,
        [ImageText.Fonts_FontWidth] = 24.0f,
        [ImageText.Fonts_SortLayer] = "win",
        [ImageText.Fonts_SortId] = 1,
        [ImageText.Fonts_Scale] = 1.3f,
        [ImageText.Fonts_Align] = ImageText.alignCenter,
    };

    /// <summary>A copy of the text template at the plate's world position, a child of the plate, showing the title.</summary>
    public static void Title(Template<ImageText>? fonts, DisplayObject? plate, string text)
    {
        if (fonts == null || plate == null || plate is not DisplayObjectContainer holder) return;
        var t = fonts.Instantiate();
        t.sceneObject.position = plate.sceneObject.position;
        holder.addChild(t, false);
        t.Init("font2", text, TitleOptions());
    }

    /// <summary>
    /// A one-row line of a text template, centred at Flash (<paramref name="x"/>,
    /// <paramref name="y"/>) of <paramref name="parent"/> (a page, a thumbnail; its top edge at
    /// y), over the parent's pictures; null without a template.
    /// </summary>
    public static ImageText? Line(DisplayObjectContainer parent, Template<ImageText>? fonts, string text, float x, float y, float scale)
    {
        if (fonts == null) return null;
        var t = fonts.Instantiate();
        parent.addChild(t, true);
        // Glyphs stand at the node plus the offsets: the node stays at the parent's origin.
        t.SetFlashPostion(0, 0);
        t.Init("font2", text, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffX] = x,
            [ImageText.Fonts_OffY] = y,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 5,
            [ImageText.Fonts_Scale] = scale,
            [ImageText.Fonts_RowWidth] = 4000f, // one row, never wrapped
            [ImageText.Fonts_FontMode] = ImageText.SignsFontMode,
        });
        return t;
    }

    /// <summary>The offer of one visit; the draw is the engine's random integers.</summary>
    public static void Offer(PageInterface page, float bannerX, float bannerY)
    {
        var offer = Draw(Rand.Range(0, 10), Rand.Range(0, 10));
        page.LastOffer = offer;
        if (offer == ResultOffer.Interstitial)
        {
            GameData.getInstance().ShowInterstitial();
            return;
        }
        if (offer == ResultOffer.Recommended) page.showTuijianApp(false);
        else page.ShowPopUpRate(false);
        page.ShowBannerAt(bannerX, bannerY);
    }

    public static void FlipSound(PageInterface page, SceneObject? cross)
    {
        Log.Info("SoundBtnHandle");
        page.Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        var data = GameData.getInstance();
        data.sound = !data.sound;
        cross?.SetActive(!data.sound);
        page.SoundSelectHandle();
    }
}
