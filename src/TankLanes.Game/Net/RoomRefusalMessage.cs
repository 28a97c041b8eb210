using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Game.Net;

/// <summary>
/// The host tells a connecting player why it cannot have a place (the battle runs, the room is full)
/// just before it closes the connection. Wire form: <see cref="why"/> as an int32.
/// </summary>
public sealed class RoomRefusalMessage : INetMessage
{
    public int why;

    public void Serialize(NetWriter writer) => writer.WriteInt(why);

    public void Deserialize(NetReader reader) => why = reader.ReadInt();

    /// <summary>The reason, or null for a number this game does not know (from a newer or a lying host).</summary>
    public JoinRefusal? Reason => Enum.IsDefined(typeof(JoinRefusal), why) ? (JoinRefusal)why : null;
}
