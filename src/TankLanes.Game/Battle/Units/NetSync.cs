using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Report;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// What a unit says over the network: its replicated fields (declared in wire order) and their hooks, the
/// upgrade list, and the calls. Requests named Submit act directly on the host and go as a command from the
/// owning player elsewhere; the host tells every peer through client calls, and the owner alone through one.
/// </summary>
public partial class Tank
{
    public const ulong BIT_ID = 1, BIT_IS_ENEMY = 2, BIT_BULLET_TYPE = 4, BIT_CATEGORY = 8, BIT_HULL_INDEX = 16,
        BIT_TURRET_IDX = 32, BIT_CUR_HP = 64, BIT_IS_HIDE = 128, BIT_IS_PALSY = 256, BIT_IS_TURRET_PALSY = 512;

    private SyncVar<string> idVar = null!;
    private SyncVar<bool> isEnemyVar = null!;
    private SyncVar<int> bulletTypeVar = null!;
    private SyncVar<int> categoryVar = null!;
    private SyncVar<int> hullIndexVar = null!;
    private SyncVar<int> turretIdxVar = null!;
    private SyncVar<int> curHpVar = null!;
    private SyncVar<bool> isHideVar = null!;
    private SyncVar<bool> isPalsyVar = null!;
    private SyncVar<bool> isTurretPalsyVar = null!;

    /// <summary>Six upgrade levels of a player tank (hp, armour, damage, reload, speed, ricochet); empty for AI units.</summary>
    public readonly SyncList<int> addParam = new();

    private void DeclareReplicatedState()
    {
        idVar = new SyncVar<string>("tank36");
        isEnemyVar = new SyncVar<bool>(false);
        bulletTypeVar = new SyncVar<int>(0);
        categoryVar = new SyncVar<int>(CATEGORY_TANK);
        hullIndexVar = new SyncVar<int>(0, HullDirChanged);
        turretIdxVar = new SyncVar<int>(0, TurretDirChanged);
        curHpVar = new SyncVar<int>(400, OnHPChanged);
        isHideVar = new SyncVar<bool>(false, OnVisibleChanged);
        isPalsyVar = new SyncVar<bool>(false);
        isTurretPalsyVar = new SyncVar<bool>(false);
        // Wire order: these take the dirty bits 1, 2, 4, ... 512.
        DeclareSyncVars(idVar, isEnemyVar, bulletTypeVar, categoryVar, hullIndexVar, turretIdxVar, curHpVar, isHideVar, isPalsyVar, isTurretPalsyVar);
        DeclareSyncObjects(addParam);
    }

    public string id { get => idVar.Value ?? ""; set => idVar.Value = value ?? ""; }
    public bool isEnemy { get => isEnemyVar.Value; set => isEnemyVar.Value = value; }
    public int bulletType { get => bulletTypeVar.Value; set => bulletTypeVar.Value = value; }
    public int category { get => categoryVar.Value; set => categoryVar.Value = value; }
    public int hullIndex { get => hullIndexVar.Value; set => hullIndexVar.Value = value; }
    public int turretIdx { get => turretIdxVar.Value; set => turretIdxVar.Value = value; }
    public int curHp { get => curHpVar.Value; set => curHpVar.Value = value; }
    public bool isHide { get => isHideVar.Value; set => isHideVar.Value = value; }
    public bool isPalsy { get => isPalsyVar.Value; set => isPalsyVar.Value = value; }
    public bool isTurretPalsy { get => isTurretPalsyVar.Value; set => isTurretPalsyVar.Value = value; }

    // ---- hooks ----

    private void HullDirChanged(int oldValue, int newValue)
    {
        if (!isLocalPlayer) SetOrientationIndex(newValue, false);
    }

    private void TurretDirChanged(int oldValue, int newValue)
    {
        if (!isLocalPlayer && !isDead) turret?.SetOrientationIndex(newValue);
    }

    /// <summary>Raised by the hit-point change hook with (old, new), after the overhead bar moved (watchers and tests).</summary>
    public event Action<int, int>? curHpChanged;

    private void OnHPChanged(int oldValue, int newValue)
    {
        if (hp != 0) hud?.SetHP(HpRatio(newValue));
        curHpChanged?.Invoke(oldValue, newValue);
    }

    private void OnVisibleChanged(bool oldValue, bool newValue) { }

    // ---- the calls, registered once for the class ----

    // Non-finite numbers in any argument are refused by the network layer before a command runs.
    private static readonly RemoteCall cmdSubmitHullIndex = RemoteCalls.Command<Tank, int>("CmdSubmitHullIndex", (t, idx) =>
    {
        if (t.IsDirectionIndex(idx, "CmdSubmitHullIndex")) t.hullIndex = idx;
    });
    private static readonly RemoteCall cmdSubmitTurretIndex = RemoteCalls.Command<Tank, int>("CmdSubmitTurretIndex", (t, idx) =>
    {
        if (t.IsDirectionIndex(idx, "CmdSubmitTurretIndex")) t.turretIdx = idx;
    });
    // Every command from an owner is held against what its tank may do now (TankOwnerRules); a refusal is
    // counted on the owner's connection. A player's tank drives itself, so a push from its owner is refused.
    private static readonly RemoteCall cmdSubmitMove = RemoteCalls.Command<Tank, Vector3, bool, bool>("CmdSubmitMove", (t, f, bForce, bFront) =>
        t.RefuseCommand($"CmdSubmitMove on '{t.name}': a player's tank moves by its own poses"));
    private static readonly RemoteCall cmdSubmitHide = RemoteCalls.Command<Tank, bool>("CmdSubmitHide", (t, v) =>
    {
        if (t.rules.AcceptHide(v)) t.isHide = v;
    });
    private static readonly RemoteCall cmdHullPalsy = RemoteCalls.Command<Tank, bool>("CmdHullPalsy", (t, v) => t.rules.HullPalsy(v));
    private static readonly RemoteCall cmdTurretPalsy = RemoteCalls.Command<Tank, bool>("CmdTurretPalsy", (t, v) => t.rules.TurretPalsy(v));
    private static readonly RemoteCall cmdFire = RemoteCalls.Command<Tank, Vector3, Vector3, Vector3, bool>("CmdFire", (t, p, d, target, isSkill) =>
    {
        if (t.isDead || !t.rules.AcceptShot(p)) return;
        t.Fire(p, d, target, isSkill && t.rules.AcceptSpecialShell());
    });
    private static readonly RemoteCall cmdArtillerySupport = RemoteCalls.Command<Tank, Vector3>("CmdArtillerySupport", (t, p) =>
    {
        if (!t.isDead && t.rules.AcceptBarrage(p)) t.ArtillerySupport(p);
    });
    private static readonly RemoteCall cmdGenerateMine = RemoteCalls.Command<Tank, Vector3>("CmdGenerateMine", (t, p) =>
    {
        if (!t.isDead && t.rules.AcceptMine(p)) t.GenerateMine(p);
    });
    private static readonly RemoteCall cmdGenerateRocket = RemoteCalls.Command<Tank, NetworkIdentity>("CmdGenerateRocket", (t, target) =>
    {
        var aim = target?.GetComponent<Tank>();
        if (aim is { IsAlive: false }) aim = null;
        if (!t.isDead && t.rules.AcceptRocket(aim)) t.GenerateRocket(aim);
    });
    private static readonly RemoteCall cmdAddBuff = RemoteCalls.Command<Tank, string>("CmdAddBuff", (t, cls) =>
    {
        if (t.rules.AcceptAddBuff(cls)) t.RpcAddBuff(cls!);
    });
    private static readonly RemoteCall cmdRemoveBuff = RemoteCalls.Command<Tank, int>("CmdRemoveBuff", (t, buffId) =>
    {
        if (t.rules.AcceptRemoveBuff(buffId)) t.RpcRemoveBuff(buffId);
    });
    private static readonly RemoteCall cmdSkillUsed = RemoteCalls.Command<Tank, string>("CmdSkillUsed", (t, cls) => t.OnCmdSkillUsed(cls));

    private static readonly RemoteCall rpcFire = RemoteCalls.ClientRpc<Tank, Vector3, Vector3>("RpcFire", (t, p, d) => t.OnRpcFire(p, d));
    private static readonly RemoteCall rpcDeath = RemoteCalls.ClientRpc<Tank, string, uint>("RpcDeath", (t, info, killer) => t.OnRpcDeath(info ?? "", killer));
    private static readonly RemoteCall rpcRevive = RemoteCalls.ClientRpc<Tank>("RpcRevive", t => t.OnRpcRevive());
    private static readonly RemoteCall rpcAddBuff = RemoteCalls.ClientRpc<Tank, string>("RpcAddBuff", (t, cls) => t.OnRpcAddBuff(cls ?? ""));
    private static readonly RemoteCall rpcRemoveBuff = RemoteCalls.ClientRpc<Tank, int>("RpcRemoveBuff", (t, buffId) => t.RemoveBuff(buffId));
    private static readonly RemoteCall rpcShowHurt = RemoteCalls.ClientRpc<Tank, int, Vector3>("RpcShowHurt", (t, v, p) => t.ShowHurt(v, p));
    private static readonly RemoteCall rpcShowExplosionEffect = RemoteCalls.ClientRpc<Tank, string, Vector3>("RpcShowExplosionEffect", (t, e, p) =>
    {
        if (!string.IsNullOrEmpty(e)) t.ShowExplosion(e, p);
    });
    private static readonly RemoteCall rpcShowCrater = RemoteCalls.ClientRpc<Tank, Vector3, bool>("RpcShowCrater", (t, p, small) => t.ShowCrater(p, small));
    private static readonly RemoteCall rpcPlaySound = RemoteCalls.ClientRpc<Tank, string, bool>("RpcPlaySound", (t, a, self) =>
    {
        if (!self || t.isLocalPlayer) t.PlaySound(a ?? "", false);
    });
    private static readonly RemoteCall rpcSetPosition = RemoteCalls.TargetRpc<Tank, Vector3>("RpcSetPosition", (t, p) => t.PlaceAt(p));

    // ---- requests: act on the host, command from the owner, otherwise nothing ----

    public void SubmitHullDirection(int idx)
    {
        if (isServer) hullIndex = idx;
        else if (isLocalPlayer) cmdSubmitHullIndex.Send(this, idx);
    }

    public void SubmitTurretIndex(int idx)
    {
        if (isServer) turretIdx = idx;
        else if (isLocalPlayer) cmdSubmitTurretIndex.Send(this, idx);
    }

    public void SubmitMove(Vector3 force, bool bForce, bool bFront)
    {
        if (isServer) MoveRigid(force, bForce, bFront);
        else if (isLocalPlayer) cmdSubmitMove.Send(this, force, bForce, bFront);
    }

    public void SubmitHide(bool value)
    {
        if (isServer) isHide = value;
        else if (isLocalPlayer) cmdSubmitHide.Send(this, value);
    }

    /// <summary>Fire request; an armed ammunition skill makes this one shot its special shell and then ends here.</summary>
    public void SubmitFire(Vector3 firePos, Vector3 fireDir, Vector3 targetPos)
    {
        var ammo = skillList[0];
        var isSkill = ammo is { isSelect: true };
        if (isServer) Fire(firePos, fireDir, targetPos, isSkill);
        else if (isLocalPlayer) cmdFire.Send(this, firePos, fireDir, targetPos, isSkill);
        if (isSkill) ammo!.OnSkillEnd();
    }

    public void SubmitArtillery(Vector3 endPos, int lvl)
    {
        if (isServer) ArtillerySupport(endPos);
        else if (isLocalPlayer) cmdArtillerySupport.Send(this, endPos);
    }

    public void SubmitGenerateMine(Vector3 pos)
    {
        if (isServer) GenerateMine(pos);
        else if (isLocalPlayer) cmdGenerateMine.Send(this, pos);
    }

    public void SubmitGenerateRocket(Tank? target)
    {
        if (isServer) GenerateRocket(target);
        else if (isLocalPlayer) cmdGenerateRocket.Send(this, target?.netIdentity);
    }

    /// <summary>The owning client sets its own broken-tracks flag through the host.</summary>
    public void CmdHullPalsy(bool value) { if (isServer) isPalsy = value; else if (isLocalPlayer) cmdHullPalsy.Send(this, value); }
    public void CmdTurretPalsy(bool value) { if (isServer) isTurretPalsy = value; else if (isLocalPlayer) cmdTurretPalsy.Send(this, value); }
    public void CmdAddBuff(string buffCls) { if (isServer) OnCmdAddBuff(buffCls); else if (isLocalPlayer) cmdAddBuff.Send(this, buffCls); }
    public void CmdRemoveBuff(int buffId) { if (isServer) RpcRemoveBuff(buffId); else if (isLocalPlayer) cmdRemoveBuff.Send(this, buffId); }

    /// <summary>
    /// A skill of this unit started: counted for this peer's report, and a player's peer tells the host, whose
    /// report would not see it otherwise (skills run on the device that drives the unit).
    /// </summary>
    public void NoteSkillUsed(string skillClass)
    {
        BattleTally.Of(runtime).SkillUsed(skillClass, isEnemy);
        if (!isServer && isLocalPlayer) cmdSkillUsed.Send(this, skillClass);
    }

    private void OnCmdSkillUsed(string? cls)
    {
        foreach (var skill in skillList)
        {
            if (skill == null || skill.GetType().Name != cls) continue;
            BattleTally.Of(runtime).SkillUsed(cls, isEnemy);
            return;
        }
        RefuseCommand($"CmdSkillUsed on '{name}' with {PeerText.Clip(cls)}, which is none of its skills");
    }

    private void OnCmdAddBuff(string? cls)
    {
        // Only the game's own buff classes travel on to every peer.
        if (BuffTable.Contains(cls)) RpcAddBuff(cls!);
        else RefuseCommand($"CmdAddBuff on '{name}' with {PeerText.Clip(cls)}, which is no buff class");
    }

    /// <summary>On the host, from a command: refuses what the owner asked, counted towards its connection's limit.</summary>
    public void RefuseOwnerCommand(string what) => RefuseCommand(what);

    /// <summary>A heading index from a peer must name one of the directions; anything else is refused (the hooks index tables with it).</summary>
    private bool IsDirectionIndex(int idx, string call)
    {
        if (idx >= 0 && idx < TankDirections.DIR_COUNT) return true;
        RefuseCommand($"{call} on '{name}' with index {idx} (valid 0..{TankDirections.DIR_COUNT - 1})");
        return false;
    }

    // ---- host operations ----

    /// <summary>Host: fires a shell (the armed ammunition skill's when <paramref name="isSkill"/>) and flashes the muzzle on every peer.</summary>
    public void Fire(Vector3 firePos, Vector3 fireDir, Vector3 targetPos, bool isSkill) => weapons.Fire(firePos, fireDir, targetPos, isSkill);

    /// <summary>Host: twelve artillery balls fall around <paramref name="endPos"/>; the barrage outlives its caller.</summary>
    public void ArtillerySupport(Vector3 endPos) => specials.ArtillerySupport(endPos);

    /// <summary>Host: lays a mine of this unit's side at <paramref name="pos"/>.</summary>
    public void GenerateMine(Vector3 pos) => specials.GenerateMine(pos);

    /// <summary>Host: launches a homing rocket at <paramref name="target"/>, or without one 8 units ahead along the gun.</summary>
    public void GenerateRocket(Tank? target) => specials.GenerateRocket(target);

    // ---- client calls (host to every peer) and the owner call ----

    public void RpcFire(Vector3 firePos, Vector3 fireDir) => rpcFire.Send(this, firePos, fireDir);
    public void RpcDeath(string infoStr, uint killerNetId) => rpcDeath.Send(this, infoStr, killerNetId);
    public void RpcRevive() => rpcRevive.Send(this);
    public void RpcAddBuff(string buffCls) => rpcAddBuff.Send(this, buffCls);
    public void RpcRemoveBuff(int buffId) => rpcRemoveBuff.Send(this, buffId);
    public void RpcShowHurt(int value, Vector3 pos) => rpcShowHurt.Send(this, value, pos);
    public void RpcShowExplosionEffect(string effectStr, Vector3 pos) => rpcShowExplosionEffect.Send(this, effectStr, pos);
    public void RpcShowCrater(Vector3 pos, bool bSmall) => rpcShowCrater.Send(this, pos, bSmall);
    public void RpcPlaySound(string audioStr, bool bSelf) => rpcPlaySound.Send(this, audioStr, bSelf);

    /// <summary>Owner call: the owning device places its own tank (player tanks own their position).</summary>
    public void RpcSetPosition(Vector3 pos) => rpcSetPosition.Send(this, pos);

    // ---- revival (host) ----

    /// <summary>Host: moves a dead tank to its base; an AI tank is placed here, a player's tank by its owning device.</summary>
    public void SendHome(Vector2 home)
    {
        if (isAI) PlaceAt(home);
        else
        {
            // The owner's poses from before it hears of the move are not held against it.
            GetComponent<NetworkTransform>()?.ExpectOwnerAt(new Vector3(home, transform.position.Z));
            RpcSetPosition(new Vector3(home, 0));
        }
    }

    /// <summary>Host: the dead tank drives again at its base with full hit points; an AI tank sets off at once.</summary>
    public void ServerRevive(Vector2 home)
    {
        curHp = hp;
        isPalsy = false;
        isTurretPalsy = false;
        rules.OnRevive();
        RpcRevive();
        RpcPlaySound("relife", false);
        PlaceAt(home);
        StopMove();
        if (isAI) ChangeState("MoveState");
    }

    // ---- buffs ----

    private void OnRpcAddBuff(string buffCls)
    {
        var buff = BuffTable.Create(buffCls);
        if (buff != null) AddBuff(buff);
    }

    public void AddBuff(Buff buff)
    {
        if (isDead) return;
        foreach (var b in buffList)
            if (b.id == buff.id) { b.totalTime = 0; return; }
        buff.owner = this;
        buff.OnBuffStart();
        BattleTally.Of(runtime).BuffStarted(buff.GetType().Name);
        buffList.Add(buff);
        hud?.AddBuffIcon(buff.icon);
    }

    public void RemoveBuff(int buffId)
    {
        foreach (var b in buffList)
            if (b.id == buffId) { RemoveBuff(b); return; }
    }

    public void RemoveBuff(Buff buff)
    {
        if (!buffList.Remove(buff)) return;
        buff.OnBuffEnd();
        hud?.RemoveBuffIcon(buff.icon);
    }

    /// <summary>Host: buffs count their time; one that ran out ends here and then on every peer.</summary>
    private void StepBuffs(float dt)
    {
        for (var i = 0; i < buffList.Count; i++)
        {
            var b = buffList[i];
            if (!b.OnFixedUpdate(dt)) continue;
            RemoveBuff(b);
            RpcRemoveBuff(b.id);
        }
    }

    // ---- what the client calls show ----

    private void OnRpcFire(Vector3 firePos, Vector3 fireDir) => turret?.ShowFireEffect(firePos, fireDir);

    private void OnRpcDeath(string infoStr, uint killerNetId) => combat.OnRpcDeath(infoStr, killerNetId);

    private void OnRpcRevive() => combat.OnRpcRevive();

    /// <summary>Shows a skill animation on the unit; with a duration it removes itself, otherwise it stays until hidden.</summary>
    public void ShowSkillEffect(string effectStr, int layer, float duration)
    {
        if (effectDict.ContainsKey(effectStr)) return;
        var fx = UnitEffects.Create(this, "effects/Effect", effectStr);
        if (fx == null) return;
        fx.transform.SetParent(transform, false);
        fx.transform.localPosition = Vector3.Zero;
        if (layer != 6 && fx.GetComponent<Engine.Rendering.SpriteRenderer>() is { } r) r.sortingOrder = layer;
        if (duration > 0) runtime.Destroy(fx, duration);
        else effectDict[effectStr] = fx;
    }

    public void HideSkillEffect(string effectStr)
    {
        if (!effectDict.Remove(effectStr, out var fx)) return;
        runtime.Destroy(fx);
    }

    public void ShowBreakage(bool value) => UnitEffects.ShowBreakage(this, value);
    private void ShowHurt(int value, Vector3 pos) => UnitEffects.ShowHurt(this, value, pos);
    public void ShowExplosion(string effectStr, Vector3 pos) => UnitEffects.ShowExplosion(this, effectStr, pos);
    public void ShowCrater(Vector3 pos, bool bSmall) => UnitEffects.ShowCrater(this, pos, bSmall);
    public void PlaySound(string audioStr, bool bLoop) => UnitEffects.PlaySound(this, audioStr, bLoop);
}
