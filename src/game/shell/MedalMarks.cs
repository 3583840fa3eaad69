using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// Shows the medal a level's best time earns (<see cref="Medals"/>, from the level's par):
/// on the win page a line under the title ("GOLD MEDAL, PAR 3.90"), on the level select a word
/// in the top-right corner of every thumbnail of a level that has one, including the
/// thumbnails a page flip brings; with <see cref="Picture"/> the medal is painted there and
/// beside the win page's line (without it, a thumbnail gets the medal's word under it). It
/// adds its own nodes to the pages and changes nothing else on them.
/// Lifecycle: created once with the scene and <see cref="Follow"/>ing its stage: a page shown
/// is the one marked, in every <see cref="LateUpdate"/> until it is left.
/// </summary>
public sealed class MedalMarks : StageFollower
{
    /// <summary>The par of a level in milliseconds (<see cref="Medals"/>), 0 without one.</summary>
    public Func<int, int> ParOf { get; set; } = _ => 0;

    public Template<ImageText>? Fonts_link;

    /// <summary>A new picture of a won medal, <c>float</c> its disc's diameter in design px; null paints none.</summary>
    public Func<Medal, float, SceneObject>? Picture { get; set; }

    /// <summary>Disc diameters, and where a thumbnail's medal picture is centred (Flash px of the thumbnail).</summary>
    public const float ThumbMedal = 28f, WinMedal = 40f;

    public static readonly System.Numerics.Vector2 ThumbMedalAt = new(44f, -30f);

    /// <summary>Where the win page's line stands (its centre, design pixels).</summary>
    public float WinX = 400, WinY = 232;

    private PageInterface? _page;
    private readonly HashSet<object> _marked = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texts placed on the current page, for tests.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>The medals pictured on the current page, in placing order, for tests.</summary>
    public List<Medal> Pictured { get; } = new();

    protected override void OnPageShown(PageInterface page) => Mark(page);

    protected override void OnPageLeft(PageInterface page)
    {
        if (ReferenceEquals(page, _page)) Mark(null);
    }

    private void Mark(PageInterface? page)
    {
        _page = page;
        _marked.Clear();
        Shown.Clear();
        Pictured.Clear();
    }

    protected override void LateUpdate()
    {
        var page = _page;
        if (page == null || page.deleted || !page.IsShown || Fonts_link == null) return;
        switch (page)
        {
            case WinPage win when _marked.Add(win):
                MarkWin(win);
                break;
            case LevelPage select:
                foreach (var thumb in select.Thumbnails)
                    if (!thumb.deleted && _marked.Add(thumb)) MarkThumb(thumb);
                break;
        }
    }

    private Medal MedalOf(int level, out int par)
    {
        // A pack's levels have the par of their own file, or none (imported levels).
        if (FollowedStage?.RiddenPack is { } pack)
        {
            par = pack.ParMs(level);
            return Medals.For(pack.BestMs(level), par);
        }
        par = ParOf(level);
        return Medals.For(GameData.getInstance().getBestMsOfLevel(level), par);
    }

    private void MarkWin(WinPage win)
    {
        var medal = MedalOf(win.level, out int par);
        if (par <= 0) return;
        string line = medal == Medal.None
            ? $"PAR {RideTime.Format(par)}, BRONZE IN {RideTime.Format(Medals.Threshold(Medal.Bronze, par))}"
            : $"{Medals.Name(medal).ToUpperInvariant()} MEDAL, PAR {RideTime.Format(par)}";
        var text = Put(win, line, WinX, WinY, 0.9f);
        // The medal hangs left of the line, its disc level with the letters (a row's middle is half a row below its top).
        if (medal != Medal.None)
            Place(win, medal, WinMedal, new System.Numerics.Vector2(WinX - text.FontWidth * 0.5f - WinMedal * 0.75f, WinY + text.rowHeight * 0.5f));
    }

    private void MarkThumb(LevelSelectThume thumb)
    {
        if (!thumb.Unlocked) return;
        var medal = MedalOf(thumb.levelId, out _);
        if (medal == Medal.None) return;
        if (Picture != null) Place(thumb, medal, ThumbMedal, ThumbMedalAt);
        else Put(thumb, Medals.Name(medal).ToUpperInvariant(), 0, 50, 0.6f);
    }

    /// <summary>A medal picture under <paramref name="parent"/>, its disc centred at Flash <paramref name="disc"/> of the parent.</summary>
    private void Place(DisplayObject parent, Medal medal, float diameter, System.Numerics.Vector2 disc)
    {
        if (Picture == null || !parent.IsAttached) return;
        var so = Picture(medal, diameter);
        so.SetParent(parent.sceneObject, false);
        so.localPosition = new System.Numerics.Vector3(disc.X / CoordinateSystem.PixelsPerUnit, -disc.Y / CoordinateSystem.PixelsPerUnit, -0.1f);
        Pictured.Add(medal);
    }

    private ImageText Put(DisplayObjectContainer parent, string line, float x, float y, float scale)
    {
        var text = ResultPages.Line(parent, Fonts_link, line, x, y, scale)!;
        Shown.Add(line);
        return text;
    }
}
