using System.Globalization;
using System.Numerics;
using System.Text;

namespace TankLanes.Soak;

/// <summary>
/// How far one client's report agrees with the host's, taken at the same moment: units only one side has,
/// and of the shared units those whose hit points, death or position (beyond <see cref="PositionTolerance"/>) differ.
/// </summary>
internal sealed record Agreement(string client, int hostUnits, int clientUnits, int onlyOnHost, int onlyOnClient,
    int hpDiffer, int deathDiffer, int positionDiffer, float worstDistance, List<string> examples)
{
    /// <summary>World units two views of a standing unit may differ by (wire rounding and interpolation's last step).</summary>
    public const float PositionTolerance = 0.05f;

    public bool agrees => onlyOnHost == 0 && onlyOnClient == 0 && hpDiffer == 0 && deathDiffer == 0 && positionDiffer == 0;

    public static Agreement Compare(string client, SoakReport host, SoakReport other)
    {
        int onlyHost = 0, onlyClient = 0, hp = 0, death = 0, pos = 0;
        var worst = 0f;
        var examples = new List<string>();
        void Note(string s) { if (examples.Count < 8) examples.Add(s); }
        foreach (var (id, h) in host.units)
        {
            if (!other.units.TryGetValue(id, out var c))
            {
                onlyHost++;
                Note($"{h.id}#{id} (category {h.category}) only on the host");
                continue;
            }
            if (h.curHp != c.curHp) { hp++; Note($"{h.id}#{id} hp {h.curHp} on the host, {c.curHp} on the client"); }
            if (h.isDead != c.isDead) { death++; Note($"{h.id}#{id} dead {h.isDead} on the host, {c.isDead} on the client"); }
            var d = Vector2.Distance(h.position, c.position);
            worst = Math.Max(worst, d);
            if (d > PositionTolerance) { pos++; Note(string.Create(CultureInfo.InvariantCulture, $"{h.id}#{id} at {h.position} on the host, {c.position} on the client ({d:F3} apart)")); }
        }
        foreach (var (id, c) in other.units)
            if (!host.units.ContainsKey(id)) { onlyClient++; Note($"{c.id}#{id} (category {c.category}) only on the client"); }
        return new Agreement(client, host.units.Count, other.units.Count, onlyHost, onlyClient, hp, death, pos, worst, examples);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{client}: {(agrees ? "agrees" : "DIFFERS")}: {clientUnits} units (host {hostUnits}), only on host {onlyOnHost}, only on client {onlyOnClient}, hp differ {hpDiffer}, death differ {deathDiffer}, position differ {positionDiffer} (worst {worstDistance:F3})");
        foreach (var e in examples) sb.Append("\n    ").Append(e);
        return sb.ToString();
    }
}
