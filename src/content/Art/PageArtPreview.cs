/*
 * Builds a picture sheet from the painters themselves. PaintAll runs them at one scale and returns
 * the textures with short labels; SaveContactSheet packs that list, draws it on a grey surface and
 * writes the file. A painter that throws stops the whole sheet, since nothing here catches it.
 */
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Writes a PNG contact sheet of the pages' painted pieces (menu, level map, thumbnails,
/// marker, result pages, popups), so they can be judged by eye without running the game.
/// </summary>
public static class PageArtPreview
{
    /// <summary>
    /// Paints everything afresh on each call. The labels are not unique: "title" stands for both
    /// the menu title and a popup title, so they cannot serve as keys.
    /// </summary>
    public static List<(string Name, Texture Texture)> PaintAll(float scale)
    {
        var list = new List<(string, Texture)>
        {
            ("menu", PageArt.PaintMenuBackground(scale)),
            ("title", PageArt.PaintTitle(scale)),
            ("map", MapArt.PaintMap(scale)),
            ("win", PageArt.PaintResultBackdrop(true, scale)),
            ("over", PageArt.PaintResultBackdrop(false, scale)),
            ("win plate", PageArt.PaintTitlePlate(true, scale)),
            ("over plate", PageArt.PaintTitlePlate(false, scale)),
            ("ribbon", MapArt.PaintRibbon(scale)),
            ("card", MapArt.PaintCard(true, scale)),
            ("locked", MapArt.PaintCard(false, scale)),
            ("disc", MapArt.PaintNumberDisc(scale)),
            ("star", MapArt.PaintStar(true, scale)),
            ("dark", MapArt.PaintStar(false, scale)),
            ("time", MapArt.PaintTimeStrip(scale)),
            ("lock", MapArt.PaintLock(MapArt.LockSize, scale)),
            ("marker", MapArt.PaintMarker(scale)),
            ("glow", MapArt.PaintGlow(scale)),
            ("focus", MapArt.PaintFocus(scale)),
            ("page lock", MapArt.PaintPageLock(scale)),
            ("cross", PageArt.PaintSoundCross(60f, scale)),
        };
        // Walks the enum, so a new icon joins the sheet by itself, as a new popup look does below.
        // Pieces in the fixed list have to be added by hand.
        foreach (var icon in Enum.GetValues<PageIcon>()) list.Add((icon.ToString(), PageArt.PaintRoundButton(icon, 64f, scale)));
        // The medals are named one by one because PaintMedal throws for Medal.None, which a walk
        // over the enum would hit.
        foreach (var medal in new[] { Kelvane.Game.Services.Medal.Gold, Kelvane.Game.Services.Medal.Silver, Kelvane.Game.Services.Medal.Bronze })
            list.Add((medal.ToString(), PageArt.PaintMedal(medal, 40f, scale)));
        list.Add(("top", PopupArt.PaintStrip(PopupArt.Strip.Top, 42f, scale)));
        list.Add(("middle", PopupArt.PaintStrip(PopupArt.Strip.Middle, 40f, scale)));
        list.Add(("bottom", PopupArt.PaintStrip(PopupArt.Strip.Bottom, 40f, scale)));
        list.Add(("title", PopupArt.PaintTitle("Rate Trial Ridge", scale)));
        list.Add(("message", PopupArt.PaintMessage("Do you enjoy the ride?", scale)));
        foreach (var look in Enum.GetValues<PopupArt.Look>()) list.Add((look.ToString(), PopupArt.PaintPill(PopupArt.CentreButtonSize, look, scale)));
        list.Add(("caption", PopupArt.PaintCaption("I like it!", scale)));
        list.Add(("frame", PopupArt.PaintIconFrame(scale)));
        return list;
    }

    public static void SaveContactSheet(string path, float scale = 1f)
    {
        // Packing comes first because it yields the sheet's height, which the surface needs when
        // it is created; the width is fixed by ArtPreview.
        var (places, height) = ArtPreview.Pack(PaintAll(scale));
        using var surface = SKSurface.Create(new SKImageInfo(ArtPreview.SheetWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Fills the sheet with opaque grey before the pieces, so white and half-transparent parts
        // stand out against it.
        surface.Canvas.Clear(new SKColor(0xD8, 0xD8, 0xD8));
        ArtPreview.DrawPieces(surface.Canvas, places);
        ArtPreview.SavePng(surface, path);
    }
}
