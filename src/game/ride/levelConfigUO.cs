namespace Kelvane.Game.Ride;

/// <summary>One entry of the level list; the game counts the entries as its levels.</summary>
public class levelConfigUO
{
    public bool Check = true;
    public bool isResources = true;
    public string levelFile = "";
}
