using Kelvane.Core.Display;

namespace Kelvane.Game;

/// <summary>
/// The single game-data object of the process, reached through <see cref="getInstance"/>.
/// It holds the screen mode the coordinate system reads and writes the design sizes for it.
/// </summary>
public partial class GameData
{
    private static GameData? _instance;

    /// <summary>The screen mode; set to landscape when the game data is created.</summary>
    public int ScreenMode = Constant.LANDSCAPE;

    public static GameData getInstance() => _instance ??= new GameData();

    /// <summary>True once the singleton exists (the coordinate system does not create it).</summary>
    public static bool HasInstance => _instance != null;

    /// <summary>Forgets the singleton; tests start from a fresh game data.</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>Writes the design sizes of the screen mode into the coordinate system.</summary>
    public void InitDesignSizes()
    {
        if (ScreenMode == Constant.PORTRAIR)
        {
            CoordinateSystem.World_DesignWidth = CoordinateSystem.World_Clip_Width = 4.8f;
            CoordinateSystem.World_DesignHeight = CoordinateSystem.World_Clip_Height = 8f;
            CoordinateSystem.Flash_DesignWidth = CoordinateSystem.Flash_Clip_width = ScreenAdaptation.width = 480f;
            CoordinateSystem.Flash_DesignHeight = CoordinateSystem.Flash_Clip_height = ScreenAdaptation.height = 800f;
        }
        else
        {
            CoordinateSystem.World_DesignWidth = CoordinateSystem.World_Clip_Width = 8f;
            CoordinateSystem.World_DesignHeight = CoordinateSystem.World_Clip_Height = 4.8f;
            CoordinateSystem.Flash_DesignWidth = CoordinateSystem.Flash_Clip_width = ScreenAdaptation.width = 800f;
            CoordinateSystem.Flash_DesignHeight = CoordinateSystem.Flash_Clip_height = ScreenAdaptation.height = 480f;
        }
    }
}
