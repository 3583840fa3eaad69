/*
 * Adds a vertical tween to the press and release steps of SimpleButton. Start records the resting
 * y, and both tweens aim at absolute positions derived from it, so quick repeated taps cannot make
 * the button drift. Pressing locks the movement kinds and releasing unlocks them; a value set in
 * between is silently dropped.
 */
namespace Kelvane.Core.Display;

/// <summary>
/// A push button that sinks 10 pixels while pressed and rises back on release, through the
/// display tweens. The movement kinds can only be changed while the button is not held.
/// </summary>
public class TweenButton : SimpleButton
{
    public enum TweenButtonType
    {
        none = 0,
        MoveToFromButtonToTop = 1,
        MoveToFromTopToButton = 2,
    }

    private const float PressDepth = 10f;
    private const float PressTime = 0.2f;

    /// <summary>
    /// Resting y, taken once in Start; a button moved afterwards still tweens relative to this
    /// recorded value.
    /// </summary>
    protected float _tween_source_y;
    protected TweenButtonType _tweenButtonDowntype = TweenButtonType.MoveToFromButtonToTop;
    protected TweenButtonType _tweenButtonUptype = TweenButtonType.MoveToFromTopToButton;
    protected bool _tweencansettype = true;

    public TweenButtonType TweenButtonDowntype
    {
        set
        {
            if (_tweencansettype) _tweenButtonDowntype = value;
        }
    }

    public TweenButtonType TweenButtonUptype
    {
        set
        {
            if (_tweencansettype) _tweenButtonUptype = value;
        }
    }

    protected override void Start()
    {
        _tween_source_y = display_mc_y;
        base.Start();
    }

    protected override void OnPress()
    {
        _tweencansettype = false;
        if (_tweenButtonDowntype == TweenButtonType.MoveToFromButtonToTop)
            uTween.MoveTo(this, uTween.Hash("y", _tween_source_y + PressDepth, "time", PressTime));
        base.OnPress();
    }

    protected override void OnRelease()
    {
        _tweencansettype = true;
        // Started before base.OnRelease, which raises "mouseup" last: a handler that disposes the
        // button then finds this tween already running, and Dispose stops it.
        if (_tweenButtonUptype == TweenButtonType.MoveToFromTopToButton)
            uTween.MoveTo(this, uTween.Hash("y", _tween_source_y, "time", PressTime));
        base.OnRelease();
    }

    public override void Dispose()
    {
        if (display_mc_deleted) return;
        // The tweens act on the scene object, so they are stopped while it still exists, ahead of
        // the clean-up in SimpleButtonDispose.
        if (IsAttached && !sceneObject.IsDestroyed)
        {
            Kelvane.Platform.Tween.Stop(sceneObject);
            uTween.Stop(sceneObject);
        }
        SimpleButtonDispose();
    }
}
