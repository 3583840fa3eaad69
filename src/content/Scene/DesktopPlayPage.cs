using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// The play page of the desktop game: the ride's page plus its head-up display (time as
/// minutes:seconds, level number), its sounds (engine rev on a gas press, crash, music while
/// riding), the on-screen controls switched on while riding, and the outcome banner ("YOU
/// WIN!!" with the level time, or "Game over!!") when the ride ends.
/// Lifecycle: template copy → <see cref="OnInit"/> (head-up display, music) →
/// <see cref="OnShow"/> (level, controls on) → frames → finish or crash (controls off, music
/// paused, banner, <see cref="Ended"/>) → <see cref="Dispose"/>.
/// </summary>
public class DesktopPlayPage : MainPage
{
    public Template<ImageText>? Fonts_link;
    public DisplayObjectContainer? TimeView;
    public DisplayObjectContainer? LevelView;
    public DisplayObject? TimeTxt;
    public DisplayObject? LevelTxt;
    public GameScoreScript? MinTxt;
    public GameScoreScript? SecTxt;
    public GameScoreScript? CurLevelTxt;
    public int secondTime;
    public int minTime;

    /// <summary>Builds the outcome banner on the page; set by the template.</summary>
    public Func<DesktopPlayPage, bool, DisplayObject?>? BannerFactory;

    /// <summary>Whether the page resumes the stage's music when it starts.</summary>
    public bool PlayMusic = true;

    /// <summary>
    /// Seconds the outcome stays before the page moves on to the win or game-over page, saving a
    /// win first; below 0 the page stays (a session restarts it instead).
    /// </summary>
    public float LeaveAfterSeconds = -1f;

    /// <summary>The banner shown for the outcome, once the ride has ended.</summary>
    public DisplayObject? Banner { get; private set; }

    /// <summary>Raised once, when the ride finishes (true) or crashes (false), after the banner is up.</summary>
    public event Action<DesktopPlayPage, bool>? Ended;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        if (PlayMusic && MusicReady) Music!.Resume();
        AddLabel(TimeTxt, "Time");
        AddLabel(LevelTxt, "Level");
        MinTxt?.init();
        SecTxt?.init();
        CurLevelTxt?.init();
        if (TimeView != null) addChild(TimeView, false);
        if (LevelView != null) addChild(LevelView, false);
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        if (LeaveAfterSeconds >= 0f && !Para.ContainsKey("LevelNum"))
        {
            // Every road to the play page names the level; without one this is a caller's fault.
            init = true;
            Log.Error("MainPage: shown without \"LevelNum\"; back to the level select");
            stage?.BackToPage(GameConfig.LEVEL_INDEX, null);
            return;
        }
        base.OnShow(Para);
        CurLevelTxt?.setNumber(level);
        (stage as GameStage)?.EnableViBoard();
    }

    public override void setTimeString()
    {
        int s = (int)MathF.Round(levelTimeCounter, MidpointRounding.ToEven);
        int m = s / 60;
        s -= 60 * m;
        if (s != secondTime)
        {
            secondTime = s;
            SecTxt?.setNumber(s);
        }
        if (m != minTime)
        {
            minTime = m;
            MinTxt?.setNumber(m);
        }
    }

    protected override void RequestGasSound()
    {
        base.RequestGasSound();
        Sound?.PlaySound(GameConfig.GasClip, 1f, 1f, 0f);
        // The next rev is another take, so a held throttle does not repeat one recording.
        if (Sound != null) Sound.GasClip = GameSounds.GasTake(Sound.PlayCount(GameConfig.GasClip));
    }

    public override void ShowGameWin()
    {
        base.ShowGameWin();
        EndRide(true);
    }

    public override void loose()
    {
        Sound?.PlaySound(GameConfig.CollierClip, 1f, 0f, 0f);
        base.loose();
        EndRide(false);
    }

    public override void Dispose()
    {
        if (deleted) return;
        Music?.Pause();
        base.Dispose();
    }

    /// <summary>Whether the stage's music player has its clip (the loop is synthesized in the background).</summary>
    public bool MusicReady => Music != null && Music.sceneObject.GetComponent<AudioSource>()?.clip != null;

    private void EndRide(bool won)
    {
        Music?.Pause();
        (stage as GameStage)?.disEnableViBoard();
        Banner = BannerFactory?.Invoke(this, won);
        if (LeaveAfterSeconds >= 0f)
        {
            if (won) GameData.getInstance().SaveLeveStarAndScore(level, ResultTime, ResultTime);
            StartCoroutine(Leave(won));
        }
        Ended?.Invoke(this, won);
    }

    private System.Collections.IEnumerator Leave(bool won)
    {
        yield return new WaitForSeconds(LeaveAfterSeconds);
        stage?.GoToPage(won ? GameConfig.WIN_INDEX : GameConfig.OVER_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
    }

    private void AddLabel(DisplayObject? anchor, string text)
    {
        if (anchor == null || Fonts_link == null) return;
        var label = Fonts_link.Instantiate();
        label.sceneObject.position = anchor.sceneObject.position;
        label.sceneObject.SetParent(anchor.sceneObject, true);
        var p = label.sceneObject.localPosition;
        label.sceneObject.localPosition = new System.Numerics.Vector3(p.X, p.Y, 0f);
        label.Init("font2", text, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -20.0f,
            [ImageText.Fonts_FontWidth] = 24.0f,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = 0.8f,
            [ImageText.Fonts_Align] = ImageText.alignLeft,
        });
    }
}
