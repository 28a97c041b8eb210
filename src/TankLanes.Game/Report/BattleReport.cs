/*
 * Takes a picture of one runtime's battle and turns it into indented JSON or a one-line summary.
 * Collect draws on three sources: the room manager for the role and traffic, the battle tally for
 * counts built up as things happened, and the tagged units on the field for their present state.
 * ToJson and ToString then work from the stored fields alone, so a report can be kept and written
 * after its scene is gone. The fields stay open to change because LastBattle adjusts some of them
 * after collecting.
 */
using System.Globalization;
using System.Text.Json;
using System.Text;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Net;

namespace TankLanes.Game.Report;

/// <summary>
/// The summary of a battle written at exit (--report): every unit with its id, category, side, AI flag,
/// whether it is this device's own tank, position, hit points, death, deaths and kills, and its fighting
/// figures (armour, damage, reload, speed, ricochet, upgrade levels, ammunition); the soldiers spawned
/// so far and the most alive at once; the winner; kills, deaths and towers lost per side; shells fired and
/// hits by kind; deaths by side and kind, special weapons, skills and buffs; the state hash every 50 network
/// steps; and the game seconds simulated against the wall-clock seconds the loop took. Host and clients
/// write the same fields.
/// </summary>
public sealed class BattleReport
{
    public string scene = "";
    /// <summary>False when the run played no battle at all (the report then says only that, and the run's times).</summary>
    public bool battlePlayed = true;
    /// <summary>"host", "client" or "offline".</summary>
    public string role = "offline";
    /// <summary>
    /// LastBattle.Report overwrites both times just before handing the report out, so a picture
    /// taken when the scene was left still carries the times of the whole run.
    /// </summary>
    public double simSeconds;
    public double wallSeconds;
    /// <summary>
    /// Includes dead soldiers still on the field. Without a census it covers just those present
    /// when the report was collected.
    /// </summary>
    public int soldiersSpawned;
    /// <summary>Seconds since the battle scene started (0 when none started).</summary>
    public double battleSeconds;
    /// <summary>"blue" (first side), "red", "draw", or null when the run stopped before the battle ended.</summary>
    public string? winner;
    /// <summary>
    /// Kills can fall short of the other side's deaths: a death whose killer is unknown or on the
    /// same side raises redDeaths or blueDeaths but no kill count.
    /// </summary>
    public int blueKills, redKills, blueDeaths, redDeaths, blueTowersLost, redTowersLost;
    public int maxSoldiersAlive;
    /// <summary>
    /// Ordinal sorting gives the JSON keys a fixed order, whatever the culture or the order in
    /// which the tally first met them.
    /// </summary>
    public SortedDictionary<string, int> shellsFired = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> shellHits = new(StringComparer.Ordinal);
    /// <summary>
    /// Ticks rise strictly, because the tally drops a hash whose tick is not above the last one
    /// kept.
    /// </summary>
    public List<(long tick, ulong hash)> stateHashes = new();
    public List<UnitReport> units = new();
    /// <summary>
    /// Fed by the tally's UnitDied, while blueDeaths and redDeaths come from DeathHeard, so the two
    /// sets of figures need not add up alike.
    /// </summary>
    public SortedDictionary<string, int> unitDeaths = new(StringComparer.Ordinal);
    public int minesLaid, minesTriggered, rocketsFired, rocketHits, barragesCalled;
    public SortedDictionary<string, int> skillsUsed = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> buffsStarted = new(StringComparer.Ordinal);
    /// <summary>Every network connection this device has had in this run, ended ones included.</summary>
    public List<TrafficReport> traffic = new();

    /// <summary>
    /// Counts dead units too, as long as they were still on the field at collection.
    /// </summary>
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
        // The active server is tested before the client, so a peer that has both reports itself as
        // host. With no living manager the role keeps its default, "offline".
        var manager = MyRoomManager.instance;
        if (manager != null && manager.IsAlive)
            report.role = manager.server is { active: true } ? "host" : manager.client != null ? "client" : "offline";
        // Unlike the role, this does not ask whether the manager is alive, so the traffic it
        // recorded is still reported after it has been destroyed.
        if (manager != null)
            foreach (var t in manager.traffic)
                report.traffic.Add(new TrafficReport(t.toHost ? "host" : "client", t.connectionId, t.address, t.Seconds(rt.Time.unscaledTime),
                    t.bytesSent, t.bytesReceived, t.packetsSent, t.packetsReceived));
        // Must come before the tally is read: the look adds soldiers that appeared since the last
        // one-second look, and updates the tally's peak that is copied below.
        census?.Look();
        var tally = BattleTally.Of(rt);
        if (tally.battleStart is { } start) report.battleSeconds = Math.Max(0, rt.Time.timeAsDouble - start);
        // Needs battleSeconds, set just above. A fallen fortress or a declared draw comes first;
        // otherwise the clock decides. With a 900 s match, stopping at 899.96 s is a draw (the
        // limit is 899.95), while stopping at 899.90 s leaves the winner null.
        report.winner = tally.winner ?? (tally.battleStart != null && report.battleSeconds >= BattleRules.MatchSeconds - MatchEndSlack ? BattleTally.Draw : null);
        report.blueKills = tally.blueKills;
        report.redKills = tally.redKills;
        report.blueDeaths = tally.blueDeaths;
        report.redDeaths = tally.redDeaths;
        report.blueTowersLost = tally.blueTowersLost;
        report.redTowersLost = tally.redTowersLost;
        report.maxSoldiersAlive = tally.maxSoldiersAlive;
        // Entries are copied, not shared, because the tally empties its own dictionaries when the
        // next battle starts and a kept report must not lose its figures.
        foreach (var (k, v) in tally.shellsFired) report.shellsFired[k] = v;
        foreach (var (k, v) in tally.shellHits) report.shellHits[k] = v;
        report.stateHashes.AddRange(tally.stateHashes);
        foreach (var (k, v) in tally.unitDeaths) report.unitDeaths[k] = v;
        foreach (var (k, v) in tally.skillsUsed) report.skillsUsed[k] = v;
        foreach (var (k, v) in tally.buffsStarted) report.buffsStarted[k] = v;
        report.minesLaid = tally.minesLaid;
        report.minesTriggered = tally.minesTriggered;
        report.rocketsFired = tally.rocketsFired;
        report.rocketHits = tally.rocketHits;
        report.barragesCalled = tally.barragesCalled;
        var soldiers = 0;
        foreach (var go in rt.FindGameObjectsWithTag(Tank.UNIT_TAG))
        {
            var t = go.GetComponent<Tank>();
            // Skips tagged objects that carry no tank or whose tank has been destroyed. Units that
            // are merely dead in the game pass and are reported with isDead set.
            if (t == null || !t.IsAlive) continue;
            if (t.category == Tank.CATEGORY_SOLDIER) soldiers++;
            var p = t.transform.position;
            // A unit without a turret gets 0 for damage and reload, and an empty first skill slot
            // gives an empty name. The upgrade levels are copied, so later changes to the unit do
            // not reach the report.
            var stats = new UnitStatsReport(t.armor, t.turret?.damage ?? 0, t.turret?.fireCD ?? 0, t.speed, t.ricochet,
                t.addParam.ToArray(), t.bulletType, t.skillList[0]?.GetType().Name ?? "");
            // A bar fill of 0 can also mean that the unit has no overhead bar. Deaths and kills
            // are looked up in the tally by netId and are 0 for a unit it never noted.
            report.units.Add(new UnitReport(t.netId, t.id, t.category, t.isEnemy, t.isAI, t.isLocalPlayer, p.X, p.Y, t.curHp, t.hp, t.isDead, t.hud?.hpRatio ?? 0f,
                tally.DeathsOf(t.netId), tally.KillsOf(t.netId), stats));
        }
        // Makes the order independent of how the tag search returned the units, so two reports can
        // be compared unit by unit.
        report.units.Sort((a, b) => a.netId.CompareTo(b.netId));
        // The larger figure wins: 40 seen by the census with 12 present gives 40, and no census
        // with 12 present gives 12.
        report.soldiersSpawned = Math.Max(soldiers, census?.soldiersSpawned ?? 0);
        // Covers a report collected without a census, where no look has just brought the tally's
        // peak up to date.
        report.maxSoldiersAlive = Math.Max(report.maxSoldiersAlive, AliveSoldiers(report.units));
        return report;
    }

    /// <summary>A run stopped this close to the end of the match clock has played the match out.</summary>
    public const double MatchEndSlack = 0.05;

    /// <summary>
    /// Leaves out the dead, unlike Count, because it feeds the peak of soldiers alive at once.
    /// </summary>
    private static int AliveSoldiers(List<UnitReport> units) => units.Count(u => u.category == Tank.CATEGORY_SOLDIER && !u.isDead);

    private static void WriteSides(Utf8JsonWriter w, string name, int blue, int red)
    {
        w.WriteStartObject(name);
        w.WriteNumber(BattleTally.Blue, blue);
        w.WriteNumber(BattleTally.Red, red);
        w.WriteEndObject();
    }

    private static void WriteCounts(Utf8JsonWriter w, string name, SortedDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in counts) w.WriteNumber(k, v);
        w.WriteEndObject();
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block has to close
        // before the stream is read; otherwise the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteBoolean("battlePlayed", battlePlayed);
            w.WriteString("role", role);
            // Rounding keeps the text short: 1.23456 becomes 1.2346. The value must be finite, as
            // the writer throws on NaN and infinity.
            w.WriteNumber("simSeconds", Math.Round(simSeconds, 4));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
            w.WriteNumber("battleSeconds", Math.Round(battleSeconds, 4));
            // Written as an explicit null so that the field is present even while the battle is
            // undecided.
            if (winner != null) w.WriteString("winner", winner); else w.WriteNull("winner");
            WriteSides(w, "kills", blueKills, redKills);
            WriteSides(w, "deaths", blueDeaths, redDeaths);
            // The number under a side is how many towers that side lost, not how many it brought
            // down.
            WriteSides(w, "towersDestroyed", blueTowersLost, redTowersLost);
            WriteCounts(w, "shellsFired", shellsFired);
            WriteCounts(w, "shellHits", shellHits);
            w.WriteNumber("soldiersSpawned", soldiersSpawned);
            w.WriteNumber("maxSoldiersAlive", maxSoldiersAlive);
            // Worked out from the unit list at writing time, so a report whose units were cleared
            // shows zeros here.
            w.WriteStartObject("counts");
            w.WriteNumber("soldiers", Count(Tank.CATEGORY_SOLDIER));
            w.WriteNumber("tanks", Count(Tank.CATEGORY_TANK));
            w.WriteNumber("towers", Count(Tank.CATEGORY_TOWER));
            w.WriteNumber("fortresses", Count(Tank.CATEGORY_FORTRESS));
            w.WriteEndObject();
            WriteCounts(w, "unitDeaths", unitDeaths);
            w.WriteStartObject("specialWeapons");
            w.WriteNumber("minesLaid", minesLaid);
            w.WriteNumber("minesTriggered", minesTriggered);
            w.WriteNumber("rocketsFired", rocketsFired);
            w.WriteNumber("rocketHits", rocketHits);
            w.WriteNumber("barragesCalled", barragesCalled);
            w.WriteEndObject();
            WriteCounts(w, "skillsUsed", skillsUsed);
            WriteCounts(w, "buffsStarted", buffsStarted);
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
                // Uses the unrounded duration: 1500 bytes over 2 s gives 750, and a connection
                // that lasted 0 s gives 0 instead of a division by zero.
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
                // The float widens to double here, and rounding also removes the stray digits this
                // brings: 0.1f would otherwise be written as 0.10000000149...
                w.WriteNumber("x", Math.Round(u.x, 3));
                w.WriteNumber("y", Math.Round(u.y, 3));
                w.WriteEndObject();
                w.WriteNumber("curHp", u.curHp);
                w.WriteNumber("hp", u.hp);
                w.WriteBoolean("isDead", u.isDead);
                w.WriteNumber("hpBar", Math.Round(u.hpBar, 3));
                w.WriteNumber("deadNum", u.deadNum);
                w.WriteNumber("kills", u.kills);
                // A unit without figures simply lacks these fields, so a reader must treat them as
                // optional. Collect fills them for each unit it adds.
                if (u.stats is { } st)
                {
                    w.WriteNumber("armor", Math.Round(st.armor, 3));
                    w.WriteNumber("damage", Math.Round(st.damage, 3));
                    w.WriteNumber("reload", Math.Round(st.reload, 4));
                    w.WriteNumber("speed", Math.Round(st.speed, 4));
                    w.WriteNumber("ricochet", Math.Round(st.ricochet, 3));
                    w.WriteStartArray("upgrades");
                    foreach (var level in st.upgrades) w.WriteNumberValue(level);
                    w.WriteEndArray();
                    w.WriteNumber("bulletType", st.bulletType);
                    w.WriteString("ammunitionSkill", st.ammunitionSkill);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Hashes as 16 hex digits: exact in any JSON reader, which a 64-bit number is not.
            w.WriteStartArray("stateHashes");
            foreach (var (tick, hash) in stateHashes)
            {
                // Each entry is a pair of step and hash: hash 255 at step 50 becomes [50,
                // "00000000000000ff"].
                w.WriteStartArray();
                w.WriteNumberValue(tick);
                w.WriteStringValue(hash.ToString("x16", CultureInfo.InvariantCulture));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device. When no battle was
    /// played, just the two times are given, since the other figures would describe nothing.
    /// </summary>
    public override string ToString() => !battlePlayed ? string.Create(CultureInfo.InvariantCulture, $"no battle was played ({simSeconds:F1} s simulated in {wallSeconds:F3} s)") : string.Create(CultureInfo.InvariantCulture,
        $"{units.Count} units ({Count(Tank.CATEGORY_FORTRESS)} fortresses, {Count(Tank.CATEGORY_TOWER)} towers, {Count(Tank.CATEGORY_TANK)} tanks, {Count(Tank.CATEGORY_SOLDIER)} soldiers), {soldiersSpawned} soldiers spawned, {simSeconds:F1} s simulated in {wallSeconds:F3} s, winner {winner ?? "none yet"}, deaths {blueDeaths} blue and {redDeaths} red");
}
