using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Navigation;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Bots;

/// <summary>
/// Drives this device's own tank without a player, for load runs: every so often it picks a new way to
/// drive and turn, it fires whenever the gun is ready, and now and then it tries the special skill. It sets
/// the same fields and calls the same methods as the keyboard and the stick do, and draws its choices from
/// the runtime's seeded random source, so a seed gives the same bot. Where the lanes are known (on the
/// host, so in a solo battle) most ways of driving head down one lane towards its attack point along a
/// walkable path, and a bot with a target in its sights often stands to shoot, so that the bot's tank
/// pulls its weight in a battle as a player would; elsewhere it drives at random. <see cref="Quiet"/> stops it for good.
/// </summary>
public sealed class BotDriver : Component
{
    /// <summary>Shortest and longest time one way of driving is kept.</summary>
    public const float MinLeg = 0.6f, MaxLeg = 2.5f;

    /// <summary>How often a second, on average, the bot tries its special skill (the skill refuses while cooling down).</summary>
    public const float SkillTriesPerSecond = 0.5f;

    /// <summary>Share of the ways of driving that head down the bot's lane when the lanes are known.</summary>
    public const float SeekShare = 0.7f;

    /// <summary>Share of the ways of driving spent standing while the gun has a target.</summary>
    public const float StandToShootShare = 0.5f;

    /// <summary>The lane the bot pushes down (0..2), picked when it first drives; −1 before.</summary>
    public int lane { get; private set; } = -1;

    /// <summary>Ways of driving that headed down the lane.</summary>
    public int seeks { get; private set; }

    private readonly NavPath path = new();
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
        if (lane < 0) lane = r.Range(0, 3);
        if (tank.turret?.target != null && r.value < StandToShootShare)
        {
            tank.front = 0;
            tank.turn = 0;
            tank.isControl = false;
            legs++;
            return;
        }
        if (r.value < SeekShare && SeekDirection(tank) is { } toward)
        {
            // Short legs, so that the heading follows the path's bends.
            legLeft = r.Range(MinLeg * 0.5f, MinLeg);
            tank.SetOrientation(new Vector3(toward, 0), true);
            tank.turn = 0;
            tank.front = 1f;
            tank.isControl = true;
            legs++;
            seeks++;
            return;
        }
        var f = r.Range(0, 10);
        tank.front = f < 6 ? 1f : f < 8 ? -0.5f : 0f;
        tank.turn = r.Range(0, 3) - 1;
        tank.isControl = tank.front != 0 || tank.turn != 0;
        legs++;
    }

    /// <summary>The way to the next bend of the walkable path to the lane's attack point, or null (no lanes here, no path, arrived).</summary>
    private Vector2? SeekDirection(Tank tank)
    {
        var logic = runtime.Find("SceneLogic")?.GetComponent<SceneLogic>();
        var lanes = logic == null ? null : tank.isEnemy ? logic.EnemyWarlines : logic.OurWarlines;
        if (lanes?[lane] is not { } line) return null;
        var from = tank.transform.position2D;
        var goal = line.GetNextTowerPos();
        if (Vector2.Distance(from, goal) < 1f) return null;
        var status = NavigationWorld.For(runtime).CalculatePath(new Vector3(from, 0), new Vector3(goal, 0), tank.nav2d?.radius ?? 0.4f, path);
        if (status == NavPathStatus.Invalid) return goal - from;
        foreach (var corner in path.Corners)
            if (Vector2.Distance(corner, from) > 0.3f) return corner - from;
        return null;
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
        Log.Info($"bot: quiet after {shots} shots, {legs} ways of driving ({seeks} down lane {lane}), {skillTries} skill tries");
    }

    protected override void OnDestroy()
    {
        if (!quiet) Log.Info($"bot: stopped after {shots} shots, {legs} ways of driving ({seeks} down lane {lane}), {skillTries} skill tries");
    }
}
