using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Data;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// Turns a unit-table row into a live unit: its stats (with upgrades), sprites, collision outline, turret
/// values, overlay and skills, and for towers and fortresses the static body with its see-through copy.
/// </summary>
public sealed class TankSetup
{
    private readonly Tank unit;

    public TankSetup(Tank unit)
    {
        this.unit = unit;
    }

    public void Init(TankData row)
    {
        unit.gameObject.name = row.name;
        var stats = TankStats.Compute(row, unit.addParam, unit.category);
        unit.hp = stats.hp;
        unit.armor = stats.armor;
        unit.ricochet = stats.ricochet;
        unit.speed = stats.speed;
        unit.power = stats.power;
        unit.rotateRev = stats.rotateRev;
        unit.level = stats.level;
        unit.bodySize = stats.bodySize;
        if (unit.rigid != null) unit.rigid.mass = stats.mass;
        if (unit.nav2d != null)
        {
            unit.nav2d.speed = unit.speed;
            unit.nav2d.radius = stats.navRadius;
        }
        if (unit.navobs != null) unit.navobs.obstacleSize = stats.obstacleSize;

        var turret = unit.turret;
        turret?.Init(row);
        if (turret != null)
        {
            turret.damage = stats.turretDamage;
            turret.fireCD = stats.turretFireCD;
        }

        ShowOverlay(row);

        unit.sprites = unit.runtime.Resources.LoadSheet("tank/" + row.src)?.Sprites.ToArray();

        if (unit.isMobile)
        {
            unit.CalculateShape(stats.outline);
            unit.leftTrailPos = stats.leftTrailPos;
            unit.rightTrailPos = stats.rightTrailPos;
            if (!string.IsNullOrEmpty(row.skill3)) AttachSkills(row.skill3);
        }
        else
        {
            SetUpStructure(stats);
        }

        if (unit.isServer)
        {
            unit.curHp = unit.hp;
            if (unit.isAI && turret != null) turret.isNoLogic = false;
        }

        unit.SetOrientationIndex(unit.hullIndex, unit.isMobile);
        turret?.SetOrientationIndex(unit.turretIdx);
        unit.hud?.SetHP(unit.HpRatio(unit.curHp));
    }

    /// <summary>
    /// Names the unit on its overlay in the colour of its side as this device sees it: hostile unless it
    /// is this device's own tank or on its side. Run again when this device's tank becomes known, since
    /// on a joining client most units are set up before it.
    /// </summary>
    public void ShowOverlay(TankData row)
    {
        var local = SceneLogic.LocalSideOf(unit.runtime);
        var bEnemy = !(unit.isLocalPlayer || unit.isEnemy == local);
        unit.hud?.SetInfo(DataManager.instance.GetLanguage(row.name), bEnemy, unit.category != Tank.CATEGORY_SOLDIER, row.type);
    }

    /// <summary>Ammunition skill by the shell kind, repair second, the row's own skill third.</summary>
    private void AttachSkills(string skill3)
    {
        var skills = unit.skillList;
        skills[0] = unit.bulletType switch
        {
            2 => SkillTable.Create("APCRSkill", unit),
            1 => SkillTable.Create("HEATSkill", unit),
            0 => SkillTable.Create("APHESkill", unit),
            _ => null,
        };
        skills[1] = SkillTable.Create("RepairSkill", unit);
        skills[2] = SkillTable.Create(skill3, unit);
    }

    private void SetUpStructure(TankStats stats)
    {
        if (unit.rigid != null) unit.rigid.bodyType = RigidbodyType2D.Static;
        if (unit.nav2d != null) unit.nav2d.agentEnabled = false;
        if (unit.navobs != null) unit.navobs.carving = true;
        unit.gameObject.layer = Tank.STRUCTURE_LAYER;
        if (unit.spriteR != null) unit.spriteR.sortingOrder = 1;
        unit.pointsArr = new[] { stats.outline };
        unit.polygon?.SetPath(stats.outline);

        // A half-transparent copy drawn above the units, so a tank behind a structure stays visible.
        var ghost = new GameObject("ghost", unit.runtime);
        ghost.transform.SetParent(unit.transform, false);
        ghost.transform.localPosition = Vector3.Zero;
        var ghostR = ghost.AddComponent<SpriteRenderer>();
        var sprites = unit.sprites;
        ghostR.sprite = sprites is { Length: > 0 } ? sprites[0] : null;
        ghostR.sortingOrder = 10;
        ghostR.color = new Color(1, 1, 1, 0.5f);

        if (unit.turret?.spriteR != null) unit.turret.spriteR.sortingOrder = 11;
        if (unit.hud != null) unit.hud.transform.localPosition = new Vector3(0, 1.5f, 0);
        unit.dir = Vector3.Normalize(new Vector3(1, 1, 0)) * (unit.isEnemy ? -1 : 1);
    }
}
