using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// Plays a level's best run back in the window: from the win page or the level select it
/// opens the play page of that level and holds the run's controls frame by frame (the
/// physics is deterministic, so the bike rides the run again, with the same camera and
/// sound), with the ghost off meanwhile. <see cref="Leave"/> (Esc) goes back to the page it
/// came from; a finished run goes on to the win page as any ride does, which ends the watch.
/// The program calls <see cref="BeforeFrame"/> before every engine frame. It becomes the
/// stage's <see cref="Stage.RunWatch"/>, so V and the pages' watch buttons reach the same watch.
/// </summary>
public sealed class RunWatcher : IRunWatch
{
    private readonly GameStage _stage;
    private readonly Func<BestRuns?> _runs;
    private readonly GhostRider _ghost;
    private readonly Template<ImageText> _labelText;
    private ReplayDriver? _driver;
    private int _backTo;
    private int _level;
    private bool _ghostWas;
    private MainPage? _page;

    /// <summary>
    /// A watcher of the best runs in <paramref name="runs"/> (none when rides are not kept) that
    /// turns <paramref name="ghost"/> off while it plays and writes its label with
    /// <paramref name="labelText"/>.
    /// </summary>
    public RunWatcher(GameStage stage, BestRuns? runs, GhostRider ghost, Template<ImageText> labelText)
        : this(stage, () => runs, ghost, labelText)
    {
    }

    /// <summary>A watcher of the best runs <paramref name="runs"/> answers at each call (the chosen pack's).</summary>
    public RunWatcher(GameStage stage, Func<BestRuns?> runs, GhostRider ghost, Template<ImageText> labelText)
    {
        _stage = stage;
        _runs = runs;
        _ghost = ghost;
        _labelText = labelText;
        stage.RunWatch = this;
    }

    public bool HasBestRun(int level) => _runs()?.Best(level) != null;

    /// <summary>True from <see cref="Watch"/> until the watched ride's page is left.</summary>
    public bool Active => _driver != null;

    /// <summary>
    /// Starts watching level <paramref name="level"/>'s best run, coming from page
    /// <paramref name="fromPage"/> (a page index); false (logged) when it has none.
    /// </summary>
    public bool Watch(int level, int fromPage)
    {
        if (Active || _runs()?.Best(level) is not { } best)
        {
            Log.Info($"watch: level {level} has no best run to watch");
            return false;
        }
        _driver = new ReplayDriver(best);
        _backTo = fromPage;
        _level = level;
        _page = null;
        _ghostWas = _ghost.Enabled;
        _ghost.Enabled = false;
        Log.Info($"watch: level {level}'s best run, {best.Time} s");
        _stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
        return true;
    }

    /// <summary>Holds the run's controls for the next engine frame; ends the watch once its play page is gone.</summary>
    public void BeforeFrame()
    {
        if (_driver == null) return;
        var page = _stage.PageManager?.CurGameView as MainPage;
        if (page != null && page.IsShown && _page == null)
        {
            _page = page;
            Label(page);
        }
        if (_page != null && !ReferenceEquals(page, _page))
        {
            End();
            return;
        }
        _driver.BeforeFrame(page != null && page.IsShown ? page : null);
    }

    /// <summary>The words at the top of a watched ride (a child of the page, gone with it).</summary>
    public const string LabelText = "BEST RUN, ESC LEAVES";

    private void Label(MainPage page)
    {
        var text = _labelText.Instantiate();
        page.addChild(text, false);
        // Glyphs stand at the node plus the offsets: the node stays at the page's origin.
        text.SetFlashPostion(0, 0);
        text.Init("font2", LabelText, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffX] = 400f,
            [ImageText.Fonts_OffY] = 86f,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 5,
            [ImageText.Fonts_Scale] = 0.8f,
        });
    }

    /// <summary>Esc: back to the page the watch started from.</summary>
    public void Leave()
    {
        if (_driver == null) return;
        int back = _backTo, level = _level;
        End();
        _stage.GoToPage(back, new Dictionary<string, object?> { ["LevelNum"] = level });
    }

    private void End()
    {
        _driver = null;
        _page = null;
        ReplayDriver.Hold(RideControls.None);
        _ghost.Enabled = _ghostWas;
    }
}
