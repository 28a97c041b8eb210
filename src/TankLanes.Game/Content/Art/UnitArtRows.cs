using System.Numerics;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art;

/// <summary>
/// Reads what a unit sheet needs from a unit table row: the kind from the row's id and type, the body
/// size from width and height, the gun from gunPos and gunBase, a structure's outline from addParam, and
/// the side of the rows that exist once per side (towers, fortresses, soldiers).
/// </summary>
public static class UnitArtRows
{
    /// <summary>One look per distinct src, in table order (the first row of a src decides its look).</summary>
    public static IReadOnlyList<UnitLook> Looks(IEnumerable<TankData> rows)
    {
        var list = new List<UnitLook>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
            if (!string.IsNullOrEmpty(row.src) && seen.Add(row.src)) list.Add(FromRow(row));
        return list;
    }

    public static UnitLook FromRow(TankData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var kind = KindOf(row);
        var structure = kind is UnitArtKind.Tower or UnitArtKind.Fortress;
        var gun = TankData.ParseFloats(row.gunPos);
        var baseAt = TankData.ParseFloats(row.gunBase);
        var outline = structure ? Outline(row.addParam) : null;
        var (length, breadth) = BodySize(row, kind, outline);
        var look = new UnitLook
        {
            Src = row.src,
            Kind = kind,
            Length = length,
            Breadth = breadth,
            FixedGun = row.isFixed && !structure,
            Nation = row.nation,
            Tier = row.level,
            Side = SideOf(row.id, kind),
            Outline = outline,
            TurretBase = baseAt.Count >= 2 ? new Vector2(baseAt[0] / 100f, baseAt[1] / 100f) : (structure ? Vector2.Zero : new Vector2(0.05f, 0)),
        };
        if (gun.Count >= 1 && gun[0] > 0) look = look with { GunLength = gun[0] / 100f };
        else if (structure) look = look with { GunLength = length * 0.45f };
        if (gun.Count >= 3 && gun[2] > 0) look = look with { GunHeight = gun[2] / 100f };
        else if (structure) look = look with { GunHeight = 0 };
        return look;
    }

    /// <summary>Towers and fortresses by their ids, soldiers by their unit number (100 and up), tanks by type.</summary>
    public static UnitArtKind KindOf(TankData row)
    {
        var id = row.id ?? "";
        if (id.StartsWith("bunker", StringComparison.Ordinal) || row.type == 7) return UnitArtKind.Tower;
        if (id.StartsWith("fortress", StringComparison.Ordinal) || row.type == 8) return UnitArtKind.Fortress;
        if ((TankData.TryParseNumber(id, out var number) && number >= 100 && id.StartsWith("tank", StringComparison.Ordinal)) || row.type == 6)
            return UnitArtKind.Soldier;
        return row.type switch
        {
            1 => UnitArtKind.LightTank,
            2 => UnitArtKind.MediumTank,
            3 => UnitArtKind.HeavyTank,
            4 => UnitArtKind.TankDestroyer,
            5 => UnitArtKind.SelfPropelledGun,
            _ => row.isFixed ? UnitArtKind.TankDestroyer : UnitArtKind.MediumTank,
        };
    }

    /// <summary>
    /// bunker0 / fortress0 and the soldiers tank11L belong to the first side; bunker1 / fortress1 and
    /// tank10L to the second. Tanks serve both sides and keep their nation's paint.
    /// </summary>
    public static UnitSide SideOf(string id, UnitArtKind kind)
    {
        switch (kind)
        {
            case UnitArtKind.Tower:
            case UnitArtKind.Fortress:
                return id.EndsWith('1') ? UnitSide.Second : UnitSide.First;
            case UnitArtKind.Soldier:
                return TankData.TryParseNumber(id, out var n) && n / 10 % 10 == 0 ? UnitSide.Second : UnitSide.First;
            default:
                return UnitSide.Any;
        }
    }

    /// <summary>A structure's outline from "x1,y1,x2,y2,…" pixels; a trailing odd number is ignored.</summary>
    public static IReadOnlyList<Vector2>? Outline(string addParam)
    {
        var parts = TankData.ParseFloats(addParam);
        var count = parts.Count / 2;
        if (count < 3) return null;
        var pts = new Vector2[count];
        for (var k = 0; k < count; k++) pts[k] = new Vector2(parts[2 * k] / 100f, parts[2 * k + 1] / 100f);
        return pts;
    }

    private static (float length, float breadth) BodySize(TankData row, UnitArtKind kind, IReadOnlyList<Vector2>? outline)
    {
        if (outline != null)
        {
            var w = outline.Max(p => p.X) - outline.Min(p => p.X);
            var h = outline.Max(p => p.Y) - outline.Min(p => p.Y);
            return (w, h / 0.70710677f);
        }
        var (dl, db) = kind switch
        {
            UnitArtKind.LightTank => (0.66f, 0.42f),
            UnitArtKind.HeavyTank => (0.95f, 0.62f),
            UnitArtKind.TankDestroyer => (0.9f, 0.52f),
            UnitArtKind.SelfPropelledGun => (0.85f, 0.52f),
            UnitArtKind.Soldier => (0.5f, 0.3f),
            UnitArtKind.Tower => (1.1f, 1.1f),
            UnitArtKind.Fortress => (3f, 3f),
            _ => (0.8f, 0.5f),
        };
        return (row.width > 0 ? row.width / 100f : dl, row.height > 0 ? row.height / 100f : db);
    }
}
