using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The first page: the game's title art, the Play button that leads to the level select and
/// the sound switch with its cross. Later visits also show the cross-promotion banner.
/// Enter plays; Esc quits the game.
/// Lifecycle: <see cref="OnInit"/> (cross, children, fit) → <see cref="OnShow"/> (listeners,
/// banner) → <see cref="Dispose"/> after the slide to the next page.
/// </summary>
public class MenuPage : PageInterface
{
    public static readonly Point BannerAt = new(130, 180);

    public Template<IntervalTimer>? Timer_link;
    public SimpleButton? PlayButton;
    public TweenButton? SoundBtn;
    public SceneObject? SoundX;
    public DisplayObject? Icon;

    /// <summary>The question mark in the top-right corner: the help page.</summary>
    public TweenButton? HelpButton;

    /// <summary>Leads to the options page.</summary>
    public SimpleButton? OptionsButton;

    /// <summary>Leads to the level editor's list of the player's own levels.</summary>
    public SimpleButton? CreateButton;

    private PageButton? _play;
    private PageButton? _create;
    private PageButton? _help;
    private PageButton? _options;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        InitSoundSwitch(SoundX);
        if (SoundBtn != null) addChild(SoundBtn, false);
        if (PlayButton != null)
        {
            addChild(PlayButton, false);
            // Keeps its distance from the right edge on screens squarer than 5:3.
            PlayButton.x = PlayButton.x + ScreenAdaptation.clip_flash_width * -2f;
        }
        if (HelpButton != null)
        {
            addChild(HelpButton, false);
            HelpButton.x = HelpButton.x + ScreenAdaptation.clip_flash_width * -2f;
        }
        if (OptionsButton != null)
        {
            addChild(OptionsButton, false);
            OptionsButton.x = OptionsButton.x + ScreenAdaptation.clip_flash_width * -2f;
        }
        if (CreateButton != null)
        {
            addChild(CreateButton, false);
            CreateButton.x = CreateButton.x + ScreenAdaptation.clip_flash_width * -2f;
        }
        if (Icon != null) addChildAdapte(Icon, false);
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "MenuPage";
        _play = PageButton.Listen(PlayButton, PlayHandle);
        PageButton.Listen(SoundBtn, SoundBtnHandle);
        _help = PageButton.Listen(HelpButton, HelpHandle);
        _options = PageButton.Listen(OptionsButton, OptionsHandle);
        _create = PageButton.Listen(CreateButton, CreateHandle);
        ShowBannerAt(BannerAt.x, BannerAt.y);
    }

    public void PlayHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.LEVEL_INDEX, null);
    }

    public void HelpHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.HELP_INDEX, null);
    }

    public void OptionsHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.OPTIONS_INDEX, null);
    }

    public void CreateHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.EDITOR_LIST_INDEX, null);
    }

    public void SoundBtnHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        var data = GameData.getInstance();
        data.sound = !data.sound;
        SoundX?.SetActive(!data.sound);
        SoundSelectHandle();
    }

    /// <summary>Asks the host to show the maker's other games; nothing calls it.</summary>
    public void MoreHandle() => GameData.getInstance().ShowMoreGame();

    /// <summary>Enter plays once; Up (the help button stands at the top) opens the help, Down the options; Esc asks the program to quit.</summary>
    public override void KeyHandle(KeyCode key)
    {
        if (key == KeyCode.UpArrow && OpenPopup == null)
        {
            _help?.Press();
            return;
        }
        if (key == KeyCode.DownArrow && OpenPopup == null)
        {
            _options?.Press();
            return;
        }
        if (!ButtonKey(key, _play, null) && key == KeyCode.Escape && IsAttached) Application.For(sceneObject.Engine).RequestQuit();
    }

    /// <summary>The page's own listeners go first; the contract's disposal then lets the children go and destroys the scene object.</summary>
    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
