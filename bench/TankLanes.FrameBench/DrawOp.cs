using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.FrameBench;

/// <summary>One call the game made to its renderer in a frame, kept so the bare replay can make the same call.</summary>
public readonly record struct DrawOp(
    DrawOpKind Kind,
    Texture2D? Texture = null,
    RectF Source = default,
    RectF Destination = default,
    Vector2 Origin = default,
    float Rotation = 0,
    Color Tint = default,
    string? Text = null,
    float Size = 0,
    Vector2[]? Positions = null,
    Vector2[]? Uvs = null);
