using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// The main camera: orthographic, y up. Screen coordinates are playfield pixels with the origin at the
/// bottom-left; the host maps window pixels (letterbox included) to them.
/// </summary>
public sealed class Camera
{
    /// <summary>Reference playfield in pixels (9:16 portrait).</summary>
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    private Vector3 position;

    /// <summary>
    /// The scene object that carries the camera (the levels scene's "Main Camera"), or null. While it exists the
    /// view follows its transform, so a behaviour on it (a shake) moves the view.
    /// </summary>
    public Transform? Mount { get; set; }

    /// <summary>World point at the centre of the view: the mount's position while there is one.</summary>
    public Vector3 Position
    {
        get => Mount is { GameObject.IsDestroyed: false } m ? m.Position : position;
        set
        {
            position = value;
            if (Mount is { GameObject.IsDestroyed: false } m)
                m.Position = value;
        }
    }

    public float ScreenWidth { get; set; } = ReferenceWidth;
    public float ScreenHeight { get; set; } = ReferenceHeight;

    public Color Background { get; set; } = new(0.55f, 0.78f, 0.92f);

    public float WorldHeight => OrthographicSize * 2f;
    public float WorldWidth => WorldHeight * ScreenWidth / ScreenHeight;
    public float PixelsPerUnit => ScreenHeight / WorldHeight;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            Position.X + ((screen.X - (ScreenWidth / 2f)) / ppu),
            Position.Y + ((screen.Y - (ScreenHeight / 2f)) / ppu));
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            ((world.X - Position.X) * ppu) + (ScreenWidth / 2f),
            ((world.Y - Position.Y) * ppu) + (ScreenHeight / 2f));
    }
}
