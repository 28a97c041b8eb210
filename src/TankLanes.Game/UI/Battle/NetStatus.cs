using System.Globalization;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// What the battle screen says about the network: the round-trip label (with "--" in the warning colour
/// while the host does not answer) and why the connection to the host ended, in words a player reads.
/// </summary>
public static class NetStatus
{
    public const string HostLeft = "The host left the battle";
    public const string HostLost = "The connection to the host was lost";
    public const string RelayLost = "The connection to the relay server was lost";
    public const string CannotConnect = "Can't connect to server";

    /// <summary>The ping label's text and colour: whole milliseconds by the thresholds, or "--" in the warning colour while the host is silent.</summary>
    public static (string text, Color colour) PingLabel(double rtt, bool silent)
    {
        if (silent) return ("ping: --", BattleUI.PingRed);
        var text = "ping: " + ((long)Math.Floor(rtt * 1000)).ToString(CultureInfo.InvariantCulture) + "ms";
        return (text, rtt > 0.2 ? BattleUI.PingRed : rtt > 0.08 ? BattleUI.PingYellow : BattleUI.PingGreen);
    }

    /// <summary>
    /// The message for a connection to the host that ended for <paramref name="reason"/> (as the network
    /// layer gave it): the host closed it, it went silent past the time-out, the relay between went away,
    /// or it never got going.
    /// </summary>
    public static string LossMessage(string? reason)
    {
        var r = reason ?? "";
        if (r.StartsWith(Relay.RelayLinkEnded, StringComparison.Ordinal)) return RelayLost;
        if (r.StartsWith(Relay.RoomClosed, StringComparison.Ordinal)) return HostLeft;
        if (r.Contains("Timeout", StringComparison.OrdinalIgnoreCase)) return HostLost;
        if (r is "RemoteConnectionClose" or "disconnected" || r.StartsWith("dropped by the host", StringComparison.Ordinal)) return HostLeft;
        return CannotConnect;
    }

    /// <summary>How the relay transport words its two ways of losing a room's client.</summary>
    public static class Relay
    {
        public const string RelayLinkEnded = TankLanes.Net.Relay.RelayTransport.LinkEndedPrefix;
        public const string RoomClosed = TankLanes.Net.Relay.RelayTransport.RoomClosedReason;
    }
}
