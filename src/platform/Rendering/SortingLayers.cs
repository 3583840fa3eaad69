namespace Kelvane.Platform;

/// <summary>
/// The sorting layers, in drawing order (first drawn first). One fixed list for the game:
/// the level and rider under the pages' widgets, windows above them, the promotion banner and
/// the on-screen controls on top.
/// </summary>
public static class SortingLayers
{
    public static readonly string[] Names =
    {
        "Background", "Default", "GroundLayer", "UI", "win", "winAd", "FlowAd", "Touch",
    };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}
