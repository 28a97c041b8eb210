using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Report;
using TankLanes.Net.Core;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// A unit's special weapons on the host: the mines it lays, the rockets it launches and the artillery
/// barrages it calls. Each is made from its template, set up for the unit and spawned on every peer.
/// What the owner of a player's tank may ask for is checked before these run (<see cref="TankOwnerRules"/>).
/// </summary>
public sealed class TankSpecialWeapons
{
    public const string MineTemplate = "prefab/Mine";
    public const string RocketTemplate = "prefab/Rocket";

    /// <summary>Height above the unit's position at which a rocket leaves.</summary>
    public const float RocketLift = 0.3f;
    /// <summary>How far ahead along the gun a rocket without a target flies.</summary>
    public const float RocketReach = 8f;
    /// <summary>Balls in one barrage, the seconds between them (the first after as long), their scatter each way.</summary>
    public const int BarrageBalls = 12;
    public const float BarrageInterval = 0.2f;
    public const float BarrageSpread = 3f;
    /// <summary>How far back towards the caller each ball starts from its landing point.</summary>
    public const float BarrageBackOff = 10f;
    /// <summary>Damage per ball per level of the calling unit.</summary>
    public const int BarrageDamagePerLevel = 40;

    /// <summary>How far from its tank a remote player may lay a mine (the farthest laying spot is well inside).</summary>
    public const float MaxMineDistance = 2f;
    private readonly Tank unit;
    private readonly TankWeapons weapons;

    public TankSpecialWeapons(Tank unit, TankWeapons weapons)
    {
        this.unit = unit;
        this.weapons = weapons;
    }

    /// <summary>Host: lays a mine of this unit's side at <paramref name="pos"/>.</summary>
    public void GenerateMine(Vector3 pos)
    {
        var host = Host("GenerateMine");
        if (host == null) return;
        var go = ShellPool.Of(unit.runtime).Take(MineTemplate, pos, 0f) ?? host.InstantiateTemplate(MineTemplate, pos);
        var mine = go?.GetComponent<Mine>();
        if (go == null || mine == null) { Discard(go, MineTemplate); return; }
        mine.Init(unit);
        host.Spawn(go);
        BattleTally.Of(unit.runtime).MineLaid();
    }

    /// <summary>Host: launches a rocket at <paramref name="target"/>, or without one straight ahead along the gun.</summary>
    public void GenerateRocket(Tank? target)
    {
        var host = Host("GenerateRocket");
        if (host == null) return;
        if (target is { IsAlive: false }) target = null;
        var p = unit.transform.position;
        var from = p + new Vector3(0, RocketLift, 0);
        var go = ShellPool.Of(unit.runtime).Take(RocketTemplate, from, 0f) ?? host.InstantiateTemplate(RocketTemplate, from);
        var rocket = go?.GetComponent<Rocket>();
        if (go == null || rocket == null) { Discard(go, RocketTemplate); return; }
        if (target != null) rocket.Init(unit, target);
        else rocket.Init(unit, p + RocketReach * (unit.turret?.dir ?? unit.dir));
        host.Spawn(go);
        BattleTally.Of(unit.runtime).RocketFired();
    }

    /// <summary>
    /// Host: twelve artillery balls fall around <paramref name="targetPos"/>, one every 0.2 s. The barrage
    /// belongs to the battle, not to the unit: it runs to the end when the caller dies meanwhile.
    /// </summary>
    public void ArtillerySupport(Vector3 targetPos)
    {
        var host = Host("ArtillerySupport");
        if (host == null) return;
        var toUnit = unit.transform.position - targetPos;
        var len = toUnit.Length();
        var disVec = len > 0 ? toUnit / len * BarrageBackOff : Vector3.Zero;
        var damage = unit.level * BarrageDamagePerLevel;
        var rt = unit.runtime;
        // Tied to the battle's shell parent, so a barrage ends with the battle scene and never with its caller.
        var battle = rt.Find("bulletNode");
        rt.Tweens.Repeat(BarrageInterval, BarrageBalls, () => DropBall(targetPos, disVec, damage), battle);
        BattleTally.Of(rt).BarrageCalled();
        Log.Info($"{unit.name} calls artillery on ({targetPos.X:F1}, {targetPos.Y:F1}): {BarrageBalls} balls of {damage}");
    }

    private void DropBall(Vector3 targetPos, Vector3 disVec, float damage)
    {
        var host = weapons.Server();
        if (host == null) return;
        var random = unit.runtime.Random;
        var rx = random.Range(-BarrageSpread, BarrageSpread);
        var ry = random.Range(-BarrageSpread, BarrageSpread);
        var land = new Vector3(targetPos.X + rx, targetPos.Y + ry, 0);
        var start = new Vector3(land.X + disVec.X, land.Y + disVec.Y, disVec.Z);
        var go = host.InstantiateTemplate(TankWeapons.CannonBallTemplate, start);
        var ball = go?.GetComponent<CannonBall>();
        if (go == null || ball == null) { Discard(go, TankWeapons.CannonBallTemplate); return; }
        ball.Init(unit, start, land);
        ball.SetDropMode(true);
        ball.damage = damage;
        host.Spawn(go);
        BattleTally.Of(unit.runtime).ShellFired(ball.kind);
    }

    /// <summary>The running server when this peer is the host and the unit may use a weapon; null (and a warning off the host) otherwise.</summary>
    private NetworkServer? Host(string what)
    {
        if (!unit.isServer) { Log.Warn($"{what} on '{unit.name}' ignored: no server is active here"); return null; }
        if (unit.isDead) return null;
        return weapons.Server();
    }

    private void Discard(GameObject? go, string template)
    {
        if (go != null) unit.runtime.Destroy(go);
        Log.Error($"'{unit.name}': nothing could be made from '{template}'");
    }
}
