/*
 * Turns a progress value into a position between two ends through a selectable curve, on top of
 * the container behaviour. Setting easetype resolves the curve into the _ease delegate;
 * ApplyEasing calls that delegate and resolves it first if no type was ever set. Progress is meant
 * to run from 0 (start) to 1 (end), and only linear clamps it.
 */
namespace Kelvane.Core.Display;

/// <summary>The container most game objects derive from; adds a few easing functions.</summary>
public class Sprite : DisplayObjectContainer, IEaseTween
{
    public enum EaseType
    {
        linear = 0,
        easeInBack = 1,
        easeOutBack = 2,
        easeInQuad = 3,
        easeOutQuad = 4,
    }

    protected EaseType _easetype = EaseType.linear;
    /// <summary>
    /// Cached curve for _easetype; a subclass that writes _easetype directly must call
    /// GetEasingFunction, or the previous curve stays in use.
    /// </summary>
    protected Func<float, float, float, float>? _ease;

    public EaseType easetype
    {
        get => _easetype;
        set
        {
            _easetype = value;
            GetEasingFunction();
        }
    }

    public void GetEasingFunction()
    {
        _ease = _easetype switch
        {
            EaseType.easeInBack => easeInBack,
            EaseType.easeOutBack => easeOutBack,
            EaseType.easeInQuad => easeInQuad,
            EaseType.easeOutQuad => easeOutQuad,
            _ => linear,
        };
    }

    public float ApplyEasing(float start, float end, float value)
    {
        if (_ease == null) GetEasingFunction();
        return _ease!(start, end, value);
    }

    public static float linear(float start, float end, float value) =>
        start + (end - start) * Math.Clamp(value, 0f, 1f);

    public static float easeInQuad(float start, float end, float value) =>
        (end - start) * value * value + start;

    public static float easeOutQuad(float start, float end, float value) =>
        start - (end - start) * value * (value - 2f);

    /// <summary>
    /// Dips below start first: from 0 to 100, value 0.5 gives 100 * 0.25 * (1.35079 - 1.70158),
    /// about -8.8.
    /// </summary>
    public static float easeInBack(float start, float end, float value) =>
        (end - start) * value * value * (2.70158f * value - 1.70158f) + start;

    public static float easeOutBack(float start, float end, float value)
    {
        float u = value - 1f;
        return (end - start) * (u * u * (2.70158f * u + 1.70158f) + 1f) + start;
    }

    public override void Dispose() => SpriteDispose();

    /// <summary>
    /// Not virtual, so MovieClipDispose can run this level's clean-up without re-entering an
    /// overridden Dispose.
    /// </summary>
    internal void SpriteDispose() => ContainerDispose();
}
