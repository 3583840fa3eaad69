namespace Kelvane.Game.Shell;

// The popup's row types keep their all-lower-case names from the game's design.
#pragma warning disable CS8981

/// <summary>A popup's bottom button row, 40 px high.</summary>
public class winButtomButton : PopupButtonRow
{
    public winButtomButton() => height = 40;
}
