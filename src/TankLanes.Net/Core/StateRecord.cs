using TankLanes.Net.Objects;

namespace TankLanes.Net.Core;

/// <summary>One object's update in the host's step buffer: its behaviour mask and sections at bytes [start, end).</summary>
internal readonly record struct StateRecord(NetworkIdentity identity, int start, int end);
