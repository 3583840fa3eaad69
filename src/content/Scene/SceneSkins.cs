using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// Puts the painted art on the ride's templates. Each wrapper copies the ride's own template
/// and then replaces its placeholder pictures (texture, size, pivot) or adds picture-only
/// children; nothing it adds carries a collider or a component that runs per frame, so the
/// ride behaves exactly as with the bare templates. Sorting: background on "Background",
/// polygons behind (−4), the goal's glow (−3), props (−2), flag (−1), terrain (0), pickups
/// and hazards (1) on "GroundLayer" under the bike's own orders.
/// </summary>
public static class SceneSkins
{
    public const int BackOrder = -4;
    public const int GlowOrder = -3;
    public const int DecorationOrder = -2;
    public const int FlagOrder = -1;
    public const int TerrainOrder = 0;
    public const int ItemOrder = 1;

    public static Template<CWheel> Wheel(Template<CWheel> inner, GameArt art) => new(inner.Name, () =>
    {
        var wheel = inner.Instantiate();
        if (wheel.mc_rim == null)
        {
            Log.Error($"SceneSkins: wheel {inner.Name} has no rim to paint");
            return wheel;
        }
        var so = wheel.mc_rim.sceneObject;
        var r = so.GetComponent<SpriteRenderer>() ?? so.AddComponent<SpriteRenderer>();
        Apply(r, art.Wheel, art.Scale, BikeArt.WheelAnchor);
        return wheel;
    });

    public static Template<lib_bike_body> Body(Template<lib_bike_body> inner, GameArt art) => new(inner.Name, () =>
    {
        var body = inner.Instantiate();
        var so = body.mc.sceneObject;
        var r = so.GetComponent<SpriteRenderer>() ?? so.AddComponent<SpriteRenderer>();
        Apply(r, art.BikeBody, art.Scale, BikeArt.BodyAnchor);
        foreach (var link in body.links)
        {
            var lso = link.sceneObject;
            var lr = lso.GetComponent<SpriteRenderer>() ?? lso.AddComponent<SpriteRenderer>();
            Apply(lr, link.toFrontWheel ? art.Fork : art.SwingArm, art.Scale, BikeArt.LinkAnchor);
        }
        var clips = body.man.movieClips_link;
        var skinned = new Template<Sprite>[clips.Length];
        for (int i = 0; i < clips.Length; i++) skinned[i] = RiderClip(clips[i], art);
        body.man.movieClips_link = skinned;
        return body;
    });

    /// <summary>A rider clip with its painted frame or 1 × 7 sheet; the clip's name picks the picture.</summary>
    public static Template<Sprite> RiderClip(Template<Sprite> inner, GameArt art) => new(inner.Name, () =>
    {
        var clip = inner.Instantiate();
        if (!art.RiderClips.TryGetValue(inner.Name, out var texture))
        {
            Log.Error($"SceneSkins: no rider picture for clip {inner.Name}");
            return clip;
        }
        var so = clip.sceneObject;
        var r = so.GetComponent<SpriteRenderer>() ?? so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.sharedMaterial = null;
        // A sheet's quad is one frame; the clip's texture scale and offset pick the frame.
        int frames = Math.Max(1, (int)MathF.Round(texture.width / (float)ArtCanvasPixels(RiderArt.FrameSize.X, art.Scale)));
        float frameWidth = texture.width / (float)frames;
        r.size = TexelSizing.WorldSize(frameWidth, texture.height, art.Scale);
        r.pivot = new Vector2(RiderArt.FrameAnchor.X * art.Scale / frameWidth, 1f - RiderArt.FrameAnchor.Y * art.Scale / texture.height);
        return clip;
    });

    private static int ArtCanvasPixels(float design, float scale) => ArtCanvas.PixelSize(design, scale);

    public static Template<mc_level> Level(Template<mc_level> inner, LevelFile file, GameArt art) => Level(inner, () => file, art);

    /// <summary>The level template with its art, the file asked for when the level is first copied.</summary>
    public static Template<mc_level> Level(Template<mc_level> inner, Func<LevelFile> file, GameArt art) => new(inner.Name, () =>
    {
        var level = inner.Instantiate();
        var f = file();
        SkinLevel(level, art.Level(f), art);
        level.sceneObject.AddComponent<CameraBackdrop>().color = GameArt.SkyTop(f.Theme);
        return level;
    });

    /// <summary>Adds the background, the terrain (tiles near the camera, see <see cref="TerrainStream"/>), finish flag and props to a fresh level copy.</summary>
    public static void SkinLevel(mc_level level, LevelArt levelArt, GameArt art)
    {
        // The background: the picture, the sky above it and the sky's top colour beyond, each
        // once to the left and right as well (the picture tiles), so any window shape and any
        // height the camera follows the bike to shows sky, never the bare clear colour.
        // (A level with limits keeps its background still up and down as well: the play page
        // moves it with the camera, so the picture stays the screen's.)
        float w = SceneryArt.BackgroundSize.X;
        const float y0 = 0f;
        for (int k = -1; k <= 1; k++)
        {
            Backdrop(level, "background", levelArt.Background, SceneryArt.BackgroundSize, k * w, y0);
            Backdrop(level, "sky_above", levelArt.SkyAbove, SceneryArt.SkyAboveSize, k * w, y0 - SceneryArt.SkyAboveSize.Y);
            Backdrop(level, "sky_high", levelArt.SkyHigh, new Vector2(w, HighSkyHeight), k * w, y0 - SceneryArt.SkyAboveSize.Y - HighSkyHeight);
        }

        var content = level.mc.sceneObject;
        var terrain = new SceneObject("terrain", content);
        terrain.localPosition = Vector3.Zero;
        terrain.AddComponent<TerrainStream>().Init(levelArt);

        var flag = new SceneObject("flag", level.mc_finish.sceneObject);
        flag.localPosition = Vector3.Zero;
        Apply(flag.AddComponent<SpriteRenderer>(), art.FinishFlag, art.Scale, SceneryArt.FlagAnchor, "GroundLayer", FlagOrder);
        if (level.goalPoint)
        {
            // A goal is reached from any side: the flag stands on the point, in a glow round it.
            var glow = new SceneObject("goal_glow", level.mc_finish.sceneObject);
            glow.localPosition = Vector3.Zero;
            Apply(glow.AddComponent<SpriteRenderer>(), art.GoalGlow, art.Scale, ItemArt.GoalGlowAnchor, "GroundLayer", GlowOrder);
        }
        foreach (var pickup in level.mc_pickups) Item(pickup, "pickup_look", art.Pickup, ItemArt.PickupAnchor, art);
        foreach (var hazard in level.mc_hazards) Item(hazard, "hazard_look", art.Hazard, ItemArt.HazardAnchor, art);

        var children = content.children;
        for (int i = 0; i < children.Count; i++)
        {
            var node = children[i];
            var deco = node.GetComponent<DecorationNode>();
            if (deco == null) continue;
            var kind = deco.Kind;
            if (!levelArt.Decorations.TryGetValue(kind, out var texture)) texture = art.Decoration(kind, levelArt.Theme);
            var prop = new SceneObject("prop", node);
            prop.localPosition = Vector3.Zero;
            Apply(prop.AddComponent<SpriteRenderer>(), texture, art.Scale, SceneryArt.DecorationAnchor(kind), "GroundLayer", DecorationOrder);
        }
    }

    // A picture child of an item's node: hiding the node (a collected pickup) hides it.
    private static void Item(DisplayObject node, string name, Texture texture, Vector2 anchor, GameArt art)
    {
        var so = new SceneObject(name, node.sceneObject);
        so.localPosition = Vector3.Zero;
        Apply(so.AddComponent<SpriteRenderer>(), texture, art.Scale, anchor, "GroundLayer", ItemOrder);
    }

    /// <summary>How far the plain high sky reaches above the painted sky: beyond any jump.</summary>
    public const float HighSkyHeight = 100_000f;

    /// <summary>A background piece of the given design size with its top-left corner at (x, y) of the background node.</summary>
    private static void Backdrop(mc_level level, string name, Texture texture, Vector2 size, float x, float y)
    {
        var so = new SceneObject(name, level.mc_fon.sceneObject);
        so.localPosition = new Vector3(x / CoordinateSystem.PixelsPerUnit, -y / CoordinateSystem.PixelsPerUnit, 0f);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = size / CoordinateSystem.PixelsPerUnit;
        r.pivot = new Vector2(0f, 1f);
        r.sortingLayerName = "Background";
    }

    /// <summary>Texture, size (one texel per screen pixel at the art's density) and pivot at the anchor.</summary>
    private static void Apply(SpriteRenderer r, Texture texture, float scale, Vector2 anchor, string? layer = null, int order = 0)
    {
        r.material = new Material(texture, "_Color");
        r.sharedMaterial = null;
        r.size = TexelSizing.WorldSize(texture, scale);
        r.pivot = ArtPivot.ToSpritePivot(anchor, texture, scale);
        if (layer == null) return;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
    }
}
