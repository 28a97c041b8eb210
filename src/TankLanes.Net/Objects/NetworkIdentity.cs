using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;

namespace TankLanes.Net.Objects;

/// <summary>
/// Makes a scene object networked: its id (<see cref="netId"/>, the same on every peer), the template
/// it is spawned from (<see cref="assetPath"/>), its owner and the role flags of this peer. Its
/// networked behaviours are the object's <see cref="NetworkBehaviour"/> components, in the order
/// they were added (at most 64).
/// </summary>
public sealed class NetworkIdentity : Component
{
    private NetworkBehaviour[] behaviours = Array.Empty<NetworkBehaviour>();

    /// <summary>The object's network id; 0 while it is not spawned.</summary>
    public uint netId { get; internal set; }

    /// <summary>Resource path of the template every peer builds the object from.</summary>
    public string? assetPath { get; set; }
    /// <summary>On a client: what holding this object counts against the object cap.</summary>
    internal int spawnCost { get; set; } = 1;

    /// <summary>True on the host while the object is spawned there.</summary>
    public bool isServer => Server != null;
    /// <summary>True on every client (the host's own included) that has the object.</summary>
    public bool isClient { get; internal set; }
    /// <summary>True on the device whose player object this is.</summary>
    public bool isLocalPlayer { get; internal set; }
    /// <summary>True on the device that owns the object.</summary>
    public bool isOwned { get; internal set; }
    public bool isServerOnly => isServer && !isClient;
    public bool isClientOnly => isClient && !isServer;

    /// <summary>On the host: the owning connection, or null.</summary>
    public NetworkConnectionToClient? connectionToClient { get; internal set; }
    /// <summary>On a client: its connection to the host.</summary>
    public NetworkConnectionToServer? connectionToServer => isClient ? Client?.connection : null;

    internal NetworkServer? Server { get; set; }
    internal NetworkClient? Client { get; set; }
    internal bool ClientStarted { get; set; }

    public IReadOnlyList<NetworkBehaviour> NetworkBehaviours => behaviours;

    /// <summary>The networked behaviour at <paramref name="index"/>, or null.</summary>
    public NetworkBehaviour? GetBehaviour(int index) =>
        index >= 0 && index < behaviours.Length ? behaviours[index] : null;

    [ThreadStatic] private static List<NetworkBehaviour>? collecting;

    private static bool SameAs(NetworkBehaviour[] kept, List<NetworkBehaviour> now)
    {
        if (kept.Length != now.Count) return false;
        for (var i = 0; i < kept.Length; i++)
            if (!ReferenceEquals(kept[i], now[i])) return false;
        return true;
    }

    internal void CollectBehaviours()
    {
        // A pooled object is spawned again and again with the same behaviours: they are gathered in a
        // shared list, and the array it had is kept while they are the same.
        var list = collecting ??= new List<NetworkBehaviour>();
        list.Clear();
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is NetworkBehaviour b && !b.IsDestroyed) list.Add(b);
        if (list.Count > 64)
        {
            list.Clear();
            throw new InvalidOperationException($"'{gameObject.name}' has more than 64 networked behaviours");
        }
        if (!SameAs(behaviours, list)) behaviours = list.ToArray();
        list.Clear();
        for (var i = 0; i < behaviours.Length; i++)
        {
            behaviours[i].ComponentIndex = i;
            behaviours[i].BindIdentity(this);
        }
    }

    /// <summary>True while the object waits in its server's list of changed objects.</summary>
    internal bool QueuedAsChanged { get; set; }

    /// <summary>A behaviour has changed: a spawned object joins its server's list of changed objects (once).</summary>
    internal void NoteChanged()
    {
        if (QueuedAsChanged || Server == null) return;
        QueuedAsChanged = true;
        Server.Objects.QueueChanged(this);
    }

    internal bool AnyDirty()
    {
        foreach (var b in behaviours)
            if (b.IsDirty) return true;
        return false;
    }

    internal void ClearDirty()
    {
        foreach (var b in behaviours) b.ClearDirty();
    }

    internal void ForEach(Action<NetworkBehaviour> action, string what)
    {
        foreach (var b in behaviours)
        {
            try { action(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{gameObject.name}' failed: {e}"); }
        }
    }

    protected override void OnDestroy()
    {
        Server?.OnIdentityDestroyed(this);
        Client?.OnIdentityDestroyed(this);
    }

    public override string ToString() => $"'{gameObject.name}' (netId {netId})";
}
