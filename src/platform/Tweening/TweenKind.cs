namespace Kelvane.Platform;

/// <summary>What a tween drives; two running tweens of one kind on one object conflict.</summary>
internal enum TweenKind
{
    Move,
    Scale,
    Fade,
    ShakePosition,
    ShakeScale,
}
