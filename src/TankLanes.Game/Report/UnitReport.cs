namespace TankLanes.Game.Report;

/// <summary>One unit of the battle as this device sees it (<see cref="hpBar"/>: the overhead bar's fill).</summary>
public sealed record UnitReport(
    uint netId, string id, int category, bool isEnemy, bool isAI, bool isLocalPlayer,
    float x, float y, int curHp, int hp, bool isDead, float hpBar);
