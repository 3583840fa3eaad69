namespace Kelvane.Platform;

/// <summary>
/// The scene's switch of the touch-input facility as a whole: while this component is
/// enabled on an active object the facility of its engine is on; disabling or destroying it
/// switches the facility off (which releases held buttons).
/// Lifecycle: OnEnable switches on, OnDisable switches off.
/// </summary>
public sealed class TouchInputController : Component
{
    public TouchInput Facility => TouchInput.For(sceneObject.Engine);

    protected override void OnEnable() => Facility.enabled = true;

    protected override void OnDisable() => Facility.enabled = false;
}
