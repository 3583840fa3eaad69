using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The head-up display's pickup count ("3 / 5") on the play page of a level with pickups, and
/// the notice when the bike reaches the finish too early ("Collect all 5 first"). The count is
/// rebuilt when it changes and removed with the page.
/// Lifecycle: created once with the scene and <see cref="StageFollower.Follow"/>ing its stage;
/// a ride started hands it its page; <see cref="LateUpdate"/> follows the page's count after
/// its loop has run; leaving the page takes the count down.
/// </summary>
public sealed class PickupCounter : StageFollower
{
    /// <summary>The glyph set's characters, in the order of its glyphs.</summary>
    public string FontMode = "0123456789/ ";

    /// <summary>Where the count stands on the page, in design pixels (the pickup icon's centre; the text follows it): under the time.</summary>
    public float X = 34, Y = 84;

    /// <summary>How far right of the icon's centre the text starts.</summary>
    public float TextGap = 22;

    /// <summary>A new, empty text node with the counter's glyphs.</summary>
    public Func<ImageText>? MakeText;

    /// <summary>A new picture of a pickup, centred on its node, shown beside the count; none when null.</summary>
    public Func<DisplayObject>? MakeIcon;

    /// <summary>Shows a notice (the scene's notice strip).</summary>
    public Action<string>? Show;

    private MainPage? _page;
    private ImageText? _text;
    private DisplayObject? _icon;
    private string? _shown;
    private int _arrivalsTold;

    /// <summary>The count on show, or null.</summary>
    public string? Shown => _shown;

    /// <summary>The count as the head-up display shows it.</summary>
    public static string CountOf(int collected, int total) => $"{collected} / {total}";

    /// <summary>The notice of a bike at the finish with pickups left.</summary>
    public static string TooEarly(int total) => $"Collect all {total} first";

    protected override void OnRideStarted(MainPage page)
    {
        Clear();
        _page = page;
        _arrivalsTold = 0;
    }

    protected override void OnPageLeft(PageInterface page)
    {
        if (!ReferenceEquals(page, _page)) return;
        Clear();
        _page = null;
    }

    protected override void LateUpdate()
    {
        var page = _page;
        if (page == null || page.deleted || page.PickupsTotal == 0) return;
        if (page.EarlyArrivals > _arrivalsTold)
        {
            _arrivalsTold = page.EarlyArrivals;
            Show?.Invoke(TooEarly(page.PickupsTotal));
        }
        string want = CountOf(page.PickupsCollected, page.PickupsTotal);
        if (want == _shown) return;
        ClearText();
        _shown = want;
        if (_icon == null && MakeIcon != null)
        {
            _icon = MakeIcon();
            page.addChild(_icon, false);
            _icon.SetFlashPostion(X, Y);
        }
        if (MakeText == null) return;
        var text = MakeText();
        page.addChild(text, false);
        text.SetFlashPostion(0, 0);
        text.Init("font1", want, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffX] = X + TextGap,
            [ImageText.Fonts_OffY] = Y,
            [ImageText.Fonts_FontMode] = FontMode,
            [ImageText.Fonts_Align] = ImageText.alignLeft,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = 1f,
        });
        _text = text;
    }

    private void ClearText()
    {
        if (_text != null && !_text.deleted) _text.Dispose();
        _text = null;
        _shown = null;
    }

    private void Clear()
    {
        ClearText();
        if (_icon != null && !_icon.deleted) _icon.Dispose();
        _icon = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Clear();
    }
}
