namespace Kelvane.Game.Shell;

// The popup's row and table types keep their all-lower-case names from the game's design.
#pragma warning disable CS8981

/// <summary>One row of a popup: its type (0 title, 1 message, 2 centre button, 3 bottom button, 4 image), the picture within the row template and, for buttons, the name the row reports.</summary>
public class poppara
{
    public int type;
    public int title_id;
    public string ButtonName = "";
    public string imageurl = "";

    public poppara() { }

    public poppara(int type, int title_id, string ButtonName = "")
    {
        this.type = type;
        this.title_id = title_id;
        this.ButtonName = ButtonName;
    }
}
