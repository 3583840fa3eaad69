using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;

namespace Kelvane.Desktop;

/// <summary>What the shown page puts in front of the player, as a session's <c>report</c> step writes it.</summary>
public sealed record PageReport
{
    public string Page { get; init; } = "none";

    public bool SoundOn { get; init; }

    public bool PopupOpen { get; init; }

    /// <summary>The level of the play or result page; 0 on the others.</summary>
    public int Level { get; init; }

    /// <summary>On the play page its ride's state, "riding", "paused", "crashed" or "won" ("starting" before it); null on the others.</summary>
    public string? Ride { get; init; }

    /// <summary>On the play page the seconds ridden so far, pauses left out.</summary>
    public float RideTime { get; init; }

    public List<Thumbnail> Thumbnails { get; init; } = new();

    /// <summary>The play page's crash note ("FELL OFF THE COURSE AT 0 %"), null while it has not crashed.</summary>
    public string? Crash { get; init; }

    /// <summary>The lines a result page shows under its title: the time and the best before it, or the share of the course.</summary>
    public List<string> Lines { get; init; } = new();

    /// <summary>The level the marker stands above, 0 when it is hidden.</summary>
    public int Marker { get; init; }

    /// <summary>The level the keyboard focus is on, 0 when none.</summary>
    public int Focus { get; init; }

    /// <summary>On the play page, how far the bike has got as a share of the course, in per cent.</summary>
    public int CourseShare { get; init; }

    /// <summary>The notice on show over the page, null when none.</summary>
    public string? Notice { get; init; }

    /// <summary>The ghost readout on show over the play page ("GHOST +0.4"), null when none.</summary>
    public string? Ghost { get; init; }

    /// <summary>On the level select the pack chosen ("Trial Ridge", "My levels"; "Import levels" on the importer's entry); null elsewhere.</summary>
    public string? Pack { get; init; }

    /// <summary>A level thumbnail as shown: unlocked or locked, the best time its digits show (0 when none), lit stars.</summary>
    public sealed record Thumbnail(int Level, bool Unlocked, int Time, int Stars, bool Shaking);

    public static PageReport Of(PageInterface? page)
    {
        if (page == null) return new PageReport();
        var r = new PageReport
        {
            Page = page.GetType().Name,
            SoundOn = GameData.getInstance().sound,
            PopupOpen = page.OpenPopup != null,
            Level = page switch
            {
                MainPage play => play.level,
                WinPage w => w.level,
                OverPage o => o.level,
                _ => 0,
            },
            Ride = page is MainPage ride ? ride.gameState switch
            {
                0 => "riding",
                1 => "crashed",
                2 => "won",
                4 => "paused",
                _ => "starting",
            } : null,
            RideTime = page is MainPage timed ? timed.levelTimeCounter : 0f,
            CourseShare = page is MainPage far ? far.CourseShare : 0,
            Crash = page is MainPage crashed ? CrashNote.NoteOf(crashed) : null,
            Lines = page switch
            {
                WinPage w => new[] { w.TimeText, w.BestText }.OfType<string>().ToList(),
                OverPage o when o.ShareText != null => [o.ShareText],
                LevelPage packs => packs.ShownLines.ToList(),
                Kelvane.Game.Shell.OptionsPage options => options.Items.Select(i => i.Value != null ? $"{i.Name}: {i.Value()}" : i.Caption()).ToList(),
                _ => new List<string>(),
            },
        };
        if (page is not LevelPage select) return r;
        var thumbs = new List<Thumbnail>();
        foreach (var t in select.Thumbnails)
        {
            int time = 0;
            if (t.MinNum != null && t.SecNum != null && t.SecNum.sceneObject.activeSelf)
                time = t.MinNum.currentScore * 60 + t.SecNum.currentScore;
            int stars = 0;
            foreach (var s in new[] { t.star1, t.star2, t.star3 })
                if (s != null && s.sceneObject.activeSelf && s.Index == 1) stars++;
            thumbs.Add(new Thumbnail(t.levelId, t.Unlocked, time, stars, t.isFrameRunning));
        }
        int marker = 0;
        var m = select.Marker;
        if (m != null && m.visible)
        {
            float best = float.MaxValue;
            foreach (var t in select.Thumbnails)
            {
                float d = Math.Abs(t.sceneObject.position.X - m.sceneObject.position.X);
                if (d < best && d < 0.2f)
                {
                    best = d;
                    marker = t.levelId;
                }
            }
        }
        int focus = select.FocusIndex >= 0 && select.FocusIndex < select.Thumbnails.Count ? select.Thumbnails[select.FocusIndex].levelId : 0;
        return r with { Thumbnails = thumbs, Marker = marker, Focus = focus, Pack = select.stage?.Packs != null ? select.TitleShown : null };
    }
}
