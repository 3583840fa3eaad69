namespace Kelvane.Core.Display;

/// <summary>Easing of a sprite's values, shared by windows and pages.</summary>
public interface IEaseTween
{
    void GetEasingFunction();
    float ApplyEasing(float start, float end, float value);
}
