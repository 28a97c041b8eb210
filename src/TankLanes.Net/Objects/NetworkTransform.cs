using System.Numerics;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Objects;

/// <summary>
/// Position sync of a networked object on the unreliable channel. The peer with authority (the host,
/// or with <see cref="SyncDirection.ClientToServer"/> the owning client) sends snapshots every
/// <see cref="sendInterval"/> seconds while the object moves and now and then while it rests; the other
/// peers draw it interpolated <see cref="interpolationDelay"/> seconds behind. Snapshots of an owner
/// go to the host, which checks the sender and passes them on to the other clients.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    /// <summary>A resting object is still sent every this many send intervals (so a lost last snapshot is made good).</summary>
    private const int RestResendIntervals = 10;

    private readonly SnapshotBuffer buffer = new();
    private double lastSend = double.NegativeInfinity;
    private Vector3 sentPosition;
    private Quaternion sentRotation;
    private bool sentOnce;

    public SyncDirection syncDirection
    {
        get => direction;
        set
        {
            direction = value;
            Wake();
        }
    }

    private SyncDirection direction = SyncDirection.ServerToClient;
    /// <summary>Seconds between snapshots; the network settings' value unless set.</summary>
    public float sendInterval { get; set; } = -1f;
    /// <summary>Seconds behind the newest snapshot the object is drawn; the network settings' value unless set.</summary>
    public float interpolationDelay { get; set; } = -1f;
    /// <summary>Moves below this distance (world units) count as resting.</summary>
    public float positionThreshold { get; set; } = 0.0005f;

    public SnapshotBuffer Buffer => buffer;

    /// <summary>
    /// The pose as it travels: on the peer that moves the object the one it last sent, elsewhere the newest
    /// one received; the object's own pose until either happened (the spawn message placed it there).
    /// </summary>
    internal (Vector3 position, Quaternion rotation) WirePose
    {
        get
        {
            if (HasAuthority) return sentOnce ? (sentPosition, sentRotation) : (transform.position, transform.rotation);
            var latest = buffer.Latest;
            return latest is { } s ? (s.position, s.rotation) : (transform.position, transform.rotation);
        }
    }

    private NetSettings? Settings => netIdentity.Server?.Settings ?? netIdentity.Client?.Settings;
    private float Interval => sendInterval >= 0 ? sendInterval : Settings?.TransformSendInterval ?? 0.05f;
    private float Delay => interpolationDelay >= 0 ? interpolationDelay : Settings?.InterpolationDelay ?? 0.1f;

    /// <summary>True on the peer that moves the object.</summary>
    public bool HasAuthority
    {
        get
        {
            var id = netIdentity;
            if (syncDirection == SyncDirection.ServerToClient || id.connectionToClient == null && id.isServer) return id.isServer;
            if (id.isServer) return id.connectionToClient!.isLocal;
            return id.isOwned;
        }
    }

    protected override void Update()
    {
        var id = netIdentity;
        if (id.netId == 0 || (!id.isServer && !id.isClient)) return;
        if (HasAuthority)
        {
            // A host without remote peers (a solo battle) has nobody to send to: the object sits out the
            // frames until a peer connects (the host wakes it then; the peer gets the object's place with
            // its spawn message and snapshots from then on).
            if (id.isServer && !id.Server!.HasRemoteConnections)
            {
                SkipUpdates(true);
                return;
            }
            SendIfDue();
        }
        else
        {
            var pose = buffer.Sample(Time.unscaledDeltaTime, Delay);
            if (pose == null) return;
            transform.position = pose.Value.position;
            transform.rotation = pose.Value.rotation;
        }
    }

    private void SendIfDue()
    {
        var id = netIdentity;
        var now = (double)Time.unscaledTime;
        if (now - lastSend < Interval - 1e-6) return;
        var pos = transform.position;
        var rot = transform.rotation;
        var moved = !sentOnce || Vector3.DistanceSquared(pos, sentPosition) > positionThreshold * positionThreshold
                    || Quaternion.Dot(rot, sentRotation) < 0.999999f;
        if (!moved && now - lastSend < Interval * RestResendIntervals) return;
        lastSend = double.IsNegativeInfinity(lastSend) ? now : Math.Max(lastSend + Interval, now - Interval);
        sentPosition = pos;
        sentRotation = rot;
        sentOnce = true;
        // A host alone (a solo battle) has nobody to send to: the snapshot is not built.
        if (id.isServer && !id.Server!.HasObservers(id, includeLocal: false)) return;
        var w = Begin(now, pos, rot);
        if (id.isServer) id.Server!.SendToObservers(id, w.Span, Channel.Unreliable, includeLocal: false);
        else id.Client?.connection?.SendMessage(w.Span, Channel.Unreliable);
        NetWriterPool.Return(w);
    }

    private NetWriter Begin(double time, Vector3 pos, Quaternion rot)
    {
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Transform);
        w.WriteUInt(netId);
        w.WriteByte((byte)ComponentIndex);
        w.WriteDouble(time);
        w.WriteVector3(pos);
        w.WriteQuaternion(rot);
        return w;
    }

    private static TransformSnapshot Read(NetReader r)
    {
        var s = new TransformSnapshot(r.ReadDouble(), r.ReadVector3(), r.ReadQuaternion());
        r.ExpectEnd("position snapshot");
        return s;
    }

    /// <summary>On the host: a snapshot from the owning client (already checked), drawn here and passed on.</summary>
    internal void ReceiveFromOwner(NetReader r, NetworkConnectionToClient owner)
    {
        var s = Read(r);
        if (!double.IsFinite(s.time) || !CallArguments.IsFinite(s.position) || !CallArguments.IsFinite(s.rotation))
        {
            netIdentity.Server!.Refuse(owner, $"position snapshot of {netIdentity} that is not finite");
            return;
        }
        buffer.Add(s, Delay);
        var w = Begin(s.time, s.position, s.rotation);
        netIdentity.Server!.SendToObservers(netIdentity, w.Span, Channel.Unreliable, includeLocal: false, except: owner);
        NetWriterPool.Return(w);
    }

    /// <summary>On a client: a snapshot from the host (ignored by the peer that moves the object itself).</summary>
    internal void ReceiveFromServer(NetReader r)
    {
        var s = Read(r);
        if (HasAuthority) return;
        buffer.Add(s, Delay);
    }

    /// <summary>Takes part in the frames again (a peer connected to the host, or the host stopped).</summary>
    internal void Wake() => SkipUpdates(false);

    public override void OnStopServer() => Wake();

    /// <summary>Places the object at once on this peer (drawn peers follow through their snapshots).</summary>
    public void Teleport(Vector3 position)
    {
        transform.position = position;
        lastSend = double.NegativeInfinity;
    }
}
