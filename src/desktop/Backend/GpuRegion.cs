namespace Kelvane.Desktop;

/// <summary>
/// Where an engine texture lives on the GPU: the GL texture id and the rectangle of it that
/// holds the texture, in texture coordinates (t = 0 at the top row). A texture of its own
/// has the whole unit square; an atlas entry has its slot.
/// </summary>
public readonly record struct GpuRegion(uint Id, float U0, float T0, float Width, float Height)
{
    public float U(float u) => U0 + u * Width;

    public float T(float t) => T0 + t * Height;

    /// <summary>A texture of its own rather than an atlas slot.</summary>
    public bool IsWhole => U0 == 0f && T0 == 0f && Width == 1f && Height == 1f;
}
