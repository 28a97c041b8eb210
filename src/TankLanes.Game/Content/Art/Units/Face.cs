using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// One flat face of a model, in the body frame: x forward, y to the left, z up (height above the ground),
/// world units. <see cref="normal"/> points outwards; the face is seen only when it looks at the camera.
/// </summary>
internal sealed class Face
{
    public Face(Vector3[] points, Vector3 normal, Color color, bool lit = true, bool solid = true, int[]? ends = null)
    {
        this.points = points;
        this.ends = ends;
        this.normal = normal;
        this.color = color;
        this.lit = lit;
        this.solid = solid;
    }

    public Vector3[] points { get; }
    /// <summary>
    /// For paint made of several patches (track links, grille bars): where each patch's corners end in
    /// <see cref="points"/>. Null: one polygon.
    /// </summary>
    public int[]? ends { get; }
    public Vector3 normal { get; }
    public Color color { get; }
    /// <summary>False for paint that keeps its colour whatever the light (lamps, shadows).</summary>
    public bool lit { get; }
    /// <summary>False for paint laid on a solid's face (it does not count towards the piece's centre).</summary>
    public bool solid { get; }
}
