using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// A scene that exercises the backend: fixed markers on the "UI" layer whose on-screen
/// colours are known (an asymmetric "F", the four frames of a 2 × 2 sheet that log taps, a rotated child,
/// a half-transparent tint, a clipped sprite) and any number of moving, spinning sprites
/// under them on "Background". Used by the demo command line, the window tests and the
/// benchmark.
/// </summary>
public static class DemoScene
{
    /// <summary>The world rectangle the masked group is clipped to.</summary>
    public static readonly Rect2D MaskRect = new(new Vector2(2.2f, -2.0f), new Vector2(2.8f, -1.0f));

    /// <summary>Builds the scene in the current engine; returns the camera.</summary>
    public static Camera Build(Engine engine, int movingSprites, int seed = 1)
    {
        var camObj = new SceneObject("Main Camera");
        camObj.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 2.4f;
        cam.aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 800f / 480f;

        BuildMoving(movingSprites, seed);

        // "F": vertical bar on the left, full top bar, shorter middle bar; tells up from down and left from right.
        Add("F", LetterF(), new Vector2(-2.8f, 1.2f), new Vector2(0.8f, 1.12f));

        // 2 × 2 sheet, frames picked by offset and scale from the bottom-left.
        var sheet = Sheet();
        Vector2[] offsets = { new(0, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0.5f, 0) };
        for (int i = 0; i < 4; i++)
        {
            var r = Add($"Frame{i}", sheet, new Vector2(-1.6f + i * 0.8f, 1.6f), new Vector2(0.6f, 0.6f));
            r.material.mainTextureOffset = offsets[i];
            r.material.mainTextureScale = new Vector2(0.5f, 0.5f);
            r.sceneObject.AddComponent<BoxCollider2D>().size = r.size;
            r.sceneObject.AddComponent<DemoTapLog>();
        }

        // A parent turned 90° CCW carries its child from +x to +y.
        var arm = new SceneObject("Arm");
        arm.localPosition = new Vector3(2.2f, 1.0f, 0);
        arm.localRotation = 90f;
        var tip = Add("ArmTip", Texture.Solid(new Kelvane.Platform.Color(1, 0, 1, 1), "magenta"), new Vector2(0.6f, 0), new Vector2(0.3f, 0.3f));
        tip.sceneObject.SetParent(arm, false);

        // Half-transparent tint over the background.
        var tinted = Add("Tinted", Texture.White, new Vector2(-2.8f, -1.5f), new Vector2(0.6f, 0.6f));
        tinted.material.SetColor("_Color", new Kelvane.Platform.Color(1, 0, 0, 0.5f));

        // Sampled past the sheet's right edge (u 0.5..1.5 of the top row): the edge column repeats, so it is all green.
        var past = Add("PastEdge", sheet, new Vector2(3.4f, 0.2f), new Vector2(0.6f, 0.3f));
        past.material.mainTextureOffset = new Vector2(0.5f, 0.5f);
        past.material.mainTextureScale = new Vector2(1f, 0.5f);

        // Painted grey, repainted cyan on the fifth frame: the GPU copy must follow.
        var repainted = Add("Repainted", Texture.Solid(new Kelvane.Platform.Color(0.5f, 0.5f, 0.5f, 1), "repainted"), new Vector2(-2.8f, 0.2f), new Vector2(0.4f, 0.4f));
        repainted.sceneObject.AddComponent<DemoRepaint>();

        // A sprite wider than its mask: only the part inside the mask rectangle shows.
        var group = new SceneObject("DemoMasked");
        group.AddComponent<SpriteMask>().worldRect = MaskRect;
        var masked = Add("MaskedSprite", Texture.Solid(new Kelvane.Platform.Color(0, 0.6f, 0, 1), "green"), new Vector2(2.5f, -1.5f), new Vector2(1.4f, 0.6f));
        masked.sceneObject.SetParent(group, true);
        return cam;
    }

    private static SpriteRenderer Add(string name, Texture texture, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.localPosition = new Vector3(position, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.SetSprite(texture);
        r.size = size;
        r.sortingLayerName = "UI";
        return r;
    }

    private static void BuildMoving(int count, int seed)
    {
        var rng = new Random(seed);
        var textures = new[]
        {
            Disc(32, new Kelvane.Platform.Color(1f, 0.8f, 0.2f, 1f)),
            Disc(32, new Kelvane.Platform.Color(0.3f, 0.9f, 0.4f, 1f)),
            Checker(32, new Kelvane.Platform.Color(0.2f, 0.3f, 0.9f, 1f)),
            Checker(32, new Kelvane.Platform.Color(0.9f, 0.3f, 0.6f, 1f)),
        };
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Mover{i}");
            var r = o.AddComponent<SpriteRenderer>();
            r.SetSprite(textures[i % textures.Length]);
            float s = 0.15f + (float)rng.NextDouble() * 0.3f;
            r.size = new Vector2(s, s);
            r.sortingLayerName = "Background";
            r.sortingOrder = i % 3;
            var m = o.AddComponent<DemoMover>();
            // Kept in the middle of the screen, clear of the markers, so tests can read the markers' pixels.
            m.Centre = new Vector2((float)(rng.NextDouble() * 2.4 - 1.2), (float)(rng.NextDouble() * 1.8 - 1.5));
            m.Radius = 0.1f + (float)rng.NextDouble() * 0.5f;
            m.Speed = 0.5f + (float)rng.NextDouble() * 2f;
            m.Spin = (float)(rng.NextDouble() * 360 - 180);
            m.Phase = (float)(rng.NextDouble() * MathF.Tau);
        }
    }

    /// <summary>40 × 56 pixels, top row first; the "F" in red on transparent.</summary>
    private static Texture LetterF()
    {
        const int w = 40, h = 56, cell = 8;
        var t = new Texture(w, h, null, "F");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int cx = x / cell, cy = y / cell;
                bool on = cx == 0 || cy == 0 || (cy == 3 && cx < 4);
                if (on) Set(t, x, y, 220, 20, 20, 255);
            }
        }
        return t;
    }

    /// <summary>64 × 64 sheet: top-left red, top-right green, bottom-left blue, bottom-right yellow.</summary>
    private static Texture Sheet()
    {
        var t = new Texture(64, 64, null, "sheet");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                bool right = x >= 32, bottom = y >= 32;
                if (!bottom && !right) Set(t, x, y, 255, 0, 0, 255);
                else if (!bottom) Set(t, x, y, 0, 255, 0, 255);
                else if (!right) Set(t, x, y, 0, 0, 255, 255);
                else Set(t, x, y, 255, 255, 0, 255);
            }
        }
        return t;
    }

    private static Texture Disc(int n, Kelvane.Platform.Color c)
    {
        var t = new Texture(n, n, null, "disc");
        float r = n * 0.5f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Set(t, x, y, (byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(a * 255));
            }
        }
        return t;
    }

    private static Texture Checker(int n, Kelvane.Platform.Color c)
    {
        var t = new Texture(n, n, null, "checker");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                float k = dark ? 0.6f : 1f;
                Set(t, x, y, (byte)(c.r * k * 255), (byte)(c.g * k * 255), (byte)(c.b * k * 255), 255);
            }
        return t;
    }

    private static void Set(Texture t, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * t.width + x) * 4;
        t.Pixels[i] = r;
        t.Pixels[i + 1] = g;
        t.Pixels[i + 2] = b;
        t.Pixels[i + 3] = a;
    }
}
