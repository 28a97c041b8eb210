namespace TankLanes.Game.Report;

/// <summary>
/// One unit of the battle as this device sees it (<see cref="hpBar"/>: the overhead bar's fill;
/// <see cref="deadNum"/> and <see cref="kills"/>: its deaths and the enemy units it killed, as this peer learnt of them).
/// </summary>
public sealed record UnitReport(
    uint netId, string id, int category, bool isEnemy, bool isAI, bool isLocalPlayer,
    float x, float y, int curHp, int hp, bool isDead, float hpBar, int deadNum = 0, int kills = 0);
