using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The page after a crash: "YOU CRUSHED!!" over how far the bike got ("62 % OF THE COURSE"), replay the level, home to the menu, the sound
/// switch; half of the visits ask the host for an interstitial, the others may open a popup
/// and show the banner. Enter replays; Esc goes home.
/// Lifecycle: <see cref="OnInit"/> → <see cref="OnShow"/> (level, listeners, offer) → a button → <see cref="Dispose"/>.
/// </summary>
public class OverPage : PageInterface
{
    public const string TitleText = "YOU CRUSHED!!";

    public TweenButton? SoundBtn;
    public SceneObject? SoundX;
    public Template<ImageText>? Fonts_link;
    public DisplayObject? Icon;
    public SimpleButton? Replay;
    public SimpleButton? Home;
    private int _level;
    private PageButton? _replay, _home;

    /// <summary>The level just played.</summary>
    public int level => _level;

    /// <summary>How far the bike got ("62 % OF THE COURSE"), or null when the play page did not say.</summary>
    public string? ShareText { get; private set; }

    /// <summary>Where the share line stands (its centre's x, its top's y, design pixels).</summary>
    public const float ShareX = 400, ShareY = 190;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        InitSoundSwitch(SoundX);
        if (Icon != null) addChildAdapte(Icon, false);
        if (Replay != null) addChildAdapte(Replay, false);
        if (Home != null) addChildAdapte(Home, false);
        ResultPages.Title(Fonts_link, Icon, TitleText);
        if (SoundBtn != null)
        {
            addChild(SoundBtn, false);
            SoundBtn.SetFlashPostion(50, 20);
        }
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        _level = Para.TryGetValue("LevelNum", out var n) && n is int l ? l : 0;
        if (Para.TryGetValue(MainPage.CourseShareKey, out var c) && c is int share)
        {
            ShareText = $"{share} % OF THE COURSE";
            ResultPages.Line(this, Fonts_link, ShareText, ShareX, ShareY, 1f);
        }
        PageButton.Listen(SoundBtn, SoundBtnHandle);
        _replay = PageButton.Listen(Replay, ReplayHandle);
        _home = PageButton.Listen(Home, HomeHandle);
        ResultPages.Offer(this, CoordinateSystem.Flash_Clip_width - 60, 50);
    }

    public void ReplayHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = _level });
    }

    public void HomeHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    public void SoundBtnHandle() => ResultPages.FlipSound(this, SoundX);

    public void MoreHandle() => GameData.getInstance().ShowMoreGame();

    public override void KeyHandle(KeyCode key) => ButtonKey(key, _replay, _home);

    /// <summary>The page's own listeners go first; the contract's disposal then lets the children go and destroys the scene object.</summary>
    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
