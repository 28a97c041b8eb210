using TankLanes.Net.Relay;

namespace TankLanes.Relay.Rooms;

/// <summary>
/// Where the relays serving one lobby learn of each other's rooms. A relay hands in what it holds
/// (<see cref="Publish"/>, from its own thread, never waiting on the network) and reads back what the
/// others hold as a snapshot (<see cref="View"/>, safe to read from any thread). The directory of a relay
/// alone holds nothing but its own rooms; a shared one lets a list, a join and the per-address limits
/// span every relay.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>Connects; null when it did, else why the directory cannot be reached.</summary>
    string? Start();

    /// <summary>A new room id, not used by this relay nor (as far as is known) by another.</summary>
    string NewRoomId(Func<string, bool> takenHere);

    /// <summary>This relay's rooms and per-address counts as they stand now.</summary>
    void Publish(DirectoryEntry entry);

    /// <summary>What the other relays hold, as last read.</summary>
    DirectoryView View { get; }

    /// <summary>What it says in the relay's log at start: "in memory", or the store and this relay's address.</summary>
    string Describe();
}

/// <summary>What one relay hands to the directory: its rooms and, per address, its rooms and connections.</summary>
public sealed record DirectoryEntry(IReadOnlyList<RelayRoomInfo> rooms, IReadOnlyDictionary<string, (int rooms, int connections)> perAddress);
