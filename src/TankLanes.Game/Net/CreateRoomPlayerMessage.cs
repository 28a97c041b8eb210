using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Game.Net;

/// <summary>
/// What a connecting player brings: sent once by every client (the host's own included) to the host.
/// Wire form, in this order: <see cref="tankID"/> (string), <see cref="name"/> (string),
/// <see cref="addParam"/> (int array), <see cref="bulletType"/> (int32), in the layer's encodings.
/// </summary>
public sealed class CreateRoomPlayerMessage : INetMessage
{
    /// <summary>The tank the player brings, as a unit-table id.</summary>
    public string tankID = "";
    /// <summary>Sent empty; the host uses it to name the player's object.</summary>
    public string name = "";
    /// <summary>Upgrade level of each of that tank's six slots.</summary>
    public int[]? addParam;
    /// <summary>The chosen ammunition kind.</summary>
    public int bulletType;

    public void Serialize(NetWriter writer)
    {
        writer.WriteString(tankID);
        writer.WriteString(name);
        writer.WriteIntArray(addParam);
        writer.WriteInt(bulletType);
    }

    public void Deserialize(NetReader reader)
    {
        tankID = reader.ReadString() ?? "";
        name = reader.ReadString() ?? "";
        addParam = reader.ReadIntArray();
        bulletType = reader.ReadInt();
    }
}
