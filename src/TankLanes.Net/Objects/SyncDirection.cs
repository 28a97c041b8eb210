namespace TankLanes.Net.Objects;

/// <summary>Who moves a synchronised transform.</summary>
public enum SyncDirection
{
    /// <summary>The host moves it; every client draws it interpolated.</summary>
    ServerToClient,
    /// <summary>The owning client moves it (the host when nobody owns it); the other peers draw it interpolated.</summary>
    ClientToServer,
}
