using System.Numerics;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Design and visible sizes and the conversions between Flash pixels (origin top-left, y down,
/// clockwise degrees) and world units (1 unit = 100 pixels, y up). "World pixels" are world
/// coordinates times 100. Every call reads the screen mode held here.
/// </summary>
public static class CoordinateSystem
{
    /// <summary>Flash pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    private sealed class State
    {
        public float World_DesignWidth = 4.8f;
        public float World_DesignHeight = 8f;
        public float Flash_DesignWidth = 480f;
        public float Flash_DesignHeight = 800f;
        public float World_Clip_Width;
        public float World_Clip_Height;
        public float Flash_Clip_width;
        public float Flash_Clip_height;
        public int ScreenMode;
    }

    private static State S => EngineState<State>.Current;

    public static float World_DesignWidth
    {
        get => S.World_DesignWidth;
        set => S.World_DesignWidth = value;
    }
    public static float World_DesignHeight
    {
        get => S.World_DesignHeight;
        set => S.World_DesignHeight = value;
    }
    public static float Flash_DesignWidth
    {
        get => S.Flash_DesignWidth;
        set => S.Flash_DesignWidth = value;
    }
    public static float Flash_DesignHeight
    {
        get => S.Flash_DesignHeight;
        set => S.Flash_DesignHeight = value;
    }
    public static float World_Clip_Width
    {
        get => S.World_Clip_Width;
        set => S.World_Clip_Width = value;
    }
    public static float World_Clip_Height
    {
        get => S.World_Clip_Height;
        set => S.World_Clip_Height = value;
    }
    public static float Flash_Clip_width
    {
        get => S.Flash_Clip_width;
        set => S.Flash_Clip_width = value;
    }
    public static float Flash_Clip_height
    {
        get => S.Flash_Clip_height;
        set => S.Flash_Clip_height = value;
    }

    /// <summary>The two screen modes <see cref="ScreenMode"/> takes (the game's constants give them their names).</summary>
    public const int LandscapeMode = 1, PortraitMode = 2;

    /// <summary>
    /// <see cref="LandscapeMode"/> or <see cref="PortraitMode"/>; the game data writes it
    /// when it sets the game up. Anything but portrait converts as landscape.
    /// </summary>
    public static int ScreenMode
    {
        get => S.ScreenMode;
        set => S.ScreenMode = value;
    }

    /// <summary>Design, clip and screen-fit reference sizes of a design screen in Flash pixels.</summary>
    public static void SetDesign(float flashWidth, float flashHeight)
    {
        Flash_DesignWidth = Flash_Clip_width = ScreenAdaptation.width = flashWidth;
        Flash_DesignHeight = Flash_Clip_height = ScreenAdaptation.height = flashHeight;
        World_DesignWidth = World_Clip_Width = flashWidth / PixelsPerUnit;
        World_DesignHeight = World_Clip_Height = flashHeight / PixelsPerUnit;
    }
    private static bool Portrait => ScreenMode == PortraitMode;

    private static float W => Portrait ? Flash_DesignWidth : Flash_Clip_width;

    private static float H => Portrait ? Flash_DesignHeight : Flash_Clip_height;

    private static bool IsStage(DisplayObject? parent) => parent is Stage;

    public static void Reinit(float ClipW, float ClipH)
    {
        Flash_Clip_width = ClipW;
        Flash_Clip_height = ClipH;
        World_Clip_Width = ClipW / PixelsPerUnit;
        World_Clip_Height = ClipH / PixelsPerUnit;
    }

    public static float getRealPos(float DesignW) => DesignW / PixelsPerUnit;

    public static float FlashXToWorldX(float x) => x - W / 2f;

    public static float FlashYToWorldY(float y) => H / 2f - y;

    public static float FlashXToWorldX(DisplayObject? parent, float x) => IsStage(parent) ? x - W / 2f : x;

    public static float FlashYToWorldY(DisplayObject? parent, float y) => IsStage(parent) ? H / 2f - y : -y;

    public static float WorldXToFlashX(float x) => x + W / 2f;

    public static float WorldXToFlashX(Vector3 pos) => pos.X * PixelsPerUnit + W / 2f;

    public static float WorldYToFlashY(float y) => H / 2f - y;

    public static float WorldYToFlashY(Vector3 pos) => H / 2f - pos.Y * PixelsPerUnit;

    public static float WorldXToFlashX(DisplayObject? parent, float x) => IsStage(parent) ? x + W / 2f : x;

    public static float WorldYToFlashY(DisplayObject? parent, float y) => IsStage(parent) ? H / 2f - y : -y;

    public static Vector3 WorldVecToFlash(Vector3 pos) => new(pos.X * PixelsPerUnit + W / 2f, H / 2f - pos.Y * PixelsPerUnit, pos.Z);

    public static Vector3 FlsahVerToWorld(Vector3 pos) => new(pos.X - W / 2f, H / 2f - pos.Y, pos.Z);

    public static float RotationFlashToWorld(float Rot) => -Rot;
}
