using TankLanes.Net.Objects;

namespace TankLanes.Net.Core;

/// <summary>
/// The server's objects a behaviour of which has changed since the last step, each listed once (some
/// may have been cleared since), so a host alone clears what changed instead of looking at every object.
/// </summary>
internal sealed class ChangedObjects
{
    private readonly List<NetworkIdentity> list = new();

    public void Add(NetworkIdentity identity) => list.Add(identity);

    /// <summary>Clears the dirty state of the listed objects still spawned on <paramref name="server"/> and empties the list.</summary>
    public void ClearDirty(NetworkServer server)
    {
        // What changes meanwhile stays listed for the next step.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var identity = list[i];
            identity.QueuedAsChanged = false;
            if (identity.Server == server && identity.AnyDirty()) identity.ClearDirty();
        }
        list.RemoveRange(0, count);
    }

    /// <summary>Empties the list (every object is looked at anyway); what changes afterwards is listed anew.</summary>
    public void Forget()
    {
        foreach (var identity in list) identity.QueuedAsChanged = false;
        list.Clear();
    }

    /// <summary>Takes an object off the list, so that spawned again (here or on another server) it can be listed anew.</summary>
    public void Remove(NetworkIdentity identity)
    {
        if (!identity.QueuedAsChanged) return;
        list.Remove(identity);
        identity.QueuedAsChanged = false;
    }
}
