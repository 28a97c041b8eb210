namespace TankLanes.Game.Report;

/// <summary>
/// One unit of the battle as this device sees it (<see cref="hpBar"/>: the overhead bar's fill;
/// <see cref="deadNum"/> and <see cref="kills"/>: its deaths and the enemy units it killed, as this peer learnt of them;
/// <see cref="stats"/>: the figures its upgrades and ammunition gave it).
/// </summary>
public sealed record UnitReport(
    uint netId, string id, int category, bool isEnemy, bool isAI, bool isLocalPlayer,
    float x, float y, int curHp, int hp, bool isDead, float hpBar, int deadNum = 0, int kills = 0, UnitStatsReport? stats = null);

/// <summary>A unit's fighting figures: armour, the turret's damage per shot and reload, speed, ricochet,
/// the six upgrade levels it came with (empty for AI units) and its ammunition kind and skill.</summary>
public sealed record UnitStatsReport(float armor, float damage, float reload, float speed, float ricochet,
    IReadOnlyList<int> upgrades, int bulletType, string ammunitionSkill);
