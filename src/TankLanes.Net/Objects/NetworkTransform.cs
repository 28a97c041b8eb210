using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Objects;

/// <summary>
/// Position sync of a networked object. Poses travel quantised (<see cref="QuantisedPose"/>). The host
/// looks at the objects it moves every <see cref="sendInterval"/> seconds and, when the quantised pose
/// changed, sends the difference with the object's state in the next step (reliable and ordered, so a
/// delta always has its base; an object at rest sends nothing). An owning client with
/// <see cref="SyncDirection.ClientToServer"/> sends whole poses to the host on the unreliable channel; the
/// host draws them and passes them on in its steps. Other peers draw the object
/// <see cref="interpolationDelay"/> seconds behind, stamped with the host's time of the step.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    /// <summary>An owner's resting object is still sent every this many send intervals (so a lost last pose is made good).</summary>
    private const int RestResendIntervals = 10;

    private readonly SnapshotBuffer buffer = new();
    private double lastSend = double.NegativeInfinity;
    /// <summary>The pose as it travels: on the host the one it sends (or has sent), elsewhere the newest received.</summary>
    private QuantisedPose wire;
    /// <summary>On the host: the pose every peer that has the object holds (the base of the next delta).</summary>
    private QuantisedPose held;
    /// <summary>On an owning client: the pose it last sent the host.</summary>
    private QuantisedPose ownerSent;
    private bool ownerSentOnce;
    private bool stampPending;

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
    /// <summary>Seconds between looks at the pose; the network settings' value unless set.</summary>
    public float sendInterval { get; set; } = -1f;
    /// <summary>Seconds behind the newest snapshot the object is drawn; the network settings' value unless set.</summary>
    public float interpolationDelay { get; set; } = -1f;

    public SnapshotBuffer Buffer => buffer;

    /// <summary>The pose as it travels (the one hashed): see <see cref="wire"/>.</summary>
    internal QuantisedPose WirePose
    {
        get => wire;
        set => wire = value;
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

    public override void OnStartServer()
    {
        if (QuantisedPose.TryFrom(transform.position, transform.rotation, out var q)) wire = q;
        held = wire;
    }

    protected override void Update()
    {
        var id = netIdentity;
        if (id.netId == 0 || (!id.isServer && !id.isClient)) return;
        if (HasAuthority)
        {
            if (id.isServer)
            {
                // A host without remote peers (a solo battle) has nobody to send to: the object sits out the
                // frames until a peer connects (the host wakes it then and takes its pose at once).
                if (!id.Server!.HasRemoteConnections)
                {
                    SkipUpdates(true);
                    return;
                }
                if (Due()) Capture();
            }
            else SendOwnerPoseIfDue();
        }
        else
        {
            var pose = buffer.Sample(Time.unscaledDeltaTime, Delay);
            if (pose == null) return;
            transform.position = pose.Value.position;
            transform.rotation = pose.Value.rotation;
        }
    }

    private bool Due()
    {
        var now = (double)Time.unscaledTime;
        if (now - lastSend < Interval - 1e-6) return false;
        lastSend = double.IsNegativeInfinity(lastSend) ? now : Math.Max(lastSend + Interval, now - Interval);
        return true;
    }

    /// <summary>On the host: takes the object's pose as the one to send; a changed pose goes out with the next step.</summary>
    private void Capture()
    {
        if (!QuantisedPose.TryFrom(transform.position, transform.rotation, out var q) || q == wire) return;
        wire = q;
        SetDirty();
    }

    private void SendOwnerPoseIfDue()
    {
        var now = (double)Time.unscaledTime;
        if (now - lastSend < Interval - 1e-6) return;
        if (!QuantisedPose.TryFrom(transform.position, transform.rotation, out var q)) return;
        if (ownerSentOnce && q == ownerSent && now - lastSend < Interval * RestResendIntervals) return;
        lastSend = double.IsNegativeInfinity(lastSend) ? now : Math.Max(lastSend + Interval, now - Interval);
        ownerSent = q;
        ownerSentOnce = true;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Transform);
        w.WriteVarUInt(netId);
        w.WriteByte((byte)ComponentIndex);
        w.WriteDouble(now);
        q.WriteFull(w);
        netIdentity.Client?.connection?.SendMessage(w.Span, Channel.Unreliable);
        NetWriterPool.Return(w);
    }

    protected override void OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState) wire.WriteFull(writer);
        else wire.WriteDelta(writer, held);
    }

    internal override void OnUpdateSent() => held = wire;

    protected override void OnDeserialize(NetReader reader, bool initialState)
    {
        if (initialState)
        {
            wire = QuantisedPose.ReadFull(reader);
            return;
        }
        wire = wire.ReadDelta(reader);
        // The peer that moves the object keeps the host's copy only as the base of later deltas.
        if (HasAuthority || stampPending) return;
        stampPending = true;
        netIdentity.Client?.QueuePoseStamp(this);
    }

    /// <summary>On a client, at the end of a step: the pose received in it becomes a snapshot at the host's time of the step.</summary>
    internal void Stamp(double hostTime)
    {
        stampPending = false;
        buffer.Add(new TransformSnapshot(hostTime, wire.Position, wire.Rotation), Delay);
    }

    /// <summary>On the host: a pose from the owning client (already checked), drawn here and passed on with the next step.</summary>
    internal void ReceiveFromOwner(NetReader r, NetworkConnectionToClient owner)
    {
        var time = r.ReadDouble();
        var q = QuantisedPose.ReadFull(r);
        r.ExpectEnd("position snapshot");
        if (!double.IsFinite(time))
        {
            netIdentity.Server!.Refuse(owner, $"position snapshot of {netIdentity} with a time that is not finite");
            return;
        }
        if (ownerBound is { } bound)
        {
            var pos = q.Position;
            var server = netIdentity.Server!;
            switch (bound.Check(ref pos, time, server.Now, out var distance, out var allowed))
            {
                case OwnerPoseBound.Verdict.Dropped or OwnerPoseBound.Verdict.Stale:
                    return;
                case OwnerPoseBound.Verdict.Clamped:
                    server.Refuse(owner, $"position of {netIdentity} {distance:F1} from the last one where {allowed:F1} is reachable (held at the reachable point)");
                    if (!QuantisedPose.TryFrom(pos, q.Rotation, out q)) return;
                    break;
            }
        }
        buffer.Add(new TransformSnapshot(time, q.Position, q.Rotation), Delay);
        if (q == wire) return;
        wire = q;
        SetDirty();
    }

    /// <summary>Takes part in the frames again (a peer connected to the host, or the host stopped).</summary>
    internal void Wake()
    {
        SkipUpdates(false);
        var id = boundIdentity;
        if (id?.Server != null && HasAuthority) Capture();
    }

    public override void OnStopServer()
    {
        if (ownerBound is { accepted: > 0 } b)
            Log.Info($"net: poses of {netIdentity}: {b.accepted} taken, {b.clamped} clamped, {b.droppedAfterMove} dropped after a host move, deepest lag {b.largestLagUsed:F2} s of {b.lagMargin:F2} s");
        Wake();
    }

    /// <summary>
    /// On the host: bounds the poses the owner sends by what the object can travel (null: every pose is
    /// taken). Setting it starts the bound at the object's present place.
    /// </summary>
    public OwnerPoseBound? ownerBound
    {
        get => bound;
        set
        {
            bound = value;
            bound?.MovedByHost(transform.position, boundIdentity?.Server?.Now ?? 0, grace: false);
        }
    }

    private OwnerPoseBound? bound;

    /// <summary>On the host: the owner has been told to go to <paramref name="position"/>; its poses from before are not held against it.</summary>
    public void ExpectOwnerAt(Vector3 position)
    {
        if (bound != null && boundIdentity?.Server is { } server) bound.MovedByHost(position, server.Now);
    }

    /// <summary>On the host: the least distance from <paramref name="point"/> to where the owner's poses put the object in the last <paramref name="seconds"/> (from the drawn place without a bound).</summary>
    public float DistanceToRecent(Vector3 point, float seconds)
    {
        if (bound is { hasPosition: true } b && boundIdentity?.Server is { } server) return b.DistanceToRecent(point, server.Now - seconds);
        var d = point - transform.position;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y);
    }

    /// <summary>Where the host believes the object is: the owner's last accepted pose, else the drawn one.</summary>
    public Vector3 believedPosition => bound is { hasPosition: true } b ? b.position : transform.position;

    /// <summary>Places the object at once on this peer (drawn peers follow through their snapshots).</summary>
    public void Teleport(Vector3 position)
    {
        transform.position = position;
        lastSend = double.NegativeInfinity;
        ExpectOwnerAt(position);
    }
}
