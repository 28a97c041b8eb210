namespace TankLanes.Net.Objects;

/// <summary>The list operations that travel after the initial state (one byte on the wire).</summary>
public enum SyncListOp : byte
{
    Add = 0,
    Insert = 1,
    Set = 2,
    RemoveAt = 3,
    Clear = 4,
}
