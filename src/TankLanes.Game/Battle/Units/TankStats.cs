using System.Globalization;
using System.Numerics;
using TankLanes.Game.Data;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The stats a unit takes into battle, derived from its configuration row, its category and (for a
/// player tank) its six upgrade levels: hp, armour, damage, reload, speed, ricochet in slot order.
/// </summary>
public sealed class TankStats
{
    public const float BaseRicochet = 0.2f;

    public int hp;
    public float armor;
    public float ricochet = BaseRicochet;
    public float speed;
    public int power;
    public float rotateRev;
    public int level;
    public float bodySize;
    public float mass;
    public float navRadius;
    public Vector2 obstacleSize;
    public float turretDamage;
    public float turretFireCD;
    /// <summary>Mobile units: the body rectangle (4 corners); structures: the outline from the row.</summary>
    public Vector2[] outline = Array.Empty<Vector2>();
    public Vector3 leftTrailPos;
    public Vector3 rightTrailPos;

    public static bool IsStructure(int category) => category >= Tank.CATEGORY_TOWER;

    public static TankStats Compute(TankData cfg, IReadOnlyList<int>? addParam, int category)
    {
        var s = new TankStats
        {
            hp = cfg.hp,
            armor = cfg.armor,
            mass = cfg.mass * 1000f,
            speed = cfg.speed,
        };
        // Fixed before upgrades: a speed upgrade does not raise the drive force.
        s.power = (int)MathF.Floor(s.speed * 2f * s.mass);
        s.navRadius = cfg.navRadius;
        s.obstacleSize = new Vector2(cfg.navRadius, cfg.navRadius);
        s.rotateRev = cfg.rotateRev;
        s.level = cfg.level;
        s.bodySize = cfg.width;
        s.turretDamage = cfg.damage * 1.5f;
        s.turretFireCD = cfg.fireCD;

        if (addParam != null && addParam.Count == GarageData.SlotCount)
        {
            for (var i = 0; i < GarageData.SlotCount; i++)
            {
                var v = addParam[i];
                if (v == 0) continue;
                switch (i)
                {
                    case 0: s.hp += (int)MathF.Floor(v * 0.05f * cfg.hp); break;
                    case 1: s.armor += v * 0.04f * cfg.armor; break;
                    case 2: s.turretDamage += v * 0.02f * cfg.damage; break;
                    case 3: s.turretFireCD += cfg.fireCD * (v * -0.05f); break;
                    case 4: s.speed += cfg.speed * (v * 0.05f); break;
                    case 5: s.ricochet += v * 0.01f; break;
                }
            }
        }

        if (!IsStructure(category))
        {
            var hw = cfg.width / 200f;
            var hh = cfg.height / 200f;
            s.outline = new[] { new Vector2(hw, hh), new Vector2(hw, -hh), new Vector2(-hw, -hh), new Vector2(-hw, hh) };
            s.leftTrailPos = new Vector3(-0.5f * hw, 0.75f * hh, 0);
            s.rightTrailPos = new Vector3(-0.5f * hw, -0.75f * hh, 0);
        }
        else
        {
            s.hp = StructureHp(s.level);
            s.armor = s.level * 10;
            s.turretDamage = s.level * 15 + 15;
            var size = Split(cfg.skill3);
            if (size.Length >= 2 && TryNum(size[0], out var w) && TryNum(size[1], out var h))
                s.obstacleSize = new Vector2(w, h);
            s.outline = ParseOutline(cfg.addParam);
        }
        return s;
    }

    /// <summary>500 × 1.3^(level − 1) in single precision, rounded half to even.</summary>
    public static int StructureHp(int level) => (int)MathF.Round(500f * MathF.Pow(1.3f, level - 1), MidpointRounding.ToEven);

    /// <summary>Pixel pairs "x1,y1,x2,y2,…" at 100 per world unit; a last unpaired number is ignored.</summary>
    public static Vector2[] ParseOutline(string? text)
    {
        var parts = Split(text);
        var n = parts.Length / 2;
        var pts = new List<Vector2>(n);
        for (var k = 0; k < n; k++)
        {
            if (!TryNum(parts[2 * k], out var x) || !TryNum(parts[2 * k + 1], out var y)) continue;
            pts.Add(new Vector2(x / 100f, y / 100f));
        }
        return pts.ToArray();
    }

    private static string[] Split(string? text) =>
        string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split(',');

    private static bool TryNum(string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
