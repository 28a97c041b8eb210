using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// Base of every networked behaviour of the game. A subclass declares its replicated fields in its
/// constructor with <see cref="DeclareSyncVars"/> (one call per class of the chain, base classes first,
/// so the fields take dirty bits 1, 2, 4, ... in wire order) and its replicated lists with
/// <see cref="DeclareSyncObjects"/>. Its commands and calls are registered once per class with
/// <see cref="RemoteCalls"/>. Wire form of its state (WireFormat.md):
/// initial state = every field in order, then every list's content, then <see cref="OnSerialize"/>(true);
/// update = per declaring class the 64-bit dirty mask and the fields of that class whose bits are set,
/// then (when it has lists) a 64-bit mask of changed lists and their operations, then <see cref="OnSerialize"/>(false).
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private readonly List<SyncField> fields = new();
    private readonly List<int> levelStarts = new();
    private readonly List<SyncObject> syncObjects = new();
    private NetworkIdentity? identity;
    private ulong fieldDirty;
    private ulong objectDirty;
    private bool customDirty;

    /// <summary>The identity of this object (added to the object when it has none).</summary>
    public NetworkIdentity netIdentity
    {
        get
        {
            if (identity != null) return identity;
            identity = GetComponent<NetworkIdentity>() ?? gameObject.AddComponent<NetworkIdentity>();
            return identity;
        }
    }

    public uint netId => netIdentity.netId;
    public bool isServer => netIdentity.isServer;
    public bool isClient => netIdentity.isClient;
    public bool isLocalPlayer => netIdentity.isLocalPlayer;
    public bool isOwned => netIdentity.isOwned;
    public bool isServerOnly => netIdentity.isServerOnly;
    public bool isClientOnly => netIdentity.isClientOnly;
    /// <summary>On the host: the connection that owns this object, or null.</summary>
    public NetworkConnectionToClient? connectionToClient => netIdentity.connectionToClient;
    public NetworkConnectionToServer? connectionToServer => netIdentity.connectionToServer;

    /// <summary>Position of this behaviour among the object's networked behaviours.</summary>
    public int ComponentIndex { get; internal set; }

    /// <summary>The field dirty mask as it stands (what the next update will carry).</summary>
    public ulong syncVarDirtyBits => fieldDirty;

    internal void BindIdentity(NetworkIdentity id) => identity = id;

    /// <summary>The identity once the object has been spawned or received (no lookup, no side effect).</summary>
    protected NetworkIdentity? boundIdentity => identity;

    /// <summary>Settings of the client that receives this object's state (null on the host and before it arrives).</summary>
    internal NetSettings? ReceivingSettings => identity != null && identity.isClientOnly ? identity.Client?.Settings : null;

    /// <summary>True on a client-only peer, whose copy follows the host and records nothing.</summary>
    internal bool IsReplica => identity != null && identity.isClientOnly;

    /// <summary>Declares this class's replicated fields, in wire order. Call once per class, from its constructor.</summary>
    protected void DeclareSyncVars(params SyncField[] declared)
    {
        levelStarts.Add(fields.Count);
        foreach (var f in declared)
        {
            if (fields.Count >= 64) throw new InvalidOperationException($"{GetType().Name} declares more than 64 replicated fields");
            f.Bind(this, 1UL << fields.Count);
            fields.Add(f);
        }
    }

    /// <summary>Declares replicated collections (lists), in wire order.</summary>
    protected void DeclareSyncObjects(params SyncObject[] declared)
    {
        foreach (var o in declared)
        {
            if (syncObjects.Count >= 64) throw new InvalidOperationException($"{GetType().Name} declares more than 64 replicated collections");
            o.Bind(this, 1UL << syncObjects.Count);
            syncObjects.Add(o);
        }
    }

    public IReadOnlyList<SyncField> SyncFields => fields;

    internal void MarkSyncVarDirty(ulong bit)
    {
        fieldDirty |= bit;
        identity?.NoteChanged();
    }

    internal void MarkSyncObjectDirty(ulong bit)
    {
        objectDirty |= bit;
        identity?.NoteChanged();
    }

    /// <summary>Asks for an update of what <see cref="OnSerialize"/> writes.</summary>
    protected void SetDirty()
    {
        customDirty = true;
        identity?.NoteChanged();
    }

    internal bool IsDirty => fieldDirty != 0 || objectDirty != 0 || customDirty;

    internal void ClearDirty()
    {
        fieldDirty = 0;
        objectDirty = 0;
        customDirty = false;
        foreach (var o in syncObjects) o.ClearChanges();
        OnUpdateSent();
    }

    internal void SerializeInitial(NetWriter w)
    {
        foreach (var f in fields) f.Write(w);
        foreach (var o in syncObjects) o.WriteFull(w);
        OnSerialize(w, true);
    }

    internal void SerializeDelta(NetWriter w)
    {
        for (var level = 0; level < levelStarts.Count; level++)
        {
            w.WriteVarUInt(fieldDirty);
            var end = level + 1 < levelStarts.Count ? levelStarts[level + 1] : fields.Count;
            for (var i = levelStarts[level]; i < end; i++)
                if ((fieldDirty & fields[i].dirtyBit) != 0) fields[i].Write(w);
        }
        if (syncObjects.Count > 0)
        {
            w.WriteVarUInt(objectDirty);
            foreach (var o in syncObjects)
                if ((objectDirty & o.Bit) != 0) o.WriteChanges(w);
        }
        OnSerialize(w, false);
    }

    internal void DeserializeInitial(NetReader r)
    {
        foreach (var f in fields) f.Read(r);
        foreach (var o in syncObjects) o.ReadFull(r);
        OnDeserialize(r, true);
    }

    internal void DeserializeDelta(NetReader r)
    {
        var known = fields.Count == 64 ? ulong.MaxValue : (1UL << fields.Count) - 1;
        for (var level = 0; level < levelStarts.Count; level++)
        {
            var mask = r.ReadVarUInt();
            if ((mask & ~known) != 0) throw new NetProtocolException($"dirty mask {mask:x} names fields {GetType().Name} does not have");
            var end = level + 1 < levelStarts.Count ? levelStarts[level + 1] : fields.Count;
            for (var i = levelStarts[level]; i < end; i++)
                if ((mask & fields[i].dirtyBit) != 0) fields[i].Read(r);
        }
        if (syncObjects.Count > 0)
        {
            var knownObjects = syncObjects.Count == 64 ? ulong.MaxValue : (1UL << syncObjects.Count) - 1;
            var mask = r.ReadVarUInt();
            if ((mask & ~knownObjects) != 0) throw new NetProtocolException($"list mask {mask:x} names lists {GetType().Name} does not have");
            foreach (var o in syncObjects)
                if ((mask & o.Bit) != 0) o.ReadChanges(r);
        }
        OnDeserialize(r, false);
    }

    /// <summary>
    /// On the host, from inside a command: refuses what the command asked (an argument out of range, an
    /// unknown name). Logged with its sender and counted towards the sender's refusal limit. Put a peer's
    /// text in <paramref name="what"/> only through <see cref="PeerText.Clip"/>.
    /// </summary>
    protected void RefuseCommand(string what)
    {
        var conn = identity?.connectionToClient;
        var server = identity?.Server;
        if (server != null && conn != null) server.Refuse(conn, what);
        else Log.Warn($"net: refused {what}");
    }

    /// <summary>After an update has gone out (or nobody needed it): what the peers now hold is the current state.</summary>
    internal virtual void OnUpdateSent() { }

    /// <summary>Writes extra state after the fields and lists (initial state or update).</summary>
    protected virtual void OnSerialize(NetWriter writer, bool initialState) { }

    /// <summary>Reads exactly what <see cref="OnSerialize"/> wrote.</summary>
    protected virtual void OnDeserialize(NetReader reader, bool initialState) { }

    /// <summary>On the host, when the object has been spawned.</summary>
    public virtual void OnStartServer() { }
    public virtual void OnStopServer() { }
    /// <summary>On every client (the host's own included), when the object has arrived.</summary>
    public virtual void OnStartClient() { }
    public virtual void OnStopClient() { }
    /// <summary>On the device whose player object this is.</summary>
    public virtual void OnStartLocalPlayer() { }
    public virtual void OnStopLocalPlayer() { }
    /// <summary>On the device that owns this object.</summary>
    public virtual void OnStartAuthority() { }
    public virtual void OnStopAuthority() { }
}
