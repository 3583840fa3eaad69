namespace Kelvane.Core.Display;

/// <summary>Values a display tween takes for the arguments it is not given.</summary>
public static class Defaults
{
    public static float time = 1f;
    public static float delay = 0f;
    public static LoopType loopType = LoopType.none;
    public static EaseType easeType = EaseType.easeOutExpo;
    public static bool useRealTime = false;
    public static float updateTimePercentage = 0.05f;
}
