using Kelvane.Content.Art;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The pages' painted pictures at one pixel density, painted once per process (again only
/// for another density) and shared by every copy of the page templates.
/// </summary>
public sealed class PageArtSet
{
    public const float SmallButton = 60f;
    public const float BigButton = 100f;

    private static readonly object Gate = new();
    private static PageArtSet? _shared;
    private static Task<PageArtSet>? _pending;
    private static float _pendingScale;

    private readonly Dictionary<(PageIcon, float), Texture> _buttons = new();
    private readonly Dictionary<string, Texture> _words = new();
    private readonly Dictionary<(Kelvane.Game.Services.Medal, float), Texture> _medals = new();

    private PageArtSet(float scale) => Scale = scale;

    public float Scale { get; }

    /// <summary>The process's page art at <paramref name="scale"/>; painted on first use, or taken from a background paint of the same scale.</summary>
    public static PageArtSet Shared(float scale)
    {
        Task<PageArtSet>? pending;
        lock (Gate)
        {
            if (_shared != null && _shared.Scale == scale) return _shared;
            pending = _pending != null && _pendingScale == scale ? _pending : null;
        }
        var set = pending?.GetAwaiter().GetResult() ?? Paint(scale);
        lock (Gate)
        {
            _shared = set;
            if (ReferenceEquals(_pending, pending)) _pending = null;
        }
        return set;
    }

    /// <summary>
    /// Starts painting the page art on the thread pool, so it overlaps opening the window; with
    /// <paramref name="stow"/> the pictures no first screen shows wait deflated (see <see cref="Paint"/>).
    /// </summary>
    /// <returns>the painting, done when all but the pictures <see cref="Paint"/> leaves for later are (see <see cref="Finished"/>)</returns>
    public static Task<PageArtSet> PaintInBackground(float scale, bool stow = false)
    {
        lock (Gate)
        {
            if (_shared != null && _shared.Scale == scale) return Task.FromResult(_shared);
            if (_pending != null && _pendingScale == scale) return _pending;
            _pendingScale = scale;
            _pending = Task.Run(() => Paint(scale, stow));
            return _pending;
        }
    }

    /// <summary>
    /// Paints the set, pieces in parallel, except the pages' screen-sized pictures that no first
    /// screen shows (see <see cref="PaintLater"/>), which go on painting on one thread after this
    /// returns; reading one of them waits for them. With <paramref name="stow"/> the pictures
    /// that are not the menu's wait deflated until first drawn (<see cref="Texture.Stow"/>).
    /// </summary>
    public static PageArtSet Paint(float scale, bool stow = false)
    {
        var s = new PageArtSet(scale);
        s._later = Task.Run(() => PaintLater(scale));
        var jobs = new List<Action>
        {
            () => s.MenuBackground = Packed(PageArt.PaintMenuBackground(scale), onFirstScreen: true),
            () => s.Title = Packed(PageArt.PaintTitle(scale), onFirstScreen: true),
            () => s.Play = UiArt.PaintPlayButton(scale),
            () => s.CardOpen = MapArt.PaintCard(true, scale),
            () => s.CardLocked = MapArt.PaintCard(false, scale),
            () => s.Disc = MapArt.PaintNumberDisc(scale),
            () => s.StarLit = MapArt.PaintStar(true, scale),
            () => s.StarDark = MapArt.PaintStar(false, scale),
            () => s.TimeStrip = MapArt.PaintTimeStrip(scale),
            () => s.Lock = MapArt.PaintLock(MapArt.LockSize, scale),
            () => s.Marker = MapArt.PaintMarker(scale),
            () => s.Glow = MapArt.PaintGlow(scale),
            () => s.PageLock = MapArt.PaintPageLock(scale),
            () => s.PageVeil = MapArt.PaintVeil(scale),
            () => s.Focus = MapArt.PaintFocus(scale),
            () => s.TimeColon = HudArt.PaintGlyph("Yahoo", ':', scale),
            () => s.SmallCross = PageArt.PaintSoundCross(PageTemplates.CornerDiameter, scale),
            () => s.PopupTop = PopupArt.PaintStrip(PopupArt.Strip.Top, 42f, scale),
            () => s.PopupMessage = PopupArt.PaintStrip(PopupArt.Strip.Middle, 40f, scale),
            () => s.PopupCentre = PopupArt.PaintStrip(PopupArt.Strip.Middle, 35f, scale),
            () => s.PopupImage = PopupArt.PaintStrip(PopupArt.Strip.Middle, 80f, scale),
            () => s.PopupBottom = PopupArt.PaintStrip(PopupArt.Strip.Bottom, 40f, scale),
            () => s.PopupVeil = PopupArt.PaintVeil(scale),
            () => s.IconFrame = PopupArt.PaintIconFrame(scale),
        };
        jobs.AddRange(PageTemplates.PopupPictureJobs(s));
        Parallel.Invoke(jobs.ToArray());
        if (stow) Parallel.ForEach(s.NotOnTheMenu(), t => t.Stow());
        return s;
    }

    // What Paint paints, less the menu's own pictures.
    private HashSet<Texture> NotOnTheMenu()
    {
        var all = new HashSet<Texture>
        {
            CardOpen, CardLocked, Disc, StarLit, StarDark, TimeStrip, Lock, Marker, Glow, PageLock, PageVeil, Focus, TimeColon.Texture,
            PopupTop, PopupMessage, PopupCentre, PopupImage, PopupBottom, PopupVeil, IconFrame,
        };
        lock (_words) all.UnionWith(_words.Values);
        return all;
    }

    /// <summary>
    /// The map, the result pages' backdrops and plates and the level select's ribbon, painted one
    /// after another into one reused pixel array and kept packed only. Painted alongside the rest,
    /// they held several screens of pixels and painting surfaces at once at start-up's busiest
    /// moment, for pictures no one sees before leaving the first screen.
    /// </summary>
    private static LaterPictures PaintLater(float scale)
    {
        var pool = new PixelPool(long.MaxValue);
        return new LaterPictures(
            PackedOnly(MapArt.PaintMap(scale, pool)),
            PackedOnly(PageArt.PaintResultBackdrop(true, scale, pool)),
            PackedOnly(PageArt.PaintResultBackdrop(false, scale, pool)),
            PackedOnly(PageArt.PaintTitlePlate(true, scale, pool)),
            PackedOnly(PageArt.PaintTitlePlate(false, scale, pool)),
            PackedOnly(MapArt.PaintRibbon(scale, pool)));
    }

    // The pool's arrays are for this paint only: a picture unpacked for upload later must not
    // hand its pixels back to a pool that would then live, and hold them, as long as the picture.
    private static Texture PackedOnly(Texture picture)
    {
        Packed(picture, onFirstScreen: false);
        picture.PixelsDropped = null;
        return picture;
    }

    private sealed record LaterPictures(Texture Map, Texture WinBackdrop, Texture OverBackdrop, Texture WinPlate, Texture OverPlate, Texture Ribbon);

    private Task<LaterPictures> _later = null!;

    /// <summary>Done when the pictures <see cref="Paint"/> leaves for later are painted too.</summary>
    public Task Finished => _later;

    private LaterPictures Later => _later.GetAwaiter().GetResult();

    /// <summary>
    /// The pages' large pictures are kept deflated (<see cref="Texture.Pack"/>): the backend lets
    /// the GPU copy of one go while its page is away and unpacks it when the page comes back,
    /// so a ride does not hold the menu's, map's and result pages' pictures. Those not on the
    /// first screen give their pixels up at once.
    /// </summary>
    private static Texture Packed(Texture picture, bool onFirstScreen)
    {
        picture.Pack();
        if (!onFirstScreen) picture.ReleasePixels();
        return picture;
    }

    public Texture MenuBackground { get; private set; } = null!;
    public Texture Title { get; private set; } = null!;
    public Texture Play { get; private set; } = null!;
    public Texture Map => Later.Map;
    public Texture WinBackdrop => Later.WinBackdrop;
    public Texture OverBackdrop => Later.OverBackdrop;
    public Texture WinPlate => Later.WinPlate;
    public Texture OverPlate => Later.OverPlate;
    public Texture Ribbon => Later.Ribbon;
    public Texture CardOpen { get; private set; } = null!;
    public Texture CardLocked { get; private set; } = null!;
    public Texture Disc { get; private set; } = null!;
    public Texture StarLit { get; private set; } = null!;
    public Texture StarDark { get; private set; } = null!;
    public Texture TimeStrip { get; private set; } = null!;
    public Texture Lock { get; private set; } = null!;
    public Texture Marker { get; private set; } = null!;
    public Texture Glow { get; private set; } = null!;
    public Texture PageLock { get; private set; } = null!;
    public Texture PageVeil { get; private set; } = null!;
    public Texture Focus { get; private set; } = null!;
    public (Texture Texture, float Width) TimeColon { get; private set; }
    public Texture SmallCross { get; private set; } = null!;
    public Texture PopupTop { get; private set; } = null!;
    public Texture PopupMessage { get; private set; } = null!;
    public Texture PopupCentre { get; private set; } = null!;
    public Texture PopupImage { get; private set; } = null!;
    public Texture PopupBottom { get; private set; } = null!;
    public Texture PopupVeil { get; private set; } = null!;
    public Texture IconFrame { get; private set; } = null!;

    /// <summary>A round button, painted on first use for each icon and size.</summary>
    public Texture Button(PageIcon icon, float diameter)
    {
        lock (_buttons)
        {
            if (_buttons.TryGetValue((icon, diameter), out var t)) return t;
        }
        var painted = PageArt.PaintRoundButton(icon, diameter, Scale);
        lock (_buttons) _buttons[(icon, diameter)] = painted;
        return painted;
    }

    /// <summary>A medal's picture (<see cref="PageArt.PaintMedal"/>), painted on first use for each medal and size.</summary>
    public Texture Medal(Kelvane.Game.Services.Medal medal, float diameter)
    {
        lock (_medals)
        {
            if (_medals.TryGetValue((medal, diameter), out var t)) return t;
        }
        var painted = PageArt.PaintMedal(medal, diameter, Scale);
        lock (_medals) _medals[(medal, diameter)] = painted;
        return painted;
    }

    /// <summary>A popup button: a pill of <paramref name="size"/> with its caption, painted on first use.</summary>
    public Texture PopupButton(string caption, System.Numerics.Vector2 size, PopupArt.Look look)
    {
        string key = $"button\n{caption}\n{size.X}x{size.Y}\n{look}";
        lock (_words)
        {
            if (_words.TryGetValue(key, out var t)) return t;
        }
        var painted = PopupArt.PaintButton(caption, size, look, Scale);
        lock (_words) _words[key] = painted;
        return painted;
    }

    /// <summary>A pill without a caption (a slider's track and knob), painted on first use.</summary>
    public Texture Pill(System.Numerics.Vector2 size, PopupArt.Look look)
    {
        string key = $"pill\n{size.X}x{size.Y}\n{look}";
        lock (_words)
        {
            if (_words.TryGetValue(key, out var t)) return t;
        }
        var painted = PopupArt.PaintPill(size, look, Scale);
        lock (_words) _words[key] = painted;
        return painted;
    }

    /// <summary>How many popup words and buttons have been painted so far.</summary>
    internal int WordsPainted
    {
        get
        {
            lock (_words) return _words.Count;
        }
    }

    /// <summary>A popup's painted words (title, message or caption), painted on first use.</summary>
    public Texture Words(string kind, string text)
    {
        string key = kind + "\n" + text;
        lock (_words)
        {
            if (_words.TryGetValue(key, out var t)) return t;
        }
        var painted = kind switch
        {
            "title" => PopupArt.PaintTitle(text, Scale),
            "message" => PopupArt.PaintMessage(text, Scale),
            "small" => NoticeArt.PaintLine(text, Scale),
            _ => PopupArt.PaintCaption(text, Scale),
        };
        lock (_words) _words[key] = painted;
        return painted;
    }
}
