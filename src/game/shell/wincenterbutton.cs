namespace Kelvane.Game.Shell;

// The popup's row types keep their all-lower-case names from the game's design.
#pragma warning disable CS8981

/// <summary>A popup's centre button row, 35 px high.</summary>
public class wincenterbutton : PopupButtonRow
{
    public wincenterbutton() => height = 35;
}
