using Kelvane.Core.Fonts;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// Names, for a moment after a crash, what ended the ride and how far the bike got: "HEAD
/// HIT THE GROUND AT 62 %" (the share of the course from the start to the finish), "THE
/// BIKE FOLDED AT ...", "FELL OFF THE COURSE AT ..." or "HIT A HAZARD AT ...". It adds one text node to the play page and removes it after
/// <see cref="ShowSeconds"/>.
/// Lifecycle: created once with the scene and <see cref="Follow"/>ing its stage; a crash of
/// the ride followed puts the note up in the next <see cref="LateUpdate"/>, which takes it
/// down after its time; leaving the page takes it down at once.
/// </summary>
public sealed class CrashNote : StageFollower
{
    public const float ShowSeconds = 2.5f;

    public Template<ImageText>? Fonts_link;

    // Under the "Game over!!" banner, which covers the middle of the screen's upper half.
    public float X = 400, Y = 248;

    private MainPage? _page;
    private MainPage? _crashed;
    private ImageText? _text;
    private float _since;

    /// <summary>The last note shown, for tests and the log.</summary>
    public string? LastNote { get; private set; }

    /// <summary>The note for a crashed page, or null when it did not crash.</summary>
    public static string? NoteOf(MainPage page)
    {
        if (page.crashCause == CrashCause.None || page.mc_level_ == null) return null;
        string what = page.crashCause switch
        {
            CrashCause.Fold => "THE BIKE FOLDED",
            CrashCause.OffCourse => OffCourseText,
            CrashCause.Hazard => HazardText,
            _ => $"{(page.CrashSensor ?? "rider").ToUpperInvariant()} HIT THE GROUND",
        };
        return $"{what} AT {page.CourseShare} %";
    }

    /// <summary>The cause of a ride that left the level's area.</summary>
    public const string OffCourseText = "FELL OFF THE COURSE";

    /// <summary>The cause of a ride ended by a hazard.</summary>
    public const string HazardText = "HIT A HAZARD";

    protected override void OnRideStarted(MainPage page)
    {
        Clear();
        _page = page;
        _crashed = null;
    }

    protected override void OnCrashed(MainPage page, CrashCause cause)
    {
        if (ReferenceEquals(page, _page)) _crashed = page;
    }

    protected override void OnPageLeft(PageInterface page)
    {
        if (!ReferenceEquals(page, _page)) return;
        Clear();
        _page = null;
        _crashed = null;
    }

    protected override void LateUpdate()
    {
        var page = _page;
        if (page == null || page.deleted) return;
        if (_text != null)
        {
            if (Time.time - _since >= ShowSeconds) Clear();
            return;
        }
        if (_crashed == null) return;
        _crashed = null;
        var note = NoteOf(page);
        if (note == null) return;
        LastNote = note;
        Log.Info($"crash: {note.ToLowerInvariant()}");
        if (Fonts_link == null) return;
        var text = Fonts_link.Instantiate();
        page.addChild(text, false);
        text.SetFlashPostion(0, 0);
        text.Init("font2", note, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffX] = X,
            [ImageText.Fonts_OffY] = Y,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 5,
            [ImageText.Fonts_Scale] = 0.75f,
            [ImageText.Fonts_RowWidth] = 4000f, // one row, never wrapped
            [ImageText.Fonts_FontMode] = ImageText.SignsFontMode,
        });
        _text = text;
        _since = Time.time;
    }

    private void Clear()
    {
        if (_text != null && !_text.deleted) _text.Dispose();
        _text = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Clear();
    }
}
