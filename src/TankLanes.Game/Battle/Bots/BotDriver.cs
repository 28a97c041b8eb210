using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Bots;

/// <summary>
/// Drives this device's own tank without a player, for load runs: every so often it picks a new way to
/// drive and turn, it fires whenever the gun is ready, and now and then it tries the special skill. It sets
/// the same fields and calls the same methods as the keyboard does, and draws its choices from the
/// runtime's seeded random source, so a seed gives the same bot. <see cref="Quiet"/> stops it for good.
/// </summary>
public sealed class BotDriver : Component
{
    /// <summary>Shortest and longest time one way of driving is kept.</summary>
    public const float MinLeg = 0.6f, MaxLeg = 2.5f;

    /// <summary>How often a second, on average, the bot tries its special skill (the skill refuses while cooling down).</summary>
    public const float SkillTriesPerSecond = 0.5f;

    private Tank? driven;
    private float legLeft;
    private bool quiet;

    /// <summary>Shots that left the gun, ways of driving picked and skill uses tried, since the bot began.</summary>
    public int shots { get; private set; }
    public int legs { get; private set; }
    public int skillTries { get; private set; }

    public bool isQuiet => quiet;

    protected override void Update()
    {
        if (quiet) return;
        var tank = SceneLogic.role;
        if (tank == null || !tank.IsAlive || tank.isDead) return;
        if (tank != driven)
        {
            driven = tank;
            legLeft = 0;
            Log.Info($"bot: driving {tank.id} (net id {tank.netId})");
        }
        var dt = runtime.Time.deltaTime;
        legLeft -= dt;
        if (legLeft <= 0) PickLeg(tank);
        Shoot(tank);
        if (tank.skillList[2] is { } skill && runtime.Random.value < SkillTriesPerSecond * dt)
        {
            skillTries++;
            skill.UseSkill();
        }
    }

    /// <summary>A new way of driving: mostly forward, sometimes back or standing, turning left, right or not.</summary>
    private void PickLeg(Tank tank)
    {
        var r = runtime.Random;
        legLeft = r.Range(MinLeg, MaxLeg);
        var f = r.Range(0, 10);
        tank.front = f < 6 ? 1f : f < 8 ? -0.5f : 0f;
        tank.turn = r.Range(0, 3) - 1;
        tank.isControl = tank.front != 0 || tank.turn != 0;
        legs++;
    }

    private void Shoot(Tank tank)
    {
        var turret = tank.turret;
        if (turret == null) return;
        var before = turret.cdTotal;
        turret.Fire();
        if (turret.cdTotal >= before) return;
        shots++;
        if (shots == 1) Log.Info($"bot: first shot from {tank.id} at {runtime.Time.time:F1} s of game time");
    }

    /// <summary>Stops driving and firing: the tank stands from now on.</summary>
    public void Quiet()
    {
        if (quiet) return;
        quiet = true;
        if (driven is { IsAlive: true } tank)
        {
            tank.front = 0;
            tank.turn = 0;
            tank.isControl = false;
        }
        Log.Info($"bot: quiet after {shots} shots, {legs} ways of driving, {skillTries} skill tries");
    }

    protected override void OnDestroy()
    {
        if (!quiet) Log.Info($"bot: stopped after {shots} shots, {legs} ways of driving, {skillTries} skill tries");
    }
}
