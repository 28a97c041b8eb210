using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Game.Net;

/// <summary>
/// The host's match clock, sent to every other peer in the battle now and then so that all clocks read
/// alike. Wire form: <see cref="secondsLeft"/> as a 64-bit float in the layer's encoding.
/// </summary>
public sealed class MatchClockMessage : INetMessage
{
    /// <summary>Seconds of the match left on the host when it sent this (fractions included).</summary>
    public double secondsLeft;

    public void Serialize(NetWriter writer) => writer.WriteDouble(secondsLeft);

    public void Deserialize(NetReader reader) => secondsLeft = reader.ReadDouble();
}
