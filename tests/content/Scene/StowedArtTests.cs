/*
 * Checks that art painted with stow: true gives up its pixels and gets the same ones back from
 * Unpack. Each stowed texture is compared with one painted separately and left unstowed, so damage
 * from packing or from a shared paint buffer shows as a pixel difference.
 */
using Kelvane.Content.Art;
using Kelvane.Content.Scene;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Scene;

public class StowedArtTests
{
    [Fact]
    public void RideArtPaintedAheadOfTheMenuWaitsDeflatedAndComesBackTexelForTexel()
    {
        var plain = GameArt.Paint(1f);
        var stowed = GameArt.Paint(1f, stow: true);
        var pairs = new List<(Texture Plain, Texture Stowed)>
        {
            (plain.BikeBody, stowed.BikeBody),
            (plain.Wheel, stowed.Wheel),
            (plain.PauseSheet, stowed.PauseSheet),
            (plain.Control(ControlButton.LeanBack, true), stowed.Control(ControlButton.LeanBack, true)),
        };
        // Two clips share each transition sheet: it is stowed once and comes back once.
        foreach (var name in new[] { "stay", "toLeft", "toRight", "left", "right" }) pairs.Add((plain.RiderClips[name], stowed.RiderClips[name]));
        // Both names must give the same texture object, which is why the list above names only one
        // clip of each transition pair.
        Assert.Same(stowed.RiderClips["toLeft"], stowed.RiderClips["fromLeft"]);
        foreach (var (p, s) in pairs)
        {
            // This must come before Unpack, which brings the pixels back. Opacity is also compared
            // while they are released, so it has to be known without them.
            Assert.True(s.PixelsReleased, s.Name);
            Assert.Equal(p.IsOpaque, s.IsOpaque);
            Assert.True(s.Unpack(), s.Name);
            Assert.Equal(p.Pixels, s.Pixels);
        }
    }

    [Fact]
    public void OnlyTheMenusPicturesKeepTheirPixelsAndTheLaterOnesMatchTheirOwnPainting()
    {
        var art = PageArtSet.Paint(1f, stow: true);
        // These three must be ready without unpacking, while the samples from the other pages must
        // already be released.
        Assert.All(new[] { art.MenuBackground, art.Title, art.Play }, t => Assert.False(t.PixelsReleased, t.Name));
        Assert.All(new[] { art.CardOpen, art.PopupTop, art.Focus }, t => Assert.True(t.PixelsReleased, t.Name));
        // The map and the backdrops are painted one after another into one array: none may show another's pixels.
        var later = new (Texture Kept, Texture Own)[]
        {
            (art.Map, MapArt.PaintMap(1f)),
            (art.WinBackdrop, PageArt.PaintResultBackdrop(true, 1f)),
            (art.OverBackdrop, PageArt.PaintResultBackdrop(false, 1f)),
            (art.OverPlate, PageArt.PaintTitlePlate(false, 1f)),
        };
        foreach (var (kept, own) in later)
        {
            // Released alone is not enough: without the packed copy there would be nothing for
            // Unpack to restore.
            Assert.True(kept.Packed && kept.PixelsReleased, kept.Name);
            Assert.True(kept.Unpack());
            Assert.Equal(own.Pixels, kept.Pixels);
        }
    }
}
