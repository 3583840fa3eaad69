namespace Kelvane.Core.Display.Anim;

/// <summary>Spins its object about z by a fixed step per frame (the glow behind a level icon).</summary>
public class AnimRotation : BaseAnim
{
    public float Source_Rotation_z;
    public float Current_Rotation_z;
    public float Add_Rotation_z = 1f;
    public bool ReverseRotation = true;
    public int ReverseValue = 1;

    public override void Init(Dictionary<string, object?> Para)
    {
        if (_isInit) return;
        base.Init(Para);
        framespeed = AnimFrameTime;
        Source_Rotation_z = Current_Rotation_z = sceneObject.rotation;
        Add_Rotation_z = ReadInt(Para, "Add_Rotation_z", (int)Add_Rotation_z);
        if (Para.TryGetValue("ReverseRotation", out var r) && r is bool rev) ReverseRotation = rev;
        ReverseValue = ReverseRotation ? 1 : -1;
        if (_autoStart) RunAnim(true);
    }

    public override void UpdateAnim()
    {
        if (PhaseTime() < 0) return;
        Current_Rotation_z += Add_Rotation_z;
        sceneObject.rotation = Current_Rotation_z * ReverseValue;
        // Only an exact full turn wraps; a step that never lands on 360 keeps counting.
        if (Current_Rotation_z == 360f)
        {
            if (_isLoop) Current_Rotation_z = 0;
            else StopAnim();
        }
    }

    public override void StopAnim()
    {
        StopStepping();
        sceneObject.rotation = Source_Rotation_z * ReverseValue;
        Current_Rotation_z = 0;
    }
}
