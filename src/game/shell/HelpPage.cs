using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The help page, from the menu's question-mark button (or Up on the menu, the gamepad's d-pad
/// up): one card with the keys, the gamepad, the on-screen buttons, what the head-up display
/// shows and the medals. The corner button, Esc, Enter, Space or the gamepad's start button (P)
/// go back to the menu.
/// Lifecycle: <see cref="OnInit"/> (children, fit) → <see cref="OnShow"/> (listeners) →
/// <see cref="Dispose"/> after the slide back.
/// </summary>
public class HelpPage : PageInterface
{
    public const string Name = "HelpPage";

    public SimpleButton? BackButton;

    /// <summary>The card, centred on the visible area.</summary>
    public DisplayObject? Card;

    /// <summary>The card's width in design pixels: on screens squarer than 5:3 it shrinks to fit.</summary>
    public float CardWidth;

    /// <summary>Design pixels kept free at each side of a shrunk card.</summary>
    public const float SideRoom = 10f;

    private PageButton? _back;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        if (Card != null)
        {
            addChildAdapte(Card, false);
            float room = CoordinateSystem.Flash_Clip_width - 2f * SideRoom;
            if (CardWidth > room && room > 0f) Card.scaleX = Card.scaleY = room / CardWidth;
        }
        if (BackButton != null)
        {
            addChild(BackButton, false);
            BackButton.SetFlashPostion(50, 20);
        }
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = Name;
        _back = PageButton.Listen(BackButton, BackHandle);
    }

    public void BackHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    /// <summary>Every key a page hears that means "done" goes back: there is nothing else to press here.</summary>
    public override void KeyHandle(KeyCode key)
    {
        if (key is KeyCode.Escape or KeyCode.Return or KeyCode.Space or KeyCode.P) _back?.Press();
    }

    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
