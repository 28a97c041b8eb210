/*
 * Keeps the host's table of networked objects and turns each change to it into messages for the
 * connections. Spawn gives an object its netId and shows it to ready clients. SendChangedState
 * then gathers dirty objects into shared buffers and sends each remote client the records it may
 * see. A connection's visible set decides who hears about an object: SendSpawn adds to it, Unspawn
 * takes away, and state and ownership messages check it first. Unspawn is the one way out of the
 * table, whatever caused the removal. Incoming commands and position snapshots are matched to a
 * spawned object and its owner before they run.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// The host's spawned objects: spawning and destroying them on every ready client, sending their
/// changed state, player objects of connections, and the commands and position snapshots that
/// clients send for them.
/// </summary>
internal sealed class ServerObjects
{
    private readonly NetworkServer server;
    private readonly Dictionary<uint, NetworkIdentity> spawned = new();
    /// <summary>
    /// Stays sorted by netId because ids are only appended in rising order; the gap encoding in
    /// SendRecords depends on that.
    /// </summary>
    private readonly List<NetworkIdentity> order = new();
    /// <summary>
    /// Holds the bytes of all pending records back to back. The entries in records are only ranges
    /// into it, so it must not be reset between WriteRecord and SendRecords.
    /// </summary>
    private readonly NetWriter payload = new(4096);
    private readonly NetWriter section = new(1024);
    private readonly NetWriter message = new(2048);
    private readonly List<StateRecord> records = new();
    private readonly ChangedObjects changed = new();
    /// <summary>
    /// Starts at 1, so the first object's gap from the initial previous value of 0 in SendRecords
    /// is 1.
    /// </summary>
    private uint nextNetId = 1;

    public ServerObjects(NetworkServer server) { this.server = server; }

    public IReadOnlyDictionary<uint, NetworkIdentity> Spawned => spawned;

    /// <summary>The spawned objects in ascending netId order (ids only grow, so spawn order is that order).</summary>
    public IReadOnlyList<NetworkIdentity> Ordered => order;

    public NetworkIdentity? Find(uint netId) => spawned.TryGetValue(netId, out var i) ? i : null;

    /// <summary>
    /// Builds the object on the host only and spawns nothing. It stores the template path, which
    /// Spawn insists on and remote clients receive in the Spawn message. Returns null when the
    /// template yields no object.
    /// </summary>
    public GameObject? Instantiate(string path, Vector3 position, float rotationZ)
    {
        var go = server.Runtime.Templates.Instantiate(path, position, rotationZ);
        if (go == null) return null;
        var identity = go.GetComponent<NetworkIdentity>() ?? go.AddComponent<NetworkIdentity>();
        identity.assetPath = path;
        return go;
    }

    public void Spawn(GameObject go, NetworkConnectionToClient? owner)
    {
        if (!server.active) throw new InvalidOperationException($"cannot spawn '{go.name}': the server is not running");
        var identity = go.GetComponent<NetworkIdentity>() ?? go.AddComponent<NetworkIdentity>();
        // A non-null Server doubles as the mark of a spawned object. Unspawn sets it back to null,
        // after which the object can be spawned again under a new netId.
        if (identity.Server != null)
        {
            Log.Warn($"net: {identity} is already spawned");
            return;
        }
        if (string.IsNullOrEmpty(identity.assetPath))
            throw new InvalidOperationException($"cannot spawn '{go.name}': it has no template path (build it with InstantiateTemplate)");
        identity.netId = nextNetId++;
        identity.Server = server;
        identity.CollectBehaviours();
        identity.connectionToClient = owner;
        owner?.ownedSet.Add(identity);
        spawned[identity.netId] = identity;
        order.Add(identity);
        // Runs after the id, owner and table entries are set, so the callbacks can rely on them,
        // and before any client is told, so state they set travels in the spawn message.
        identity.ForEach(b => b.OnStartServer(), "OnStartServer");
        foreach (var c in server.Connections)
            if (c.isReady) SendSpawn(c, identity);
        // The ready clients have just received the full state, so changes made up to here need no
        // separate update.
        identity.ClearDirty();
    }

    /// <summary>Tells one ready client about one object (the host's own client only gets the flags).</summary>
    private void SendSpawn(NetworkConnectionToClient conn, NetworkIdentity identity)
    {
        // Sends pending changes to the clients that already see the object. This connection is not
        // in its own visible set yet, so it gets only the full state below and not the same change
        // a second time as a delta.
        if (identity.AnyDirty()) FlushState(identity);
        // Bit 1 means the connection owns the object, bit 2 that it is its player object: its own
        // player gives 3, another owned object 1, anyone else's 0. SendOwner uses the same bits.
        byte flags = 0;
        if (identity.connectionToClient == conn) flags |= 1;
        if (conn.identity == identity) flags |= 2;
        var w = NetWriterPool.Get();
        try
        {
            if (conn.isLocal)
            {
                w.WriteUShort(MessageKind.HostSpawn);
                w.WriteUInt(identity.netId);
                w.WriteByte(flags);
            }
            else
            {
                w.WriteUShort(MessageKind.Spawn);
                w.WriteUInt(identity.netId);
                w.WriteString(identity.assetPath);
                w.WriteByte(flags);
                w.WriteVector3(identity.transform.position);
                w.WriteQuaternion(identity.transform.rotation);
                var behaviours = identity.NetworkBehaviours;
                w.WriteByte((byte)behaviours.Count);
                foreach (var b in behaviours)
                {
                    // Reserves a length in front of each behaviour's state, and EndLength fills it
                    // in once the state has been written.
                    var at = w.BeginLength();
                    b.SerializeInitial(w);
                    w.EndLength(at);
                }
            }
            conn.visible.Add(identity.netId);
            conn.SendMessage(w.Span, Channel.Reliable);
        }
        finally
        {
            NetWriterPool.Return(w);
        }
    }

    public void ShowAllTo(NetworkConnectionToClient conn)
    {
        // Walks a copy, so spawning or unspawning on the way cannot break the loop; the Server
        // check skips objects unspawned meanwhile. Objects already visible are skipped too, so a
        // repeated call sends nothing twice.
        foreach (var identity in order.ToArray())
            if (identity.Server != null && !conn.visible.Contains(identity.netId)) SendSpawn(conn, identity);
    }

    /// <summary>Brings every spawned object's position sync back into the frames.</summary>
    public void WakeTransforms()
    {
        for (var i = 0; i < order.Count; i++)
        {
            var behaviours = order[i].NetworkBehaviours;
            for (var k = 0; k < behaviours.Count; k++)
                if (behaviours[k] is NetworkTransform t) t.Wake();
        }
    }

    /// <summary>Sends every changed object's update, all of them in as few State messages as fit a packet.</summary>
    public void SendChangedState()
    {
        if (!server.HasRemoteConnections)
        {
            // A host alone: nobody gets the updates, so none is written; the objects that changed only clear their dirty state.
            changed.ClearDirty(server);
            return;
        }
        // Every object is looked at below; what changes while the records are written is listed anew.
        changed.Forget();
        records.Clear();
        payload.Reset();
        // Going through order rather than the changed list gives records with rising netIds, as
        // SendRecords needs.
        for (var i = 0; i < order.Count; i++)
            if (order[i].AnyDirty()) WriteRecord(order[i]);
        SendRecords();
    }

    /// <summary>
    /// The list built here serves the case of a host without remote connections, where it spares a
    /// walk over all objects; otherwise SendChangedState empties it unread.
    /// </summary>
    internal void QueueChanged(NetworkIdentity identity) => changed.Add(identity);

    /// <summary>Sends one object's update to its observers and clears its dirty state.</summary>
    private void FlushState(NetworkIdentity identity)
    {
        records.Clear();
        payload.Reset();
        WriteRecord(identity);
        SendRecords();
    }

    /// <summary>Writes one object's changed behaviours into <see cref="payload"/> (without its netId) and clears its dirty state.</summary>
    private void WriteRecord(NetworkIdentity identity)
    {
        // Nobody to send it to (a host alone): the update is not even written.
        if (!server.HasObservers(identity, includeLocal: false))
        {
            identity.ClearDirty();
            return;
        }
        // One bit per behaviour index: with behaviours 0 and 2 dirty the mask is 1 + 4 = 5. It is
        // fixed before anything is serialized, so it matches the sections that follow.
        ulong mask = 0;
        var behaviours = identity.NetworkBehaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i].IsDirty) mask |= 1UL << i;
        if (mask == 0)
        {
            identity.ClearDirty();
            return;
        }
        var start = payload.Position;
        payload.WriteVarUInt(mask);
        for (var i = 0; i < behaviours.Count; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            // Each behaviour is written to a scratch buffer first, because its length has to stand
            // before its bytes and is known only afterwards.
            section.Reset();
            behaviours[i].SerializeDelta(section);
            payload.WriteVarUInt((ulong)section.Position);
            payload.WriteBytes(section.Span);
        }
        identity.ClearDirty();
        records.Add(new StateRecord(identity, start, payload.Position));
    }

    /// <summary>
    /// Gives each ready client the records of the objects it has been shown, as State messages of
    /// consecutive records (netIds as gaps), a new message whenever one would outgrow a packet.
    /// </summary>
    private void SendRecords()
    {
        if (records.Count == 0) return;
        // Stays 16 bytes under the batch size but never goes below 64: a batch size of 1200 gives
        // 1184, one of 50 gives 64.
        var limit = Math.Max(64, server.Settings.BatchSize - 16);
        var connections = server.Connections;
        for (var k = 0; k < connections.Count; k++)
        {
            var c = connections[k];
            if (!c.isReady || c.isLocal) continue;
            message.Reset();
            uint previous = 0;
            for (var i = 0; i < records.Count; i++)
            {
                var rec = records[i];
                var netId = rec.identity.netId;
                if (!c.visible.Contains(netId)) continue;
                var body = payload.Span[rec.start..rec.end];
                // The 5 extra bytes leave room for the netId gap before the body. A record that
                // alone exceeds the limit is still sent, in a message of its own, because an empty
                // message is never flushed.
                if (message.Position > 0 && message.Position + body.Length + 5 > limit)
                {
                    c.SendMessage(message.Span, Channel.Reliable);
                    message.Reset();
                    previous = 0;
                }
                if (message.Position == 0) message.WriteUShort(MessageKind.State);
                // The gap counts from the last record written to this message, not from skipped
                // ones: visible netIds 3, 4 and 9 go out as 3, 1 and 5. Had a new message begun
                // before 9, previous would be 0 again and 9 written whole, so each message can be
                // read on its own.
                message.WriteVarUInt(netId - previous);
                message.WriteBytes(body);
                previous = netId;
            }
            if (message.Position > 0) c.SendMessage(message.Span, Channel.Reliable);
        }
        records.Clear();
    }

    /// <summary>
    /// Unspawns first, so clients are told and the stop callbacks run while the object still
    /// exists. A later OnDestroyed for it finds Server null and does nothing.
    /// </summary>
    public void Destroy(GameObject go)
    {
        var identity = go.GetComponent<NetworkIdentity>();
        if (identity != null && identity.Server == server) Unspawn(identity);
        server.Runtime.Destroy(go);
    }

    /// <summary>
    /// Takes the object off the network but leaves the GameObject alive on the host.
    /// </summary>
    public void UnSpawn(GameObject go)
    {
        var identity = go.GetComponent<NetworkIdentity>();
        if (identity != null && identity.Server == server) Unspawn(identity);
    }

    public void OnDestroyed(NetworkIdentity identity)
    {
        if (identity.Server == server) Unspawn(identity);
    }

    private void Unspawn(NetworkIdentity identity)
    {
        // Leaving the table first makes a nested or repeated call, for instance from an
        // OnStopServer callback, return here.
        if (!spawned.Remove(identity.netId)) return;
        order.Remove(identity);
        changed.Remove(identity);
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Destroy);
        w.WriteUInt(identity.netId);
        foreach (var c in server.Connections)
            if (c.visible.Remove(identity.netId) && !c.isLocal) c.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
        identity.Client?.OnHostUnspawn(identity);
        identity.ForEach(b => b.OnStopServer(), "OnStopServer");
        // Owner and Server are cleared after the callbacks, so OnStopServer can still read both.
        // Clearing the owner's player reference lets AddPlayer accept a new one.
        var owner = identity.connectionToClient;
        if (owner != null)
        {
            owner.ownedSet.Remove(identity);
            if (owner.identity == identity) owner.identity = null;
        }
        identity.Server = null;
    }

    public void DestroyOwnedBy(NetworkConnectionToClient conn)
    {
        // Needs a copy, since Unspawn removes each object from this same set.
        foreach (var identity in conn.ownedSet.ToArray())
        {
            Unspawn(identity);
            server.Runtime.Destroy(identity.gameObject);
        }
        conn.identity = null;
        conn.ownedSet.Clear();
        conn.visible.Clear();
    }

    public void DestroyAll()
    {
        foreach (var identity in order.ToArray())
        {
            Unspawn(identity);
            server.Runtime.Destroy(identity.gameObject);
        }
        changed.Forget();
        // Numbering may start over only because the loop above has emptied the table; otherwise
        // new objects could take ids still in use.
        nextNetId = 1;
    }

    public bool AddPlayer(NetworkConnectionToClient conn, GameObject player)
    {
        if (conn.identity != null)
        {
            Log.Warn($"net: {conn} already has a player object; '{player.name}' not added");
            return false;
        }
        var identity = player.GetComponent<NetworkIdentity>() ?? player.AddComponent<NetworkIdentity>();
        // Set before the object is shown, because SendSpawn compares against it to set the player
        // bit. The connection is then made ready before Spawn, which tells only ready connections.
        conn.identity = identity;
        server.RaiseAddingPlayer(conn, identity);
        server.SetClientReady(conn);
        if (identity.Server == null) Spawn(player, conn);
        else GiveTo(conn, identity, true);
        return true;
    }

    public bool ReplacePlayer(NetworkConnectionToClient conn, GameObject player, bool keepOldOwned)
    {
        var old = conn.identity;
        var identity = player.GetComponent<NetworkIdentity>() ?? player.AddComponent<NetworkIdentity>();
        if (old == identity) return true;
        conn.identity = identity;
        server.RaiseAddingPlayer(conn, identity);
        if (identity.Server == null) Spawn(player, conn);
        else GiveTo(conn, identity, true);
        // The old player object stays spawned. The client is told that it is no longer the player,
        // with flags 1 if it keeps ownership and 0 if not.
        if (old != null && old.Server == server)
        {
            if (!keepOldOwned)
            {
                old.connectionToClient = null;
                conn.ownedSet.Remove(old);
            }
            SendOwner(conn, old, keepOldOwned, false);
        }
        return true;
    }

    /// <summary>
    /// Changes the owner of an object already spawned. A different previous owner is told first
    /// that it lost the object, then the new one that it has it.
    /// </summary>
    private void GiveTo(NetworkConnectionToClient conn, NetworkIdentity identity, bool isPlayer)
    {
        var previous = identity.connectionToClient;
        if (previous != null && previous != conn)
        {
            previous.ownedSet.Remove(identity);
            SendOwner(previous, identity, false, false);
        }
        identity.connectionToClient = conn;
        conn.ownedSet.Add(identity);
        SendOwner(conn, identity, true, isPlayer);
    }

    private static void SendOwner(NetworkConnectionToClient conn, NetworkIdentity identity, bool owned, bool player)
    {
        // A connection that has not been shown the object needs no message: SendSpawn works out
        // the flags from the current owner and player when it shows it.
        if (!conn.visible.Contains(identity.netId)) return;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Owner);
        w.WriteUInt(identity.netId);
        w.WriteByte((byte)((owned ? 1 : 0) | (player ? 2 : 0)));
        conn.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
    }

    /// <summary>
    /// Reads netId, behaviour index and method hash, and leaves the arguments in the reader for
    /// Invoke. An index or hash that matches nothing is a protocol error and throws, while a wrong
    /// owner or a refused argument goes to server.Refuse.
    /// </summary>
    public void HandleCommand(NetworkConnectionToClient conn, NetReader r)
    {
        var netId = r.ReadUInt();
        var index = r.ReadByte();
        var hash = r.ReadInt();
        // An object destroyed a moment ago is normal; its late commands are dropped quietly.
        if (!spawned.TryGetValue(netId, out var identity)) return;
        var b = identity.GetBehaviour(index) ?? throw new NetProtocolException($"command for behaviour {index} of {identity}, which has {identity.NetworkBehaviours.Count}");
        // Looks in the behaviour's runtime type. The kind check keeps a client from running
        // another kind of remote call by sending its hash.
        var call = RemoteCalls.Find(b.GetType(), hash);
        if (call == null || call.kind != RemoteCallKind.Command)
            throw new NetProtocolException($"no command with hash {hash:x8} on {b.GetType().Name}");
        if (identity.connectionToClient != conn)
        {
            server.Refuse(conn, $"command {call.name} on {identity}, which it does not own");
            return;
        }
        try
        {
            call.Invoke(b, r);
        }
        catch (CallRefusedException e)
        {
            server.Refuse(conn, $"command {call.name} on {identity} with {e.Message}");
        }
    }

    public void HandleTransform(NetworkConnectionToClient conn, NetReader r)
    {
        var netId = r.ReadVarUInt32("netId");
        var index = r.ReadByte();
        if (!spawned.TryGetValue(netId, out var identity)) return;
        if (identity.GetBehaviour(index) is not NetworkTransform nt)
            throw new NetProtocolException($"position snapshot for behaviour {index} of {identity}, which is not a synchronised transform");
        // Both must hold: the transform takes its pose from the client, and this connection owns
        // the object. Owning an object whose pose the host sends is not enough.
        if (nt.syncDirection != SyncDirection.ClientToServer || identity.connectionToClient != conn)
        {
            server.Refuse(conn, $"position of {identity}, which it does not move");
            return;
        }
        nt.ReceiveFromOwner(r, conn);
    }
}
