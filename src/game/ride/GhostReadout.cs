using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The head-up display's difference to the ghost ("GHOST -1.2" ahead, "GHOST +0.8" behind),
/// at the top of the play page while a ghost rides; the label says whose time it is. The text is rebuilt when its tenth of a second
/// changes, and removed with the ghost.
/// Lifecycle: created once with the scene; <see cref="LateUpdate"/> follows the ghost after
/// it has stepped.
/// </summary>
public sealed class GhostReadout : Component
{
    /// <summary>The glyph set's characters, in the order of its glyphs.</summary>
    public string FontMode = "0123456789.+-GHOST ";

    public const string Label = "GHOST ";

    /// <summary>Where the text stands on the page, in design pixels (its centre).</summary>
    public float X = 400, Y = 86;

    public GhostRider? Ghost;

    /// <summary>A new, empty text node with the readout's glyphs.</summary>
    public Func<ImageText>? MakeText;

    private ImageText? _text;
    private string? _shown;
    private MainPage? _page;

    /// <summary>The text on show, or null.</summary>
    public string? Shown => _shown;

    protected override void LateUpdate()
    {
        var page = Ghost?.Page;
        string? want = page != null && !page.deleted && page.gameState is 0 or 2 && Ghost!.Readout is { } split ? Label + split : null;
        if (want == _shown && ReferenceEquals(page, _page)) return;
        Clear();
        _page = page;
        if (want == null || page == null || MakeText == null) return;
        var text = MakeText();
        page.addChild(text, false);
        text.SetFlashPostion(0, 0);
        // Glyphs stand at the node's position plus the offsets: the node stays at the page's origin.
        text.Init("font1", want, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffX] = X,
            [ImageText.Fonts_OffY] = Y,
            [ImageText.Fonts_FontMode] = FontMode,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = 1.1f,
        });
        _text = text;
        _shown = want;
    }

    private void Clear()
    {
        if (_text != null && !_text.deleted) _text.Dispose();
        _text = null;
        _shown = null;
    }

    protected override void OnDestroy() => Clear();
}
