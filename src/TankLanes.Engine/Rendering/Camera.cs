using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down on the ground plane. Its object's world x and y sit at the
/// centre of the screen; <see cref="orthographicSize"/> is half the visible height in world units, so
/// a screen shows <c>ScreenHeight / (2 × orthographicSize)</c> pixels per world unit.
/// Screen points are pixels from the top-left corner with y down (as the mouse reports them);
/// viewport points run from (0, 0) at the bottom left to (1, 1) at the top right.
/// </summary>
public sealed class Camera : Component
{
    private float size = 5f;
    private RenderSystem? system;

    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units; kept above zero.</summary>
    public float orthographicSize
    {
        get => size;
        set => size = value > 0.01f && float.IsFinite(value) ? value : 0.01f;
    }

    /// <summary>Colour the screen is cleared to before the world is drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The camera drawing the world: the first enabled one tagged "MainCamera", else the first enabled.</summary>
    public static Camera? main => GameRuntime.Current is { } rt ? RenderSystem.Of(rt).mainCamera : null;

    public int pixelWidth => runtime.Platform.Renderer.ScreenWidth;
    public int pixelHeight => runtime.Platform.Renderer.ScreenHeight;
    public float aspect => pixelHeight == 0 ? 1f : pixelWidth / (float)pixelHeight;

    /// <summary>Screen pixels per world unit at the current size.</summary>
    public float pixelsPerUnit => pixelHeight / (2f * size);

    /// <summary>The world rectangle the camera sees.</summary>
    public RectF worldViewRect
    {
        get
        {
            var c = transform.position2D;
            var halfH = size;
            var halfW = size * aspect;
            return new RectF(c.X - halfW, c.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    protected override void OnEnable() => (system ??= RenderSystem.Of(runtime)).AddCamera(this);
    protected override void OnDisable() => system?.RemoveCamera(this);

    public Vector2 WorldToScreenPoint(Vector3 world) =>
        WorldToScreen(transform.position2D, size, pixelWidth, pixelHeight, new Vector2(world.X, world.Y));

    public Vector2 WorldToScreenPoint(Vector2 world) =>
        WorldToScreen(transform.position2D, size, pixelWidth, pixelHeight, world);

    /// <summary>The ground point (depth 0) under a screen pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorld(transform.position2D, size, pixelWidth, pixelHeight, screen);
        return new Vector3(w, 0f);
    }

    /// <summary>The ground point (depth 0) at a viewport point ((0,0) bottom left, (1,1) top right).</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewport)
    {
        var c = transform.position2D;
        return new Vector3(c.X + (viewport.X - 0.5f) * 2f * size * aspect, c.Y + (viewport.Y - 0.5f) * 2f * size, 0f);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ViewportToWorldPoint(new Vector2(viewport.X, viewport.Y));

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var c = transform.position2D;
        return new Vector2((world.X - c.X) / (2f * size * aspect) + 0.5f, (world.Y - c.Y) / (2f * size) + 0.5f);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(pixelWidth == 0 ? 0 : screen.X / pixelWidth, pixelHeight == 0 ? 0 : 1f - screen.Y / pixelHeight);

    public Vector2 ViewportToScreenPoint(Vector2 viewport) =>
        new(viewport.X * pixelWidth, (1f - viewport.Y) * pixelHeight);

    /// <summary>World to screen pixels for a camera centred on <paramref name="center"/> with half-height <paramref name="halfHeight"/>.</summary>
    public static Vector2 WorldToScreen(Vector2 center, float halfHeight, int width, int height, Vector2 world)
    {
        var ppu = height / (2f * halfHeight);
        return new Vector2((world.X - center.X) * ppu + width * 0.5f, height * 0.5f - (world.Y - center.Y) * ppu);
    }

    public static Vector2 ScreenToWorld(Vector2 center, float halfHeight, int width, int height, Vector2 screen)
    {
        var ppu = height / (2f * halfHeight);
        return new Vector2((screen.X - width * 0.5f) / ppu + center.X, (height * 0.5f - screen.Y) / ppu + center.Y);
    }
}
