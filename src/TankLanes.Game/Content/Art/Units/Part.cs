using System.Numerics;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// A convex piece of a model (a track, the hull, a barrel) with paint on its faces. Pieces are drawn by
/// <see cref="layer"/> first (what stands on something is drawn after it), then farthest first.
/// </summary>
internal sealed class Part
{
    public Part(int layer) { this.layer = layer; }

    public int layer { get; }
    /// <summary>Added to the piece's depth when sorting (negative: drawn later, as if nearer).</summary>
    public float depthBias { get; set; }
    public List<Face> faces { get; } = new();

    /// <summary>The mean of the solid's corners (paint added later does not move it).</summary>
    public Vector3 center { get; private set; }
    private int centerCount;

    public void AddToCenter(ReadOnlySpan<Vector3> points)
    {
        var sum = center * centerCount;
        foreach (var p in points) sum += p;
        centerCount += points.Length;
        center = sum / centerCount;
    }
}
