using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// One on-screen control of <see cref="TouchInput"/>, known by its name. Its area is given
/// in normalized screen space: (0, 0) is the bottom-left corner and (1, 1) the top-right, as
/// the pointer's screen pixels divided by the screen size. A circle's radius is a fraction of
/// the screen height, so it stays round on any screen. A button takes presses only while the
/// facility is on and the button is both <see cref="enabled"/> and <see cref="activated"/>;
/// switching either off releases it.
/// </summary>
public sealed class TouchButton
{
    internal const int PointerHold = 1;
    internal const int InjectedHold = 2;

    private bool _enabled = true;
    private bool _activated = true;

    private TouchButton(string name, bool isCircle, Vector2 a, Vector2 b, float radius)
    {
        this.name = name;
        this.isCircle = isCircle;
        if (isCircle)
        {
            center = a;
            this.radius = radius;
        }
        else
        {
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
            center = (min + max) * 0.5f;
        }
    }

    /// <summary>A round button at <paramref name="center"/> (normalized) with a radius in screen heights.</summary>
    public static TouchButton Circle(string name, Vector2 center, float radius) => new(name, true, center, default, radius);

    /// <summary>A rectangular button between two normalized corners.</summary>
    public static TouchButton Rectangle(string name, Vector2 min, Vector2 max) => new(name, false, min, max, 0f);

    public string name { get; }

    public bool isCircle { get; }

    /// <summary>Normalized centre (both shapes).</summary>
    public Vector2 center { get; }

    /// <summary>Radius of a circle as a fraction of the screen height.</summary>
    public float radius { get; }

    /// <summary>Normalized corners of a rectangle.</summary>
    public Vector2 min { get; }

    public Vector2 max { get; }

    /// <summary>Takes presses. Switching it off while held raises the button-up.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) ReleaseAll();
        }
    }

    /// <summary>Present on the screen (drawn). Switching it off while held raises the button-up.</summary>
    public bool activated
    {
        get => _activated;
        set
        {
            _activated = value;
            if (!value) ReleaseAll();
        }
    }

    public bool isPressed => Holders != 0;

    /// <summary>Whether the desktop should draw it: the facility is on and the button activated.</summary>
    public bool visible => Owner != null && Owner.enabled && _activated;

    /// <summary>Whether a press would be taken now.</summary>
    public bool CanPress => Owner != null && Owner.enabled && _enabled && _activated;

    internal TouchInput? Owner;

    /// <summary>Who holds it down: the pointer, an injected press, or both.</summary>
    internal int Holders;

    /// <summary>Whether the screen point (pixels, origin bottom-left) lies on the button.</summary>
    public bool Contains(Vector2 screenPixels, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f) return false;
        if (isCircle)
        {
            float dx = screenPixels.X - center.X * screenWidth;
            float dy = screenPixels.Y - center.Y * screenHeight;
            float r = radius * screenHeight;
            return dx * dx + dy * dy <= r * r;
        }
        float x = screenPixels.X / screenWidth, y = screenPixels.Y / screenHeight;
        return x >= min.X && x <= max.X && y >= min.Y && y <= max.Y;
    }

    /// <summary>The bounds in screen pixels (origin bottom-left) for drawing; a circle's bounding square.</summary>
    public void GetScreenBounds(float screenWidth, float screenHeight, out Vector2 pixelMin, out Vector2 pixelMax)
    {
        if (isCircle)
        {
            var c = new Vector2(center.X * screenWidth, center.Y * screenHeight);
            var r = new Vector2(radius * screenHeight);
            pixelMin = c - r;
            pixelMax = c + r;
            return;
        }
        pixelMin = new Vector2(min.X * screenWidth, min.Y * screenHeight);
        pixelMax = new Vector2(max.X * screenWidth, max.Y * screenHeight);
    }

    private void ReleaseAll() => Owner?.SetHolders(this, 0);

    public override string ToString() => name;
}
