using System.Numerics;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A named region of a texture. <see cref="pivot"/> is the point (0..1 of the region, y up) that sits on
/// the object's position; <see cref="pixelsPerUnit"/> converts pixels to world units (100 by default).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Whole(string name, Texture2D texture, float pixelsPerUnit = 100f) =>
        new(name, texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string name { get; }
    public Texture2D texture { get; }
    /// <summary>Region in texture pixels, y counted from the top row.</summary>
    public RectF rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>
    /// Edges in pixels (left, bottom, right, top) that keep their size when the sprite is drawn sliced
    /// (nine-slice panels and buttons); zero for an ordinary picture.
    /// </summary>
    public Vector4 border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
