using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The page after a finish: "Level completed!!", the ridden time to hundredths with the best
/// before it and "NEW BEST" when it was beaten (from the play page's <see cref="WinRecord"/>),
/// replay, next level (dimmed and dead after the last level), home, the sound switch; the
/// same offer after a level as the game-over page.
/// Enter goes to the next level (or replays the last one); Esc goes home. When the level has
/// a best run, the watch button (and V) plays it back.
/// Lifecycle: <see cref="OnInit"/> → <see cref="OnShow"/> (level, listeners, offer) → a button → <see cref="Dispose"/>.
/// </summary>
public class WinPage : PageInterface
{
    public const string TitleText = "Level completed!!";
    public const float DimmedAlpha = 0.3f;

    public TweenButton? SoundBtn;
    public SceneObject? SoundX;
    public Template<ImageText>? Fonts_link;
    public SimpleButton? Replay;
    public SimpleButton? Home;
    public SimpleButton? Next;

    /// <summary>Watches the level's best run; shown only when the level has one.</summary>
    public SimpleButton? Watch;
    public DisplayObject? Icon;
    private int _level;
    private PageButton? _replay, _next, _home;

    /// <summary>The level just played.</summary>
    public int level => _level;

    /// <summary>Where the time line and the best line stand (their centres' x, their tops' y, design pixels).</summary>
    public const float LinesX = 400, TimeY = 166, BestY = 200;

    /// <summary>The ridden time ("TIME 3.78", with "NEW BEST" after it when it beat the best), or null without one.</summary>
    public string? TimeText { get; private set; }

    /// <summary>The best before this run ("PREVIOUS BEST 4.22"; whole seconds when only those were kept), or null on a first finish.</summary>
    public string? BestText { get; private set; }

    /// <summary>The two lines for a win: the time with "NEW BEST" when it beat the best, and the best it had to beat.</summary>
    public static (string Time, string? Best) Lines(WinRecord win)
    {
        string time = $"TIME {RideTime.Format(win.TimeMs)}{(win.NewBest ? "  NEW BEST" : "")}";
        string? best = win.PreviousBestMs <= 0 ? null
            : win.PreviousExact ? $"PREVIOUS BEST {RideTime.Format(win.PreviousBestMs)}"
            : $"PREVIOUS BEST {win.PreviousBestMs / 1000} S";
        return (time, best);
    }

    /// <summary>Where the board's line stands, under the medal line and clear of the buttons (its centre's x is <see cref="LinesX"/>).</summary>
    public const float RankY = 262;

    /// <summary>The board's line ("12th of 340  NEW BEST ON THE BOARD", or why the run is not there yet), or null when the run did not go online.</summary>
    public string? RankText { get; private set; }

    private Kelvane.Game.Services.Online.SubmitState? _sent;
    private ImageText? _rankLine;

    private void ShowRank()
    {
        var sent = _sent;
        if (sent == null || deleted) return;
        string line = sent.Line();
        if (line == RankText) return;
        RankText = line;
        if (_rankLine != null && !_rankLine.deleted) _rankLine.Dispose();
        _rankLine = ResultPages.Line(this, Fonts_link, line, LinesX, RankY, 0.7f);
        if (sent.Answer != null) removeEventListener(Kelvane.Core.Events.Event.ENTER_FRAME, ShowRank);
    }

    /// <summary>True when a next level exists and its button answers.</summary>
    public bool HasNext => _next?.Armed == true;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        InitSoundSwitch(SoundX);
        if (Icon != null) addChildAdapte(Icon, false);
        if (Replay != null) addChildAdapte(Replay, false);
        if (Next != null) addChildAdapte(Next, false);
        if (Home != null) addChildAdapte(Home, false);
        if (Watch != null) addChildAdapte(Watch, false);
        ResultPages.Title(Fonts_link, Icon, TitleText);
        if (SoundBtn != null) addChildAdapte(SoundBtn, false);
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "WinPage";
        _level = Para.TryGetValue("LevelNum", out var n) && n is int l ? l : 0;
        if (Para.TryGetValue(MainPage.WinRecordKey, out var w) && w is WinRecord win)
        {
            (TimeText, BestText) = Lines(win);
            ResultPages.Line(this, Fonts_link, TimeText, LinesX, TimeY, 1f);
            if (BestText != null) ResultPages.Line(this, Fonts_link, BestText, LinesX, BestY, 0.75f);
            // The board's answer comes later: the line follows it until it is final.
            if (stage?.Online?.Latest is { } sent && sent.Level == _level && sent.TimeMs == win.TimeMs)
            {
                _sent = sent;
                ShowRank();
                addEventListener(Kelvane.Core.Events.Event.ENTER_FRAME, ShowRank);
            }
        }
        PageButton.Listen(SoundBtn, SoundBtnHandle);
        _replay = PageButton.Listen(Replay, ReplayHandle);
        if (Next != null)
        {
            // The next level of the pack ridden; one whose file does not load cannot be ridden next.
            var pack = stage?.RiddenPack;
            if ((pack?.Count ?? LevelConfig.total_level) < _level + 1 || pack?.Problem(_level + 1) != null)
            {
                Next.alpha = DimmedAlpha;
                Next.mouseEnabled = false;
            }
            else
            {
                _next = PageButton.Listen(Next, NextHandle);
            }
        }
        _home = PageButton.Listen(Home, HomeHandle);
        if (Watch != null && Watch.IsAttached)
        {
            bool canWatch = stage?.RunWatch?.HasBestRun(_level) == true;
            Watch.sceneObject.SetActive(canWatch);
            if (canWatch) PageButton.Listen(Watch, WatchHandle);
        }
        ResultPages.Offer(this, CoordinateSystem.Flash_Clip_width - 60, 50);
    }

    public void ReplayHandle() =>
        stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = _level });

    public void NextHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = _level + 1 });
    }

    public void HomeHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    /// <summary>The watch button and V: plays this level's best run, coming back here on Esc.</summary>
    public void WatchHandle() => stage?.RunWatch?.Watch(_level, GameConfig.WIN_INDEX);

    public void SoundBtnHandle() => ResultPages.FlipSound(this, SoundX);

    public void MoreHandle() => GameData.getInstance().ShowMoreGame();

    /// <summary>Enter: the next level, or the replay after the last one; Esc: home; V: the level's best run.</summary>
    public override void KeyHandle(KeyCode key)
    {
        if (!ButtonKey(key, _next ?? _replay, _home) && key == KeyCode.V) WatchHandle();
    }

    /// <summary>The page's own listeners go first; the contract's disposal then lets the children go and destroys the scene object.</summary>
    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
