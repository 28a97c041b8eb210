/*
 * Pins down the exact bytes of the room player message and of MyRoomPlayer's replicated state, so
 * that a change of field order, width or dirty bit fails here. Expected bytes are written by hand
 * or with Wire.Build, then compared with what the serializer yields through Wire.Of, Wire.Initial
 * and Wire.Delta. The room players are bare components that are serialized directly, with no
 * server or client running.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Net.Serialization;
using Xunit;

namespace TankLanes.Game.Tests.Net;

[Collection("battle")]
public class RoomWireTests : IDisposable
{
    /// <summary>
    /// Loads the game data first and then adds the component to an otherwise empty object in the
    /// given runtime.
    /// </summary>
    private static MyRoomPlayer Bare(GameRuntime rt)
    {
        TestNet.EnsureData(rt);
        return new GameObject("RoomPlayer", rt).AddComponent<MyRoomPlayer>();
    }

    public void Dispose() => MyRoomManager.isSameTeam = false;

    [Fact]
    public void create_room_player_message_is_tank_name_levels_then_ammunition()
    {
        var m = new CreateRoomPlayerMessage { tankID = "tank5", name = "", addParam = new[] { 1, 0, 4, 0, 2, 3 }, bulletType = 2 };
        var expected = new byte[]
        {
            6, 0, (byte)'t', (byte)'a', (byte)'n', (byte)'k', (byte)'5', // "tank5": byte count + 1, then UTF-8
            1, 0,                                                       // "": an empty string, not none
            6, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0,
            2, 0, 0, 0,
        };
        // The levels are a four-byte count of 6 followed by six four-byte values, low byte first,
        // and the ammunition kind closes the message.
        Assert.Equal(expected, Wire.Of(m));

        // Reading the same hand-written bytes back proves the reader against the format itself and
        // not merely against the writer.
        var back = new CreateRoomPlayerMessage();
        var r = new NetReader(expected);
        back.Deserialize(r);
        r.ExpectEnd();
        Assert.Equal(("tank5", "", 2), (back.tankID, back.name, back.bulletType));
        Assert.Equal(m.addParam, back.addParam);
    }

    [Fact]
    public void a_message_without_levels_carries_minus_one_and_a_truncated_one_is_refused()
    {
        var m = new CreateRoomPlayerMessage { tankID = "tank1", addParam = null, bulletType = 0 };
        var bytes = Wire.Of(m);
        // The tank name takes 2 + 5 bytes and the name after it 2, so the level count starts at
        // byte 9. A count of -1 marks a missing array, as distinct from an empty one.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, bytes[9..13]);
        // Dropping the last byte cuts into the four-byte ammunition kind at the end.
        Assert.Throws<NetReadException>(() => new CreateRoomPlayerMessage().Deserialize(new NetReader(bytes[..^1])));
        // A level count larger than the message can hold is refused before anything is allocated.
        var lying = Wire.Build(w => { w.WriteString("tank1"); w.WriteString(""); w.WriteInt(1_000_000); w.WriteInt(0); });
        Assert.Throws<NetReadException>(() => new CreateRoomPlayerMessage().Deserialize(new NetReader(lying)));
    }

    [Fact]
    public void full_state_is_ready_slot_tank_address_ammunition_same_team_then_the_levels()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var p = Bare(rt);
        p.index.Value = 3;
        p.tankID = "tank7";
        p.url = "10.0.0.2";
        p.bulletType = 1;
        p.isSameTeam = true;
        p.addParam.AddRange(new[] { 4, 0, 0, 1, 0, 2 });
        // The ready flag and slot index come first, then this class's own fields, and the list
        // last.
        var expected = Wire.Build(w =>
        {
            w.WriteBool(false);        // ready flag
            w.WriteVarInt(3);          // slot index (replicated ints are zigzag variable-length)
            w.WriteString("tank7");
            w.WriteString("10.0.0.2");
            w.WriteVarInt(1);          // bulletType
            w.WriteBool(true);         // isSameTeam
            w.WriteInt(6);             // the upgrade list: count, then the levels
            foreach (var v in new[] { 4, 0, 0, 1, 0, 2 }) w.WriteVarInt(v);
        });
        Assert.Equal(expected, Wire.Initial(p));
        // Not ready, slot 3 (zigzag 06), then the tank's string length (5 bytes + 1).
        Assert.Equal(new byte[] { 0, 6, 6, 0 }, Wire.Initial(p)[..4]);
    }

    [Theory]
    [InlineData("ready", MyRoomPlayer.BIT_READY)]
    [InlineData("index", MyRoomPlayer.BIT_INDEX)]
    [InlineData("tankID", MyRoomPlayer.BIT_TANK_ID)]
    [InlineData("url", MyRoomPlayer.BIT_URL)]
    [InlineData("bulletType", MyRoomPlayer.BIT_BULLET_TYPE)]
    [InlineData("isSameTeam", MyRoomPlayer.BIT_IS_SAME_TEAM)]
    public void each_field_has_its_dirty_bit(string field, ulong bit)
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var p = Bare(rt);
        // Starts from a clean mask, so the comparison below proves that the setter marks its own
        // bit and no other.
        Wire.Clear(p);
        Action set = field switch
        {
            "ready" => () => p.readyToBegin.Value = true,
            "index" => () => p.index.Value = 4,
            "tankID" => () => p.tankID = "tank2",
            "url" => () => p.url = "10.0.0.9",
            "bulletType" => () => p.bulletType = 3,
            _ => () => p.isSameTeam = true,
        };
        set();
        Assert.Equal(bit, p.syncVarDirtyBits);
        // Setting the same value again must leave the mask at zero, since nothing has changed that
        // would need sending.
        Wire.Clear(p);
        set();
        Assert.Equal(0ul, p.syncVarDirtyBits);
    }

    [Fact]
    public void a_change_is_the_mask_with_the_base_fields_then_the_mask_again_with_this_class_fields()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var p = Bare(rt);
        Wire.Clear(p);
        p.index.Value = 2;
        p.url = "10.0.0.5";
        p.isSameTeam = true;
        // The bits are 2, 8 and 32, so the mask is 42, and that value appears twice in the
        // expected bytes.
        const ulong mask = MyRoomPlayer.BIT_INDEX | MyRoomPlayer.BIT_URL | MyRoomPlayer.BIT_IS_SAME_TEAM;
        var expected = Wire.Build(w =>
        {
            w.WriteVarUInt(mask);
            w.WriteVarInt(2);          // slot index (bit 2)
            w.WriteVarUInt(mask);      // the same mask again, for this class's fields
            w.WriteString("10.0.0.5"); // url (bit 8)
            w.WriteBool(true);         // isSameTeam (bit 32)
            w.WriteVarUInt(0);         // no list change
        });
        Assert.Equal(expected, Wire.Delta(p));
    }

    [Fact]
    public void a_change_of_the_levels_travels_as_list_operations_after_the_masks()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var p = Bare(rt);
        Wire.Clear(p);
        p.addParam.Add(3);
        // The whole change is nine bytes: 0, 0, 1 for the masks, then 1, 0, 0, 0 for the operation
        // count, 0 for add, and 6, which is 3 in zigzag form.
        var bytes = Wire.Delta(p);
        // Both field masks empty, then the list mask naming the one list (masks are variable-length).
        Assert.Equal(new byte[] { 0, 0, 1 }, bytes[..3]);
        // One operation: add (0) of the value 3.
        Assert.Equal(Wire.Build(w => { w.WriteInt(1); w.WriteByte(0); w.WriteVarInt(3); }), bytes[3..]);
    }
}
