/*
 * Keeps an editable list of points and draws straight segments between neighbours. The render
 * system first asks for the bounds, which rejects lines with too few points or no opacity and lets
 * off-screen ones be culled, and only then calls the drawing. Both steps take their points through
 * the same conversion to world x and y, so culling and drawing agree on where the line lies.
 */
using System.Numerics;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A polyline of <see cref="width"/> world units through its points, in world space or, with
/// <see cref="useWorldSpace"/> false, relative to its object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> points = new();

    public float width { get; set; } = 0.05f;
    public bool loop { get; set; }
    public bool useWorldSpace { get; set; } = true;

    public int positionCount
    {
        get => points.Count;
        // Shrinking drops points from the end; growing repeats the last point, so new segments
        // have zero length until SetPosition moves them. Negative counts become 0.
        set
        {
            if (value < 0) value = 0;
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            while (points.Count < value) points.Add(points.Count > 0 ? points[^1] : Vector3.Zero);
        }
    }

    /// <summary>
    /// The index must be below positionCount, or the list throws; set the count before filling in
    /// points.
    /// </summary>
    public Vector3 GetPosition(int index) => points[index];
    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        points.Clear();
        foreach (var p in positions) points.Add(p);
    }

    private Vector2 WorldPoint(int i)
    {
        var p = useWorldSpace ? points[i] : transform.TransformPoint(points[i]);
        return new Vector2(p.X, p.Y);
    }

    public override bool TryGetWorldBounds(out RectF bounds)
    {
        if (points.Count < 2 || color.a <= 0f)
        {
            bounds = default;
            return false;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < points.Count; i++)
        {
            var p = WorldPoint(i);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Padding by the full width on each side covers the stroke, which reaches only about half
        // a width beyond its points.
        bounds = new RectF(min.X - width, min.Y - width, max.X - min.X + 2 * width, max.Y - min.Y + 2 * width);
        return true;
    }

    public override void Draw(IRenderer renderer, Camera camera)
    {
        // At least one pixel, so thin lines survive zooming out: 0.05 units at 108 pixels per unit
        // gives 5.4, at 10.8 it gives 0.54, raised to 1.
        var thickness = MathF.Max(1f, width * camera.pixelsPerUnit);
        // Needs at least one point, which the check in TryGetWorldBounds ensures.
        var prev = camera.WorldToScreenPoint(WorldPoint(0));
        for (var i = 1; i < points.Count; i++)
        {
            var next = camera.WorldToScreenPoint(WorldPoint(i));
            renderer.DrawLine(prev, next, thickness, color);
            prev = next;
        }
        // With two points the closing segment would only retrace the first.
        if (loop && points.Count > 2) renderer.DrawLine(prev, camera.WorldToScreenPoint(WorldPoint(0)), thickness, color);
    }
}
