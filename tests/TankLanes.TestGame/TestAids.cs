using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Net;

namespace TankLanes.TestGame;

/// <summary>
/// The aids of tests that run the game as several processes: keys held by a headless player
/// (--drive), hit points taken from the other players' tanks by the host (--test-damage), an exit a
/// number of battle seconds after the battle scene loaded (--battle-seconds), the report written at a battle
/// second rather than at exit (--report-at), a host's exit once the last of its remote players has left the
/// battle (--until-clients-leave), and a log line from the hit-point hook of this device's own tank. Battle seconds count game time from the battle scene's load.
/// </summary>
internal sealed class TestAids
{
    public sealed record DriveScript(Key[] keys, float from, float to);
    public sealed record DamageScript(int amount, float at);
    public sealed record Script(DriveScript? drive, DamageScript? damage, float? battleSeconds, float? reportAt, bool untilClientsLeave = false);

    private readonly GameRuntime rt;
    private readonly DriveScript? drive;
    private readonly DamageScript? damage;
    private readonly float? battleSeconds;
    private readonly float? reportAt;
    private readonly bool untilClientsLeave;
    private bool reported, hadClients;
    private double? battleStart;
    private bool pressed, released, damaged;
    private Tank? watched;

    public TestAids(GameRuntime rt, Script script)
    {
        this.rt = rt;
        drive = script.drive;
        damage = script.damage;
        battleSeconds = script.battleSeconds;
        reportAt = script.reportAt;
        untilClientsLeave = script.untilClientsLeave;
        rt.Scenes.SceneLoaded += name =>
        {
            if (name == MyRoomManager.BattleSceneName) battleStart = rt.Time.timeAsDouble;
        };
        rt.FrameEnded += OnFrameEnded;
    }

    /// <summary>"W@1-4": the keys W (any of the letter keys, several allowed) held from battle second 1 to 4.</summary>
    public static DriveScript? ParseDrive(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2 || at[0].Length == 0) return null;
        var span = at[1].Split('-');
        if (span.Length != 2 || !TryNumber(span[0], out var from) || !TryNumber(span[1], out var to) || to < from) return null;
        var keys = new List<Key>();
        foreach (var c in at[0])
        {
            if (!Enum.TryParse<Key>(c.ToString(), true, out var key) || key == Key.None || !char.IsLetter(c)) return null;
            keys.Add(key);
        }
        return new DriveScript(keys.ToArray(), from, to);
    }

    /// <summary>"100@3": 100 hit points off every other player's tank at battle second 3.</summary>
    public static DamageScript? ParseDamage(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2 || !int.TryParse(at[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount <= 0) return null;
        return TryNumber(at[1], out var second) ? new DamageScript(amount, second) : null;
    }

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0;

    private void OnFrameEnded()
    {
        WatchOwnTank();
        if (battleStart is not { } start) return;
        var t = rt.Time.timeAsDouble - start;
        if (drive != null) Drive(t);
        if (damage != null && !damaged && t >= damage.at) Damage();
        if (reportAt is { } r && !reported && t >= r)
        {
            reported = true;
            GameHost.WriteReportNow();
        }
        if (battleSeconds is { } s && t >= s) GameHost.RequestStop();
        if (untilClientsLeave) StopWhenClientsLeft(t);
    }

    /// <summary>
    /// A host that records beside its clients ends after them rather than on its own clock, which would
    /// close the room under a client running a few seconds behind.
    /// </summary>
    private void StopWhenClientsLeft(double t)
    {
        var server = MyRoomManager.instance?.server;
        if (server is not { active: true }) return;
        var remote = 0;
        foreach (var c in server.connectionsList)
            if (!c.isLocal) remote++;
        if (remote > 0) { hadClients = true; return; }
        if (!hadClients) return;
        Log.Info($"test: the last remote player left at battle second {t:F1}; the host ends");
        hadClients = false;
        GameHost.RequestStop();
    }

    private void Drive(double t)
    {
        if (rt.Platform is not HeadlessPlatform headless) return;
        if (!pressed && t >= drive!.from && SceneLogic.role != null)
        {
            pressed = true;
            foreach (var k in drive.keys) headless.ScriptedInput.Press(k);
            Log.Info($"test: holding {string.Join("+", drive.keys)} from battle second {t:F1}");
        }
        if (pressed && !released && t >= drive!.to)
        {
            released = true;
            foreach (var k in drive.keys) headless.ScriptedInput.Release(k);
            var p = SceneLogic.role?.transform.position2D;
            Log.Info($"test: released {string.Join("+", drive.keys)} at battle second {t:F1}, own tank at {p}");
        }
    }

    private void Damage()
    {
        var server = MyRoomManager.instance?.server;
        if (server is not { active: true }) return;
        damaged = true;
        foreach (var identity in server.spawned.Values)
        {
            var tank = identity.GetComponent<Tank>();
            if (tank == null || tank.isAI || tank.category != Tank.CATEGORY_TANK || tank.connectionToClient is not { isLocal: false }) continue;
            var owner = tank.connectionToClient;
            var hp = Math.Max(1, tank.curHp - damage!.amount);
            tank.curHp = hp;
            Log.Info($"test: curHp of {owner}'s tank {tank.id} set to {hp}");
        }
    }

    /// <summary>Logs every change of this device's own tank's hit points, from the change hook.</summary>
    private void WatchOwnTank()
    {
        var role = SceneLogic.role;
        if (role == watched || role == null || !role.IsAlive) return;
        watched = role;
        role.curHpChanged += (oldValue, newValue) => Log.Info($"battle: own tank {role.id} curHp {oldValue} -> {newValue} (change hook)");
    }
}
