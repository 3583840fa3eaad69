namespace Kelvane.Game.Ride;

/// <summary>
/// How the bike's sound follows the ride, measured on the eight recorded runs: the rear
/// wheel's spin speed runs from 0 to about 15 px per physics step (its top on flat ground),
/// and a wheel meets the ground at 0 to about 13 px per step along the contact normal
/// (rolling over bumps stays under 2; the hardest cliff landings reach 12-13).
/// </summary>
public static class BikeSoundMap
{
    /// <summary>Rear wheel spin speed (px per step) at which the engine is at its highest.</summary>
    public const float TopWheelSpeed = 15f;

    /// <summary>Impact (px per step along the ground's normal) under which a landing is silent.</summary>
    public const float SilentImpact = 2f;

    /// <summary>Impact at which a landing is at full volume.</summary>
    public const float FullImpact = 12f;

    /// <summary>
    /// The held engine's playback rate and volume for a rear wheel spinning at
    /// <paramref name="wheelSpeed"/>: from 0.7 (a low idle an octave under the top) and
    /// volume 0.45 at a standstill up to 1.6 and full volume at top speed, linear in the
    /// speed between them (a real engine's note rises with the road speed in a gear).
    /// </summary>
    public static (float Pitch, float Volume) Engine(float wheelSpeed)
    {
        float s = float.IsFinite(wheelSpeed) ? Math.Clamp(MathF.Abs(wheelSpeed) / TopWheelSpeed, 0f, 1f) : 0f;
        return (0.7f + 0.9f * s, 0.45f + 0.55f * s);
    }

    /// <summary>
    /// The landing thump for an impact: silent (volume 0) under <see cref="SilentImpact"/>,
    /// then rising linearly to full volume at <see cref="FullImpact"/>; harder landings also
    /// sound deeper (rate 1.15 down to 0.8).
    /// </summary>
    public static (float Pitch, float Volume) Landing(float impact)
    {
        if (!(impact >= SilentImpact)) return (1f, 0f);
        float s = Math.Clamp((impact - SilentImpact) / (FullImpact - SilentImpact), 0f, 1f);
        return (1.15f - 0.35f * s, 0.15f + 0.85f * s);
    }
}
