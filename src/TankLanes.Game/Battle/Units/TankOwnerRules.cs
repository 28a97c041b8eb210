using System.Numerics;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Skills;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The host's one rule for what the owner of a player's tank may ask by command: each request is held
/// against what that tank may do now, on the host's clock. A buff only through a carried skill that gives
/// it and whose cycle (set-up and cool-down) has come round; hiding only through the hiding skill; the
/// tracks freed only when what locked them has let go; shots within the gun's reload budget, the special
/// shell only when the ammunition skill is ready; weapons near where the tank is believed to be. Every
/// refusal is counted on the owner's connection (too many drop it).
/// </summary>
public sealed class TankOwnerRules
{
    /// <summary>
    /// Seconds a skill's start may come early on the host's clock: commands travel reliably and in order, so
    /// one lost packet holds back all that follow it until it is sent again, and two starts made a cycle
    /// apart can arrive closer. Measured in the soak (nine bots, 10 % loss, 100 ms each way): at most 2.0 s.
    /// </summary>
    public const float LagAllowance = 3f;
    /// <summary>
    /// Seconds of gun time a run of shots may come early (the budget, a shot a reload, fills up to one reload
    /// and this much more). Measured in the soak: at most 4.0 s.
    /// </summary>
    public const float ShotLagAllowance = 6f;
    /// <summary>Seconds back that a weapon's place is measured from where the tank was (a command can wait that long behind a lost packet).</summary>
    public const float PlaceLagAllowance = 6f;
    /// <summary>Beyond its aim range, how far a barrage may land (the target moves while the call travels).</summary>
    public const float BarrageReachMargin = 3f;
    /// <summary>The farthest a barrage falls without a target, ahead of the gun.</summary>
    public const float BarrageAheadReach = 8f;
    /// <summary>Share over the tank's own top speed its poses may show (pushes by other units, a speed buff ending late).</summary>
    public const float SpeedTolerance = 1.25f;
    /// <summary>Seconds the highest recent top speed is kept (a speed buff ends on the host before the owner hears of it).</summary>
    public const float SpeedHold = 3f;

    /// <summary>The skill each buff an owner may ask for comes from; the others (stun, broken tracks, hidden) never come from an owner.</summary>
    private static readonly Dictionary<string, Type> BuffSkills = new(StringComparer.Ordinal)
    {
        [nameof(AdditionalArmorBuff)] = typeof(AdditionalArmorSkill),
        [nameof(FullSpeedBuff)] = typeof(FullSpeedSkill),
        [nameof(QuickReloadBuff)] = typeof(QuickReloadSkill),
        [nameof(RepairBuff)] = typeof(RepairSkill),
    };

    private readonly Tank unit;
    private readonly double[] lastUse = { double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity };
    private double shotCredit = double.PositiveInfinity;
    private double lastShot = double.NegativeInfinity;
    private float heldSpeed;
    private double heldSpeedUntil = double.NegativeInfinity;

    public TankOwnerRules(Tank unit)
    {
        this.unit = unit;
    }

    /// <summary>True while the owner's own siege lock holds the tracks (it asked for it through the cannon skill).</summary>
    public bool ownerCannonLock { get; private set; }

    /// <summary>The host's clock: its runtime's real seconds (not slowed or stopped with the game's time scale).</summary>
    private double Now => unit.runtime.Time.unscaledTimeAsDouble;

    private bool Refuse(string what)
    {
        unit.RefuseOwnerCommand(what);
        return false;
    }

    /// <summary>Slot of the carried skill of class <paramref name="skill"/>, or -1.</summary>
    private int SlotOf(Type skill)
    {
        var list = unit.skillList;
        for (var i = 0; i < list.Length; i++)
            if (list[i]?.GetType() == skill) return i;
        return -1;
    }

    /// <summary>
    /// The skill in <paramref name="slot"/> may start again: a whole cycle (its set-up and its cool-down)
    /// has passed on the host's clock since the last start it accepted. Accepting starts the next cycle.
    /// </summary>
    private bool TryStart(int slot, string what)
    {
        var s = unit.skillList[slot]!;
        var now = Now;
        var since = now - lastUse[slot];
        var cycle = s.cdTime + s.frontTime;
        if (since < cycle) deepestSkillLag = Math.Max(deepestSkillLag, cycle - since);
        if (since < cycle - LagAllowance)
            return Refuse($"{what} on '{unit.name}': {s.GetType().Name} started again after {since:F1} s (its cycle is {cycle:F1} s)");
        lastUse[slot] = now;
        return true;
    }

    /// <summary>The least distance from <paramref name="point"/> to where the tank was believed to be lately (a command may have waited behind a lost packet).</summary>
    private float DistanceFromTank(Vector3 point)
    {
        if (unit.GetComponent<NetworkTransform>() is { } nt) return nt.DistanceToRecent(point, PlaceLagAllowance);
        var p = unit.transform.position;
        return new Vector2(point.X - p.X, point.Y - p.Y).Length();
    }

    // ---- what the lag allowances are measured by ----

    /// <summary>Shots and skill starts accepted, and the most seconds of allowance one of them needed.</summary>
    public int shotsTaken { get; private set; }
    public double deepestShotLag { get; private set; }
    public double deepestSkillLag { get; private set; }
    private double shotDeficit;

    // ---- buffs, hiding, locks ----

    public bool AcceptAddBuff(string? cls)
    {
        if (!BuffTable.Contains(cls)) return Refuse($"CmdAddBuff on '{unit.name}' with {PeerText.Clip(cls)}, which is no buff class");
        if (!BuffSkills.TryGetValue(cls!, out var skill)) return Refuse($"CmdAddBuff on '{unit.name}' with {cls}, which no skill of an owner gives");
        var slot = SlotOf(skill);
        if (slot < 0) return Refuse($"CmdAddBuff on '{unit.name}' with {cls}: the tank carries no {skill.Name}");
        return TryStart(slot, $"CmdAddBuff {cls}");
    }

    /// <summary>Only the repair may be ended by its owner (driving off cuts it short); other buffs end by their rules.</summary>
    public bool AcceptRemoveBuff(int buffId)
    {
        if (buffId == new RepairBuff().id && SlotOf(typeof(RepairSkill)) >= 0) return true;
        return Refuse($"CmdRemoveBuff on '{unit.name}' with buff {buffId}, which its owner may not end");
    }

    /// <summary>Coming out of hiding is always allowed; going into it only through the camouflage skill, once per cycle.</summary>
    public bool AcceptHide(bool value)
    {
        if (!value) return true;
        var slot = SlotOf(typeof(CamouflageSkill));
        if (slot < 0) return Refuse($"CmdSubmitHide on '{unit.name}': the tank carries no {nameof(CamouflageSkill)}");
        return TryStart(slot, "CmdSubmitHide");
    }

    /// <summary>
    /// The owner's siege lock: locking only through a carried cannon skill; letting go frees the tracks only
    /// when neither a stun nor broken tracks still hold them (the lock is then derived again, not set).
    /// </summary>
    public void HullPalsy(bool value)
    {
        if (SlotOf(typeof(CannonSkill)) < 0)
        {
            Refuse($"CmdHullPalsy({value}) on '{unit.name}': the tank carries no {nameof(CannonSkill)}");
            return;
        }
        if (value && unit.isDead) return;
        ownerCannonLock = value;
        if (value) unit.isPalsy = true;
        else TrackLock.Release(unit);
    }

    /// <summary>No owner's skill locks or frees the gun: only stuns do, on the host.</summary>
    public void TurretPalsy(bool value) => Refuse($"CmdTurretPalsy({value}) on '{unit.name}': only a stun locks or frees the gun");

    /// <summary>The tank came back to life: every lock is gone, the owner's siege lock too.</summary>
    public void OnRevive() => ownerCannonLock = false;

    // ---- weapons ----

    /// <summary>A shot must leave near the tank and fit the gun's reload budget (a shot a reload, a little more after a quiet spell).</summary>
    public bool AcceptShot(Vector3 firePos)
    {
        var off = DistanceFromTank(firePos);
        if (!(off <= TankWeapons.MaxMuzzleDistance)) return Refuse($"CmdFire on '{unit.name}': the shot leaves {off:F1} from the tank");
        var reload = Math.Max(unit.turret?.fireCD ?? 0f, 0f);
        if (reload <= 0) return true;
        var now = Now;
        // The budget is in seconds of gun time: it fills with the clock up to one reload and the allowance,
        // and every shot spends one reload.
        var cap = reload + ShotLagAllowance;
        var gap = now - lastShot;
        shotCredit = Math.Min(cap, double.IsNegativeInfinity(lastShot) ? cap : shotCredit + gap);
        // How early this run of shots is against one a reload: the allowance it needs.
        var early = Math.Max(0, shotDeficit - (double.IsNegativeInfinity(lastShot) ? double.PositiveInfinity : gap));
        deepestShotLag = Math.Max(deepestShotLag, early);
        shotDeficit = early + reload;
        lastShot = now;
        if (shotCredit < reload) return Refuse($"CmdFire on '{unit.name}': faster than its {reload:F2} s reload ({gap:F2} s after the last shot)");
        shotCredit -= reload;
        shotsTaken++;
        return true;
    }

    /// <summary>The special shell only from a carried ammunition skill whose cool-down has run out on the host; the shot itself starts the next one.</summary>
    public bool AcceptSpecialShell()
    {
        if (unit.skillList[0] is not AmmoSkill s) return Refuse($"CmdFire on '{unit.name}' asks for a special shell, but the tank carries no ammunition skill");
        var since = Now - lastUse[0];
        if (since < s.cdTime) deepestSkillLag = Math.Max(deepestSkillLag, s.cdTime - since);
        if (since < s.cdTime - LagAllowance)
            return Refuse($"CmdFire on '{unit.name}': {s.GetType().Name} used again after {since:F1} s (cool-down {s.cdTime:F1} s)");
        lastUse[0] = Now;
        return true;
    }

    /// <summary>A special weapon only from the carried skill that releases it, once per cycle.</summary>
    public bool AcceptSpecial(Type skill, string what)
    {
        var slot = SlotOf(skill);
        if (slot < 0) return Refuse($"{what} on '{unit.name}': the tank carries no {skill.Name}");
        return TryStart(slot, what);
    }

    public bool AcceptMine(Vector3 pos)
    {
        var off = DistanceFromTank(pos);
        if (!(off <= TankSpecialWeapons.MaxMineDistance)) return Refuse($"CmdGenerateMine on '{unit.name}': the mine would lie {off:F1} from the tank");
        return AcceptSpecial(typeof(LayMineSkill), "CmdGenerateMine");
    }

    public bool AcceptRocket(Tank? target)
    {
        if (target != null && target.isEnemy == unit.isEnemy) return Refuse($"CmdGenerateRocket on '{unit.name}': '{target.name}' is on its own side");
        return AcceptSpecial(typeof(RocketSkill), "CmdGenerateRocket");
    }

    /// <summary>A barrage only where the skill could aim: its gun's target within the view range, or ahead of the gun.</summary>
    public bool AcceptBarrage(Vector3 targetPos)
    {
        var off = DistanceFromTank(targetPos);
        var reach = Math.Max(unit.turret?.viewRange ?? 0f, BarrageAheadReach) + BarrageReachMargin;
        if (!(off <= reach)) return Refuse($"CmdArtillerySupport on '{unit.name}': the barrage would fall {off:F1} away (reach {reach:F1})");
        return AcceptSpecial(typeof(ArtillerySupportSkill), "CmdArtillerySupport");
    }

    // ---- movement ----

    /// <summary>The fastest the owner's poses may move the tank now: its top speed, the highest of the last few seconds, with a tolerance.</summary>
    public float PoseSpeedLimit()
    {
        var top = unit.TopSpeed();
        var now = Now;
        if (top >= heldSpeed || now > heldSpeedUntil)
        {
            heldSpeed = top;
            heldSpeedUntil = now + SpeedHold;
        }
        return heldSpeed * SpeedTolerance;
    }
}
