/*
 * Checks the path from a network event to what the battle screen shows: a disconnect reason
 * becomes a panel text, a round trip a coloured label, and the host's seconds left a countdown.
 * Plain mappings are called directly, while the panel and the clock also run in a SoloBattle with
 * its screens on. Two tests change static state (MyRoomManager.bLobby, SceneLogic.room) and
 * restore it in a finally block; the "battle" collection keeps them from running in parallel with
 * its other tests.
 */
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Battle;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

/// <summary>What the battle screen tells of the network: why the host went, the ping while it is silent, the host's clock.</summary>
[Collection("battle")]
public class NetMessageTests
{
    /// <summary>
    /// The relay's prefix outweighs the words in brackets: a bare "Timeout" gives HostLost, but the
    /// same word after LinkEndedPrefix gives RelayLost. A null reason is valid input and gives
    /// CannotConnect.
    /// </summary>
    public static TheoryData<string?, string> Causes => new()
    {
        // The reasons the transports give (LAN: the library's words; relay: the relay transport's) → what the player reads.
        { "RemoteConnectionClose", NetStatus.HostLeft },
        { "disconnected", NetStatus.HostLeft },
        { "Timeout", NetStatus.HostLost },
        { RelayTransport.RoomClosedReason, NetStatus.HostLeft },
        { RelayTransport.LinkEndedPrefix + " (Timeout)", NetStatus.RelayLost },
        { RelayTransport.LinkEndedPrefix + " (RemoteConnectionClose)", NetStatus.RelayLost },
        { "cannot reach '10.0.0.9'", NetStatus.CannotConnect },
        { "ConnectionFailed", NetStatus.CannotConnect },
        { null, NetStatus.CannotConnect },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void the_lost_connection_panel_names_the_cause(string? reason, string message)
    {
        Assert.Equal(message, NetStatus.LossMessage(reason));
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.3f);
        // The flag is static and outlives the battle, so its value is kept for the finally block;
        // a failed assertion would otherwise leave it true for later tests.
        var lobby = MyRoomManager.bLobby;
        try
        {
            MyRoomManager.bLobby = true;
            b.rt.Find("battleUI")!.GetComponent<BattleUI>()!.ShowLostConnection(reason);
            Assert.True(UIQuery.Find(b.rt, "battleUI/connectPanel")!.activeSelf);
            Assert.Equal(message, UIQuery.ReadText(b.rt, "battleUI/connectPanel/infoTxt"));
        }
        finally
        {
            MyRoomManager.bLobby = lobby;
        }
    }

    /// <summary>
    /// 100 ms is already yellow. The last row has the same 50 ms as the first yet expects red,
    /// because silence overrides the measured round trip.
    /// </summary>
    [Theory]
    [InlineData(0.05, false, "ping: 50ms", "green")]
    [InlineData(0.1, false, "ping: 100ms", "yellow")]
    [InlineData(0.25, false, "ping: 250ms", "red")]
    [InlineData(0.05, true, "ping: --", "red")]
    public void the_ping_label_warns_with_dashes_while_the_host_is_silent(double rtt, bool silent, string text, string colour)
    {
        var (t, c) = NetStatus.PingLabel(rtt, silent);
        Assert.Equal(text, t);
        var expected = colour switch { "green" => BattleUI.PingGreen, "yellow" => BattleUI.PingYellow, _ => BattleUI.PingRed };
        Assert.Equal(expected, c);
    }

    /// <summary>The battle as a client sees it: no server of its own on this device.</summary>
    private sealed class ClientView : TankLanes.Game.Battle.IBattleRoom
    {
        public bool bLobby => true;
        public bool isSameTeam => false;
        public bool isAIFill => true;
        public int? roomSlots => 2;
        public TankLanes.Net.Core.NetworkServer? server => null;
        public void StartHost(TankLanes.Game.Battle.SceneLogic scene) { }
    }

    [Theory]
    [InlineData(899.5, 899, 0.5f)]
    [InlineData(612.25, 612, 0.25f)]
    [InlineData(3.0, 3, 0f)]
    public void a_clients_clock_takes_the_hosts_seconds_left_and_the_hosts_own_clock_does_not(double secondsLeft, int shown, float untilTick)
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.3f);
        var ui = b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;
        // The solo battle's own room is still in place here, so the host's message must leave
        // matchT alone.
        var own = ui.matchT;
        ui.FollowHostClock(secondsLeft);
        Assert.Equal(own, ui.matchT);

        var room = TankLanes.Game.Battle.SceneLogic.room;
        try
        {
            TankLanes.Game.Battle.SceneLogic.room = new ClientView();
            var now = b.rt.Time.time;
            ui.FollowHostClock(secondsLeft);
            Assert.Equal(shown, ui.matchT);
            // The whole seconds are shown and the fraction becomes the delay to the next tick:
            // 612.25 shows 612 and ticks 0.25 s from now, while 3.0 ticks at once.
            Assert.Equal(now + untilTick, ui.nextTime, 4);
            Assert.Equal(MatchClock.Format(shown), UIQuery.ReadText(b.rt, "battleUI/timeTxt"));
            // Joining the two halves again must give the host's value back, as 612 + 0.25.
            Assert.Equal(secondsLeft, MatchClock.SecondsLeft(ui.matchT, ui.nextTime, now), 3);
        }
        finally
        {
            TankLanes.Game.Battle.SceneLogic.room = room;
        }
    }

    [Fact]
    public void the_clock_message_is_one_double_on_the_wire()
    {
        var w = new NetWriter();
        new MatchClockMessage { secondsLeft = 612.25 }.Serialize(w);
        // Comparing with the double's raw eight bytes rules out any header or length around the
        // value.
        Assert.Equal(BitConverter.GetBytes(612.25), w.Span.ToArray());
        var back = new MatchClockMessage();
        back.Deserialize(new NetReader(w.Span.ToArray()));
        Assert.Equal(612.25, back.secondsLeft);
    }
}
