using TankLanes.Net.Serialization;

namespace TankLanes.Net.Core;

/// <summary>
/// A typed message of the game. It travels as its id (<see cref="MessageIds"/>, a hash of the type's
/// name) followed by what <see cref="Serialize"/> writes; <see cref="Deserialize"/> must read exactly that.
/// </summary>
public interface INetMessage
{
    void Serialize(NetWriter writer);
    void Deserialize(NetReader reader);
}
