using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Data;
using TankLanes.Game.Report;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// Damage, death and revival of a unit: the host's <see cref="Hurt"/> with its spread and armour, the
/// order in which a unit dies (killer, controller, kill line, death call, silence), and what every peer
/// shows when a unit becomes a wreck or drives again.
/// </summary>
public sealed class TankCombat
{
    /// <summary>Seconds a soldier's wreck stays before it is removed on every peer.</summary>
    public const float SoldierWreckSeconds = 30f;
    /// <summary>Id of the repair buff, which any hit ends.</summary>
    public const int RepairBuffId = 2;

    private readonly Tank unit;

    public TankCombat(Tank unit)
    {
        this.unit = unit;
    }

    /// <summary>
    /// Host: deals <paramref name="value"/> spread by ±10 % less a fifth of the armour and answers that
    /// figure (also when nothing was deducted). A dead unit, or a peer without the server, answers 0.
    /// </summary>
    public float Hurt(float value, Tank? attacker, bool isMine)
    {
        if (!unit.isServer) { Log.Warn($"Hurt on '{unit.name}' ignored: no server is active here"); return 0; }
        if (unit.isDead) return 0;
        var spread = unit.runtime.Random.Range(-0.1f, 0.1f);
        var result = (1 + spread) * value - 0.2f * unit.armor;
        if (result > 0)
        {
            var newHp = unit.curHp - (int)MathF.Floor(result);
            if (newHp <= 0)
            {
                Die(attacker, isMine);
                newHp = 0;
            }
            unit.curHp = newHp;
            unit.hud?.SetHP(unit.HpRatio(newHp));
        }
        unit.RpcRemoveBuff(RepairBuffId);
        return result;
    }

    private void Die(Tank? attacker, bool isMine)
    {
        unit.isDead = true;
        unit.murderer = attacker;
        BattleTally.Of(unit.runtime).UnitDied(unit.category, unit.isEnemy);
        unit.gameObject.SendMessageUpwards("OnServerTankDead", unit);
        // The killer is read now: one that no longer exists leaves an empty name and identity 0.
        var killer = attacker is { IsAlive: true } ? attacker : null;
        unit.RpcDeath(KillMessage(killer?.name, unit.name, isMine), killer?.netId ?? 0u);
        unit.RpcPlaySound("dead", false);
        unit.ChangeState("State", true);
        unit.StopMove();
        unit.runtime.Tweens.Kill(unit.gameObject);
        // Scheduled after the unit's sequences are cancelled, or the removal would be cancelled with them.
        if (unit.category == Tank.CATEGORY_SOLDIER)
        {
            var go = unit.gameObject;
            unit.runtime.Tweens.DelayedCall(SoldierWreckSeconds, () =>
            {
                if (go.IsDestroyed) return;
                // The host keeps its fallen soldiers for the waves to come; elsewhere the wreck simply goes.
                if (SoldierPool.Takes(unit)) SoldierPool.Of(unit.runtime).Finish(unit);
                else unit.runtime.Destroy(go);
            }, unit);
        }
        var buffs = unit.buffList;
        for (var i = buffs.Count - 1; i >= 0; i--)
            if (i < buffs.Count) unit.RpcRemoveBuff(buffs[i].id);
    }

    /// <summary>The kill line: "attacker killed victim", names localized, with the mine text joined on without a space.</summary>
    public static string KillMessage(string? attackerName, string victimName, bool isMine)
    {
        var data = DataManager.instance;
        var text = data.GetLanguage(attackerName ?? "") + " " + data.GetLanguage("killed") + " " + data.GetLanguage(victimName);
        return isMine ? text + data.GetLanguage("by landmine") : text;
    }

    // ---- what every peer shows ----

    /// <summary>Every peer: the unit becomes a wreck and the battle controller hears of the death.</summary>
    public void OnRpcDeath(string infoStr, uint killerNetId)
    {
        unit.isDead = true;
        if (unit.isMobile)
        {
            UnitEffects.SetTrails(unit, false);
            unit.ShowBreakage(true);
        }
        else
        {
            ShowStructureWreck();
        }
        unit.turn = 0;
        unit.front = 0;
        unit.ShowExplosion("destroy", unit.transform.position + new Vector3(0, -0.1f, 0));
        UnitEffects.ShowScorch(unit);
        unit.hud?.gameObject.SetActive(false);
        var icon = unit.miniIcon;
        // A fallen tower keeps its place on the mini-map, which shows it with the grey marker.
        icon?.SetActive(unit.category == Tank.CATEGORY_TOWER);
        unit.gameObject.SendMessageUpwards("OnClientTankDead", new DeadthParam(unit, infoStr, killerNetId));
    }

    private void ShowStructureWreck()
    {
        var sprites = unit.sprites;
        if (sprites is { Length: > 72 })
        {
            if (unit.spriteR != null) unit.spriteR.sprite = sprites[72];
            var ghost = unit.transform.Find("ghost")?.gameObject.GetComponent<SpriteRenderer>();
            if (ghost != null) ghost.sprite = sprites[72];
        }
        var turret = unit.turret;
        turret?.gameObject.SetActive(false);
        var pivot = turret != null ? TankDirections.Tilt(turret.basePos) : Vector3.Zero;
        unit.ShowExplosion("destroy", unit.transform.position + pivot);
    }

    /// <summary>Every peer: the wreck drives again, every skill unselected.</summary>
    public void OnRpcRevive()
    {
        unit.isDead = false;
        UnitEffects.SetTrails(unit, true);
        unit.ShowSkillEffect("relife", 6, 1.6f);
        unit.ShowBreakage(false);
        unit.hud?.gameObject.SetActive(true);
        unit.miniIcon?.SetActive(true);
        foreach (var s in unit.skillList)
        {
            if (s == null) continue;
            s.isSelect = false;
            s.isTransition = false;
        }
    }
}
