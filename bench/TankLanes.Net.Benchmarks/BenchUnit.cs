using System.Numerics;
using TankLanes.Net.Objects;

namespace TankLanes.Net.Benchmarks;

/// <summary>A unit-like object for the benchmarks: ten fields like a tank's; on the host two of them and its position change at every fixed step (50 Hz).</summary>
public sealed class BenchUnit : NetworkBehaviour
{
    public readonly SyncVar<string?> id = new("T-34");
    public readonly SyncVar<bool> isEnemy = new(false);
    public readonly SyncVar<int> bulletType = new(1);
    public readonly SyncVar<int> category = new(1);
    public readonly SyncVar<int> hullIndex = new(0);
    public readonly SyncVar<int> turretIdx = new(0);
    public readonly SyncVar<int> curHp = new(1000);
    public readonly SyncVar<bool> isHide = new(false);
    public readonly SyncVar<bool> isPalsy = new(false);
    public readonly SyncVar<bool> isTurretPalsy = new(false);
    private int step;

    public BenchUnit()
    {
        DeclareSyncVars(id, isEnemy, bulletType, category, hullIndex, turretIdx, curHp, isHide, isPalsy, isTurretPalsy);
    }

    /// <summary>Phase so the objects do not all move alike.</summary>
    public int phase { get; set; }

    protected override void FixedUpdate()
    {
        if (!isServer) return;
        step++;
        var t = (step + phase * 7) * 0.02f;
        hullIndex.Value = step % 36;
        turretIdx.Value = (step * 7) % 36;
        transform.position = new Vector3(20 + 15 * MathF.Cos(t * 0.3f + phase), 20 + 15 * MathF.Sin(t * 0.3f + phase), 0);
    }
}
