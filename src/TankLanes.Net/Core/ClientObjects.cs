/*
 * Keeps one entry per networked object and drives its client-side life: NetworkClient hands each
 * object message to a handler here, which reads the body, changes the entry and then raises the
 * behaviours' start or stop callbacks. The dictionary, the sorted list and the cost total describe
 * the same set, so an entry has to enter or leave them together. Flags are written before
 * callbacks run, and Start and Stop pair up through ClientStarted. A message that breaks the
 * protocol throws, and NetworkClient answers by leaving the host, which brings control back to
 * Clear.
 */
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Core;

/// <summary>
/// A client's copies of the host's objects: built from their templates on spawn, updated from state
/// messages, destroyed on the host's word, and the targets of client calls, target calls and position
/// snapshots. On a host the objects are the server's own and only their client-side flags change.
/// </summary>
internal sealed class ClientObjects
{
    private readonly NetworkClient client;
    private readonly Dictionary<uint, NetworkIdentity> spawned = new();
    /// <summary>
    /// Holds the same identities as the dictionary, sorted by netId, because the client hashes this
    /// list at a host tick and the order affects whether two peers can be compared.
    /// </summary>
    private readonly List<NetworkIdentity> ordered = new();

    public ClientObjects(NetworkClient client) { this.client = client; }

    public IReadOnlyDictionary<uint, NetworkIdentity> Spawned => spawned;

    /// <summary>The objects held, in ascending netId order.</summary>
    public IReadOnlyList<NetworkIdentity> Ordered => ordered;

    public NetworkIdentity? Find(uint netId) => spawned.TryGetValue(netId, out var i) ? i : null;

    /// <summary>What the objects held cost together (see <see cref="NetworkClient.SpawnCost"/>).</summary>
    private int heldCost;

    /// <summary>The cost of what this client holds, against its cap.</summary>
    public int HeldCost => heldCost;

    public void HandleSpawn(NetReader r)
    {
        // A host's client shares the server's instances, so building from a full spawn would put a
        // second copy beside the real object.
        if (client.isHost) throw new NetProtocolException("full spawn sent to a host's own client");
        var netId = r.ReadUInt();
        var path = r.ReadString() ?? throw new NetProtocolException("spawn without a template path");
        var flags = r.ReadByte();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var count = r.ReadByte();
        // State records count up from 0 by gaps of at least 1, so an object with id 0 could never
        // be updated.
        if (netId == 0) throw new NetProtocolException("spawn of netId 0");

        var isNew = false;
        // A spawn for an id already held builds nothing: its path and pose are ignored, while its
        // flags and initial state are applied to the existing object.
        if (!spawned.TryGetValue(netId, out var identity))
        {
            // What a host may make this client build and hold is bounded: a lying host could otherwise
            // exhaust its memory with copies of a real unit under ever new ids.
            if (!client.MaySpawn(path)) throw new NetProtocolException($"spawn of template {PeerText.Clip(path)}, which this game never spawns on clients");
            // Objects are weighed by what they cost to hold (a unit far more than a shell), so a full cap stays affordable.
            var cost = client.SpawnCost(path);
            // Reaching the cap exactly is allowed: with a cap of 256 and 250 held, a cost of 6
            // passes and a cost of 7 ends the connection.
            if (heldCost + cost > client.Settings.ClientMaxObjects)
                throw new NetProtocolException($"the host makes this client hold more than {client.Settings.ClientMaxObjects} objects' worth ({spawned.Count} held)");
            var go = client.Runtime.Templates.Contains(path) ? client.Runtime.Templates.Instantiate(path, position) : null;
            if (go == null)
            {
                // The builds differ; the object's later messages find nothing and are skipped.
                Log.Warn($"net: spawn of netId {netId} from template {PeerText.Clip(path)}, which this build cannot make; skipped");
                // Nothing has been registered or charged yet; walking the sections still checks
                // that the message is well formed.
                SkipSections(r, count);
                return;
            }
            go.transform.rotation = rotation;
            identity = go.GetComponent<NetworkIdentity>() ?? go.AddComponent<NetworkIdentity>();
            identity.netId = netId;
            identity.assetPath = path;
            identity.Client = client;
            identity.isClient = true;
            identity.CollectBehaviours();
            // The cost is stored on the object so that removal subtracts the amount added here,
            // even if the cost table changes in between.
            identity.spawnCost = cost;
            heldCost += cost;
            // Registered before its state is read, so a section that refers to this very object
            // can find it. If reading then fails on a protocol error, Clear finds the half-built
            // object and destroys it.
            spawned[netId] = identity;
            StateHasher.InsertSorted(ordered, identity);
            isNew = true;
        }
        var behaviours = identity.NetworkBehaviours;
        if (count != behaviours.Count)
        {
            throw new NetProtocolException($"spawn of template {PeerText.Clip(path)} with {count} networked behaviours, which has {behaviours.Count} here (the builds differ)");
        }
        var wasOwned = identity.isOwned;
        var wasLocal = identity.isLocalPlayer;
        // Bit 0 means owned and bit 1 means local player, so 3 sets both. They are set before the
        // sections are read, so behaviours already see the new ownership while deserializing.
        identity.isOwned = (flags & 1) != 0;
        identity.isLocalPlayer = (flags & 2) != 0;
        for (var i = 0; i < count; i++)
        {
            var length = r.ReadUShort();
            var section = client.SectionReader;
            // Each behaviour reads from its own slice, so it cannot run into the next section, and
            // the end check below catches one that reads too little.
            section.SetSource(r.ReadSegment(length));
            behaviours[i].DeserializeInitial(section);
            section.ExpectEnd($"initial state of {behaviours[i].GetType().Name}");
        }
        r.ExpectEnd("spawn");
        // Callbacks wait until all sections are applied, so OnStartClient sees the complete
        // initial state of its sibling behaviours too.
        if (isNew) Start(identity);
        else ApplyFlags(identity, wasOwned, wasLocal);
    }

    private static void SkipSections(NetReader r, int count)
    {
        // The inner read consumes the 16-bit length and the skip then passes that many bytes, so a
        // section of length 5 moves the reader by 7.
        for (var i = 0; i < count; i++) r.Skip(r.ReadUShort());
        r.ExpectEnd("spawn");
    }

    public void HandleHostSpawn(NetReader r)
    {
        if (!client.isHost) throw new NetProtocolException("host spawn sent to a remote client");
        var netId = r.ReadUInt();
        var flags = r.ReadByte();
        r.ExpectEnd("host spawn");
        var identity = client.HostServer?.Objects.Find(netId);
        // The message waits in the local inbox until the client's next update, and the server may
        // have dropped the object by then.
        if (identity == null) return;
        var wasOwned = identity.isOwned;
        var wasLocal = identity.isLocalPlayer;
        identity.isOwned = (flags & 1) != 0;
        identity.isLocalPlayer = (flags & 2) != 0;
        if (!spawned.ContainsKey(netId))
        {
            spawned[netId] = identity;
            StateHasher.InsertSorted(ordered, identity);
            identity.Client = client;
            identity.isClient = true;
            Start(identity);
        }
        else ApplyFlags(identity, wasOwned, wasLocal);
    }

    /// <summary>
    /// Raises client, authority and local player callbacks in that order; localPlayer is set before
    /// the last, so game code can already look it up there.
    /// </summary>
    private void Start(NetworkIdentity identity)
    {
        identity.ClientStarted = true;
        identity.ForEach(b => b.OnStartClient(), "OnStartClient");
        if (identity.isOwned) identity.ForEach(b => b.OnStartAuthority(), "OnStartAuthority");
        if (identity.isLocalPlayer)
        {
            client.localPlayer = identity;
            identity.ForEach(b => b.OnStartLocalPlayer(), "OnStartLocalPlayer");
        }
    }

    /// <summary>
    /// Raises callbacks only for flags that differ from before: going from 1 to 3 raises just
    /// OnStartLocalPlayer, and from 3 to 0 raises OnStopAuthority, then OnStopLocalPlayer.
    /// </summary>
    private void ApplyFlags(NetworkIdentity identity, bool wasOwned, bool wasLocal)
    {
        if (wasOwned != identity.isOwned)
            identity.ForEach(b => { if (identity.isOwned) b.OnStartAuthority(); else b.OnStopAuthority(); }, "authority change");
        if (wasLocal == identity.isLocalPlayer) return;
        if (identity.isLocalPlayer)
        {
            client.localPlayer = identity;
            identity.ForEach(b => b.OnStartLocalPlayer(), "OnStartLocalPlayer");
        }
        else
        {
            // Another object may have taken the role already if its message came first, and that
            // newer player must not be cleared.
            if (client.localPlayer == identity) client.localPlayer = null;
            identity.ForEach(b => b.OnStopLocalPlayer(), "OnStopLocalPlayer");
        }
    }

    public void HandleOwner(NetReader r)
    {
        var netId = r.ReadUInt();
        var flags = r.ReadByte();
        r.ExpectEnd("owner change");
        if (!spawned.TryGetValue(netId, out var identity)) return;
        var wasOwned = identity.isOwned;
        var wasLocal = identity.isLocalPlayer;
        identity.isOwned = (flags & 1) != 0;
        identity.isLocalPlayer = (flags & 2) != 0;
        ApplyFlags(identity, wasOwned, wasLocal);
    }

    public void HandleDestroy(NetReader r)
    {
        var netId = r.ReadUInt();
        r.ExpectEnd("destroy");
        // The host test comes first so that the entry survives on a host, where OnHostUnspawn
        // removes it. Elsewhere the entry goes before the object is destroyed, so a report back
        // through OnDestroyed finds nothing and the cost is not subtracted twice.
        if (client.isHost || !spawned.Remove(netId, out var identity)) return;
        heldCost -= identity.spawnCost;
        StateHasher.RemoveSorted(ordered, identity);
        Stop(identity);
        identity.Client = null;
        client.Runtime.Destroy(identity.gameObject);
    }

    /// <summary>
    /// Undoes Start in reverse order, at most once per start. It reads the ownership flags to
    /// choose callbacks, so callers must reset those only afterwards; localPlayer stays set until
    /// the callbacks have run.
    /// </summary>
    private void Stop(NetworkIdentity identity)
    {
        if (!identity.ClientStarted) return;
        identity.ClientStarted = false;
        if (identity.isLocalPlayer) identity.ForEach(b => b.OnStopLocalPlayer(), "OnStopLocalPlayer");
        if (identity.isOwned) identity.ForEach(b => b.OnStopAuthority(), "OnStopAuthority");
        identity.ForEach(b => b.OnStopClient(), "OnStopClient");
        if (client.localPlayer == identity) client.localPlayer = null;
    }

    public void HandleState(NetReader r)
    {
        if (client.isHost) throw new NetProtocolException("state sent to a host's own client");
        // One record per changed object, in ascending netId order, each id given as the gap from the one before.
        uint netId = 0;
        while (r.Remaining > 0)
        {
            var gap = r.ReadVarUInt32("netId gap");
            // A zero gap would repeat an id and a large one would wrap to a lower id: after
            // 4294967290 a gap of 5 is the largest accepted. Gaps 3 and 4 give ids 3 and 7.
            if (gap == 0 || gap > uint.MaxValue - netId) throw new NetProtocolException($"state record with netId gap {gap} after {netId}");
            netId += gap;
            var mask = r.ReadVarUInt();
            // An object this client could not build, or one a scene change removed here: its sections are skipped.
            spawned.TryGetValue(netId, out var identity);
            var behaviours = identity?.NetworkBehaviours;
            for (var i = 0; i < 64; i++)
            {
                // Bit i announces a section for behaviour i, in ascending order: a mask of 5 is
                // followed by the sections of behaviours 0 and 2.
                if ((mask & (1UL << i)) == 0) continue;
                var length = (int)r.ReadVarUInt32("section length");
                var segment = r.ReadSegment(length);
                // Tested only after the segment is taken, so the reader already stands at the next
                // section or record.
                if (behaviours == null) continue;
                if (i >= behaviours.Count) throw new NetProtocolException($"state for behaviour {i} of {identity}, which has {behaviours.Count}");
                var section = client.SectionReader;
                section.SetSource(segment);
                behaviours[i].DeserializeDelta(section);
                section.ExpectEnd($"update of {behaviours[i].GetType().Name}");
            }
        }
    }

    public void HandleCall(NetReader r, RemoteCallKind kind)
    {
        var netId = r.ReadUInt();
        var index = r.ReadByte();
        var hash = r.ReadInt();
        // The arguments stay unread, which is harmless to later messages because each one is read
        // from its own segment.
        if (!spawned.TryGetValue(netId, out var identity)) return;
        var b = identity.GetBehaviour(index) ?? throw new NetProtocolException($"call for behaviour {index} of {identity}");
        var call = RemoteCalls.Find(b.GetType(), hash);
        // The kind must match as well as the hash, so a target call cannot slip past the ownership
        // test below by arriving as a client call.
        if (call == null || call.kind != kind) throw new NetProtocolException($"no {kind} with hash {hash:x8} on {b.GetType().Name}");
        if (kind == RemoteCallKind.TargetRpc && !identity.isOwned) throw new NetProtocolException($"target call {call.name} for an object this client does not own");
        try
        {
            call.Invoke(b, r);
        }
        catch (CallRefusedException e)
        {
            // A refused call costs only that call; protocol errors are not caught here and end the
            // connection.
            Log.Warn($"net: skipped {call.name} on {identity} from the host: {e.Message}");
        }
    }

    public void OnDestroyed(NetworkIdentity identity)
    {
        // Compares the instance as well as the id, so a late report about an old object cannot
        // remove a newer one holding the same netId.
        if (!spawned.TryGetValue(identity.netId, out var known) || known != identity) return;
        spawned.Remove(identity.netId);
        heldCost -= identity.spawnCost;
        StateHasher.RemoveSorted(ordered, identity);
        Stop(identity);
        identity.Client = null;
    }

    /// <summary>
    /// Detaches the client side only: the object belongs to the server, so it is not destroyed
    /// here.
    /// </summary>
    public void OnHostUnspawn(NetworkIdentity identity)
    {
        if (!spawned.Remove(identity.netId)) return;
        heldCost -= identity.spawnCost;
        StateHasher.RemoveSorted(ordered, identity);
        Stop(identity);
        identity.isClient = false;
        identity.Client = null;
    }

    public void Clear(bool host)
    {
        // Walks a copy, since the stop callbacks run game code that could change the dictionary
        // during the loop.
        foreach (var identity in spawned.Values.ToArray())
        {
            Stop(identity);
            identity.Client = null;
            identity.isClient = false;
            // Reset after Stop, which needs the old values to raise the authority and local player
            // callbacks.
            identity.isOwned = false;
            identity.isLocalPlayer = false;
            if (!host) client.Runtime.Destroy(identity.gameObject);
        }
        spawned.Clear();
        ordered.Clear();
        heldCost = 0;
    }
}
