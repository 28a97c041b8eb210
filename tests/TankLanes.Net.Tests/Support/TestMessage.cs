using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Tests.Support;

/// <summary>A typed message shaped like the room's player message: a string, a string, an int array, an int.</summary>
public sealed class TestMessage : INetMessage
{
    public string? tankID;
    public string? name;
    public int[]? addParam;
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
        tankID = reader.ReadString();
        name = reader.ReadString();
        addParam = reader.ReadIntArray();
        bulletType = reader.ReadInt();
    }
}

/// <summary>A message a server accepts before the handshake.</summary>
public sealed class HelloMessage : INetMessage
{
    public int value;
    public void Serialize(NetWriter writer) => writer.WriteInt(value);
    public void Deserialize(NetReader reader) => value = reader.ReadInt();
}
