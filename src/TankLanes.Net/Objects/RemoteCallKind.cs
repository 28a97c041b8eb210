namespace TankLanes.Net.Objects;

public enum RemoteCallKind
{
    /// <summary>Client to host; accepted only from the connection that owns the object.</summary>
    Command,
    /// <summary>Host to every client, the host's own local client included.</summary>
    ClientRpc,
    /// <summary>Host to the owning client only.</summary>
    TargetRpc,
}
