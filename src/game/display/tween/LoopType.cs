namespace Kelvane.Core.Display;

/// <summary>What a display tween does when it reaches its end.</summary>
public enum LoopType
{
    none = 0,
    loop = 1,
    pingPong = 2,
}
