using System.Globalization;
using System.Text.Json;
using System.Text;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Net;

namespace TankLanes.Game.Report;

/// <summary>
/// The summary of a battle written at exit (--report): every unit with its id, category, side, AI flag,
/// whether it is this device's own tank, position, hit points and death; the soldiers spawned so far; and
/// the game seconds simulated against the wall-clock seconds the loop took.
/// </summary>
public sealed class BattleReport
{
    public string scene = "";
    /// <summary>"host", "client" or "offline".</summary>
    public string role = "offline";
    public double simSeconds;
    public double wallSeconds;
    public int soldiersSpawned;
    public List<UnitReport> units = new();
    public SortedDictionary<string, int> shellsFired = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> shellHits = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> unitDeaths = new(StringComparer.Ordinal);
    /// <summary>Every network connection this device has had in this run, ended ones included.</summary>
    public List<TrafficReport> traffic = new();

    public int Count(int category) => units.Count(u => u.category == category);

    /// <summary>The battle on <paramref name="rt"/> as it stands now.</summary>
    public static BattleReport Collect(GameRuntime rt, double simSeconds, double wallSeconds, UnitCensus? census = null)
    {
        var report = new BattleReport
        {
            scene = rt.Scenes.ActiveScene ?? "",
            simSeconds = simSeconds,
            wallSeconds = wallSeconds,
        };
        var manager = MyRoomManager.instance;
        if (manager != null && manager.IsAlive)
            report.role = manager.server is { active: true } ? "host" : manager.client != null ? "client" : "offline";
        if (manager != null)
            foreach (var t in manager.traffic)
                report.traffic.Add(new TrafficReport(t.toHost ? "host" : "client", t.connectionId, t.address, t.Seconds(rt.Time.unscaledTime),
                    t.bytesSent, t.bytesReceived, t.packetsSent, t.packetsReceived));
        census?.Look();
        var tally = BattleTally.Of(rt);
        foreach (var (k, v) in tally.shellsFired) report.shellsFired[k] = v;
        foreach (var (k, v) in tally.shellHits) report.shellHits[k] = v;
        foreach (var (k, v) in tally.unitDeaths) report.unitDeaths[k] = v;
        var soldiers = 0;
        foreach (var go in rt.FindGameObjectsWithTag(Tank.UNIT_TAG))
        {
            var t = go.GetComponent<Tank>();
            if (t == null || !t.IsAlive) continue;
            if (t.category == Tank.CATEGORY_SOLDIER) soldiers++;
            var p = t.transform.position;
            report.units.Add(new UnitReport(t.netId, t.id, t.category, t.isEnemy, t.isAI, t.isLocalPlayer, p.X, p.Y, t.curHp, t.hp, t.isDead, t.hud?.hpRatio ?? 0f));
        }
        report.units.Sort((a, b) => a.netId.CompareTo(b.netId));
        report.soldiersSpawned = Math.Max(soldiers, census?.soldiersSpawned ?? 0);
        return report;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteString("role", role);
            w.WriteNumber("simSeconds", Math.Round(simSeconds, 4));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
            w.WriteNumber("soldiersSpawned", soldiersSpawned);
            w.WriteStartObject("counts");
            w.WriteNumber("soldiers", Count(Tank.CATEGORY_SOLDIER));
            w.WriteNumber("tanks", Count(Tank.CATEGORY_TANK));
            w.WriteNumber("towers", Count(Tank.CATEGORY_TOWER));
            w.WriteNumber("fortresses", Count(Tank.CATEGORY_FORTRESS));
            w.WriteEndObject();
            WriteCounts(w, "shellsFired", shellsFired);
            WriteCounts(w, "shellHits", shellHits);
            WriteCounts(w, "unitDeaths", unitDeaths);
            w.WriteStartArray("traffic");
            foreach (var t in traffic)
            {
                w.WriteStartObject();
                w.WriteString("peer", t.peer);
                w.WriteNumber("connectionId", t.connectionId);
                w.WriteString("address", t.address);
                w.WriteNumber("seconds", Math.Round(t.seconds, 3));
                w.WriteNumber("bytesSent", t.bytesSent);
                w.WriteNumber("bytesReceived", t.bytesReceived);
                w.WriteNumber("packetsSent", t.packetsSent);
                w.WriteNumber("packetsReceived", t.packetsReceived);
                w.WriteNumber("bytesSentPerSecond", Math.Round(t.BytesSentPerSecond, 1));
                w.WriteNumber("bytesReceivedPerSecond", Math.Round(t.BytesReceivedPerSecond, 1));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("units");
            foreach (var u in units)
            {
                w.WriteStartObject();
                w.WriteNumber("netId", u.netId);
                w.WriteString("id", u.id);
                w.WriteNumber("category", u.category);
                w.WriteBoolean("isEnemy", u.isEnemy);
                w.WriteBoolean("isAI", u.isAI);
                w.WriteBoolean("isLocalPlayer", u.isLocalPlayer);
                w.WriteStartObject("position");
                w.WriteNumber("x", Math.Round(u.x, 3));
                w.WriteNumber("y", Math.Round(u.y, 3));
                w.WriteEndObject();
                w.WriteNumber("curHp", u.curHp);
                w.WriteNumber("hp", u.hp);
                w.WriteBoolean("isDead", u.isDead);
                w.WriteNumber("hpBar", Math.Round(u.hpBar, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteCounts(Utf8JsonWriter w, string name, SortedDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in counts) w.WriteNumber(k, v);
        w.WriteEndObject();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{units.Count} units ({Count(Tank.CATEGORY_FORTRESS)} fortresses, {Count(Tank.CATEGORY_TOWER)} towers, {Count(Tank.CATEGORY_TANK)} tanks, {Count(Tank.CATEGORY_SOLDIER)} soldiers), {soldiersSpawned} soldiers spawned, {simSeconds:F1} s simulated in {wallSeconds:F3} s");
}
