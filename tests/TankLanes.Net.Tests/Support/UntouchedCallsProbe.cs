using TankLanes.Net.Objects;

namespace TankLanes.Net.Tests.Support;

/// <summary>A behaviour whose calls live in static fields that no other test touches (as a client that never sent one of them).</summary>
public sealed class UntouchedCallsProbe : NetworkBehaviour
{
    public static int Said;
    private static readonly RemoteCall RpcSay = RemoteCalls.ClientRpc<UntouchedCallsProbe>("RpcUntouchedSay", _ => Said++);

    public static string CallName => RpcSay.name;
}
