using System.Numerics;

namespace TankLanes.Net.Objects;

/// <summary>A position and rotation at a time of the clock of the peer that moves the object.</summary>
public readonly record struct TransformSnapshot(double time, Vector3 position, Quaternion rotation);
