namespace Kelvane.Game.Shell;

/// <summary>The entrance and exit animations of a window.</summary>
public enum AnimType
{
    ScaleFrom_SmallToBig = 0,
    ScaleFrom_BigToSmall = 1,
    MoveFrom_RightToLeft = 2,
    MoveTo_LeftToRight = 3,
    MoveTo_RightToLeft = 4,
    FadeToZeroAndScaleToBiger = 5,
}
