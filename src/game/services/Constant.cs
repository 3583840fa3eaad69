using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>Fixed numbers and deployment settings of the game.</summary>
public static class Constant
{
    public const int IPHONE = 1;
    public const int ANDROID = 2;
    public const int LANDSCAPE = CoordinateSystem.LandscapeMode;
    public const int PORTRAIR = CoordinateSystem.PortraitMode;
    public const int SCREENALIGNLEFT = 1;
    public const int SCREENALIGNCENTER = 2;
    public const int SCREENALIGNRIGHT = 3;

    /// <summary>Minimum seconds between two server requests.</summary>
    public const int CONNECTSPACETIME = 5;

    private sealed class State
    {
        public string TxtServiceHost = "http://127.0.0.1:7540/";
        public string ImageServiceHost = "http://127.0.0.1:7540/";
        public string more_url = "https://kelvane.example/games/";
        public string develop_Name = "Kelvane";
    }

    private static State S => ProgramState<State>.Current;

    /// <summary>Base URL of the text file service, ending in "/". A deployment setting.</summary>
    public static string TxtServiceHost
    {
        get => S.TxtServiceHost;
        set => S.TxtServiceHost = value;
    }

    /// <summary>Base URL of the image service; the same as the text service unless set otherwise.</summary>
    public static string ImageServiceHost
    {
        get => S.ImageServiceHost;
        set => S.ImageServiceHost = value;
    }

    public const string image_Path = "images/icon/";

    /// <summary>Seconds between two daily sign-ins.</summary>
    public const int DayTimes = 20000;
    public const int PopRateTime = 10000;
    public const int PopTuiTime = 10000;
    public const int FlowTuiType = 2;
    public const int WinsTuiType = 1;

    /// <summary>Web page of the maker's other games. A deployment setting.</summary>
    public static string more_url
    {
        get => S.more_url;
        set => S.more_url = value;
    }

    /// <summary>The maker's name as the stores list it. A deployment setting.</summary>
    public static string develop_Name
    {
        get => S.develop_Name;
        set => S.develop_Name = value;
    }

    public const int EarnTimes = 20000;
    public const int cmaxHint = 1;
    public const int cmaxLevel = 1;
}
