namespace TankLanes.Tests.Battle;

/// <summary>Settings that keep a LAN game of test processes on 127.0.0.1, on ports free right now.</summary>
internal static class LoopbackLan
{
    public static Dictionary<string, string?> Env() => new()
    {
        ["TANKLANES_NET_LAN_PORT"] = GamePeer.FreeUdpPort().ToString(),
        ["TANKLANES_NET_LAN_BINDADDRESS"] = "127.0.0.1",
        ["TANKLANES_DISCOVERY_PORT"] = GamePeer.FreeUdpPort().ToString(),
        ["TANKLANES_DISCOVERY_BINDADDRESS"] = "127.0.0.1",
        ["TANKLANES_DISCOVERY_BROADCASTADDRESS"] = "127.0.0.1",
    };
}
