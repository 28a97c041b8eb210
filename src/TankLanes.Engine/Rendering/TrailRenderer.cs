using System.Numerics;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A fading trail behind a moving object (track marks, shell tails): the object's positions of the
/// last <see cref="time"/> seconds of game time, drawn from <see cref="endWidth"/>/<see cref="endColor"/>
/// at the oldest point to <see cref="startWidth"/>/<see cref="startColor"/> at the object.
/// Keeps at most <see cref="Capacity"/> points in a ring, so a running trail does not allocate.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 128;

    private readonly Vector2[] positions = new Vector2[Capacity];
    private readonly float[] stamps = new float[Capacity];
    private int head;
    private int count;
    private Vector2 lastLaid;
    private bool hasLaid;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float time { get; set; } = 1f;
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>A new point is kept once the object has moved this far from the last one.</summary>
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>False stops adding points; the trail already laid still fades.</summary>
    public bool emitting { get; set; } = true;

    public int pointCount => count;

    /// <summary>Forgets every point (a unit that jumps to its base).</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
        hasLaid = false;
    }

    protected override void Enabled()
    {
        Clear();
        SkipLateUpdates(!framesDrawn);
    }

    // A trail nobody will see lays no points, so it needs no call per frame.
    internal override void DrawsFramesChanged()
    {
        if (!framesDrawn) Clear();
        SkipLateUpdates(!framesDrawn);
    }

    protected override void LateUpdate()
    {
        if (!framesDrawn)
        {
            if (count > 0 || hasLaid) Clear();
            return;
        }
        var now = Time.time;
        // Drop what has aged out, oldest first.
        while (count > 0 && now - stamps[Newest(count - 1)] > time) count--;
        if (!emitting) return;
        var p = transform.position2D;
        // A point is laid only after moving on, so a trail that stands still fades away.
        if (hasLaid && Vector2.DistanceSquared(lastLaid, p) < minVertexDistance * minVertexDistance) return;
        lastLaid = p;
        hasLaid = true;
        positions[head] = p;
        stamps[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }

    /// <summary>Ring slot of the i-th newest point (0 = the newest), for i below <see cref="count"/>.</summary>
    private int Newest(int i) => (head - 1 - i + Capacity) % Capacity;

    public override bool TryGetWorldBounds(out RectF bounds)
    {
        if (count == 0)
        {
            bounds = default;
            return false;
        }
        var min = transform.position2D;
        var max = min;
        for (var i = 0; i < count; i++)
        {
            var p = positions[Newest(i)];
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var w = MathF.Max(startWidth, endWidth);
        bounds = new RectF(min.X - w, min.Y - w, max.X - min.X + 2 * w, max.Y - min.Y + 2 * w);
        return true;
    }

    public override void Draw(IRenderer renderer, Camera camera)
    {
        var now = Time.time;
        var life = MathF.Max(time, 1e-4f);
        var ppu = camera.pixelsPerUnit;
        // From the object back to the oldest point; t = 0 at the object, 1 at the end of life.
        var prev = camera.WorldToScreenPoint(emitting ? transform.position2D : positions[Newest(0)]);
        for (var i = 0; i < count; i++)
        {
            var k = Newest(i);
            var t = Math.Clamp((now - stamps[k]) / life, 0f, 1f);
            var next = camera.WorldToScreenPoint(positions[k]);
            var width = (startWidth + (endWidth - startWidth) * t) * ppu;
            var c = Color.Lerp(startColor, endColor, t) * color;
            if (c.a > 0f && width > 0f) renderer.DrawLine(prev, next, MathF.Max(1f, width), c);
            prev = next;
        }
    }
}
