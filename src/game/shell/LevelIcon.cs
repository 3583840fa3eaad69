using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The position marker of the level select, standing above the level to play next, with a
/// glow under it. <see cref="beforeX"/> keeps the marker's x inside its map page while the
/// pages slide. Lifecycle: copied and hidden by the page → placed and shown by the layout →
/// light off while it walks, back in when it arrives → <see cref="Dispose"/> with the page.
/// </summary>
public class LevelIcon : DisplayObjectContainer
{
    public const float LightPopTime = 0.4f;

    private float _before_x;

    public AnimRotation? light;

    public float beforeX
    {
        get => _before_x;
        set => _before_x = value;
    }

    /// <summary>Starts the glow's endless rotation; nothing in the game calls it.</summary>
    public void Init() => light?.Init(new Dictionary<string, object?> { ["isLoop"] = true, ["autoStart"] = true });

    /// <summary>Gone: the glow is switched off. Back: switched on and scaled up from nothing to its own size.</summary>
    public void SetLightGone(bool gone)
    {
        if (light == null || !light.IsAttached || light.sceneObject.IsDestroyed) return;
        var so = light.sceneObject;
        if (gone)
        {
            so.SetActive(false);
            return;
        }
        so.SetActive(true);
        Tween.ScaleFrom(so, Tween.Hash("scale", Vector3.Zero, "time", LightPopTime));
    }

    public override void Dispose()
    {
        if (deleted) return;
        if (light != null && light.IsAttached && !light.sceneObject.IsDestroyed)
        {
            light.StopAnim();
            Tween.Stop(light.sceneObject);
        }
        var so = IsAttached ? sceneObject : null;
        ContainerDispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
