using System.Globalization;

namespace TankLanes.Game.Data;

/// <summary>
/// One row of the unit table "cfg/tank": tanks, soldiers, towers and fortresses alike. JSON keys equal
/// the field names; a missing or null key keeps the default below. Rows are shared by every unit of
/// their kind and never changed after loading.
/// </summary>
/// <remarks>
/// Geometry: the body outline of a mobile unit is a rectangle whose extent along its heading is
/// <see cref="width"/> pixels and across it <see cref="height"/> pixels (100 pixels per world unit).
/// Driving: a steered tank is pushed with power = floor(2000 × speed × mass) against the linear drag 2
/// of a body of 1000 × mass, so its top speed power / (2 × 1000 × mass) equals <see cref="speed"/>,
/// the same speed the path-following agent uses.
/// </remarks>
public sealed class TankData
{
    /// <summary>Unit id; equals the row's key in the table.</summary>
    public string id = "";
    /// <summary>Text key of the display name.</summary>
    public string name = "";
    /// <summary>1 German, 2 Soviet, 3 American.</summary>
    public int nation;
    /// <summary>Tier 0 to 8.</summary>
    public int level;
    /// <summary>Silver price; the gold price is price / 10.</summary>
    public int price;
    /// <summary>Art base name: "icon" sprite, "show/" and "blueprint/" textures, "tank/" sprite sheet.</summary>
    public string src = "";
    /// <summary>1 light, 2 medium, 3 heavy, 4 tank destroyer, 5 self-propelled gun, 6 soldier, 7 tower, 8 fortress.</summary>
    public int type;
    public int hp;
    public int armor;
    public int damage;
    /// <summary>Seconds between shots.</summary>
    public float fireCD;
    /// <summary>Driving speed in world units per second.</summary>
    public float speed;
    /// <summary>Ricochet value shown on the menu screens.</summary>
    public float ricochet;
    /// <summary>Hull turn per physics step, in radians.</summary>
    public float rotateRev;
    /// <summary>Table mass; scaled by 1000 for the physics body.</summary>
    public int mass;
    /// <summary>Body extent along the heading, in sprite pixels.</summary>
    public float width;
    /// <summary>Body extent across the heading, in sprite pixels.</summary>
    public float height;
    /// <summary>Muzzle offset "a,b,c": (a/100, b/100, c/-100) in the turret frame.</summary>
    public string gunPos = "";
    /// <summary>Turret pivot "x,y": (x/100, y/100) in the body frame.</summary>
    public string gunBase = "";
    /// <summary>Gun fixed to the hull: aiming turns the whole unit.</summary>
    public bool isFixed;
    /// <summary>Tanks: class name of the special skill ("" for none). Structures: obstacle size "w,h".</summary>
    public string skill3 = "";
    /// <summary>Tanks: four upgrade slots then 6 + each ammunition kind. Structures: outline "x1,y1,x2,y2,…" in pixels.</summary>
    public string addParam = "";
    /// <summary>Radius on the navigation mesh.</summary>
    public float navRadius;

    /// <summary>The unit number of an id such as "tank36": the id from its fifth character on, as an integer.</summary>
    public static bool TryParseNumber(string id, out int number)
    {
        number = 0;
        return id.Length > 4 && int.TryParse(id.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The comma-separated integers of a text column; parts that are not integers are skipped.</summary>
    public static List<int> ParseInts(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        return list;
    }

    /// <summary>The comma-separated numbers of a text column; parts that are not numbers are skipped.</summary>
    public static List<float> ParseFloats(string text)
    {
        var list = new List<float>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        return list;
    }

    /// <summary>Which four of the six upgrade slots this tank offers, left to right on the upgrade screen.</summary>
    public List<int> UpgradeSlots()
    {
        var all = ParseInts(addParam);
        return all.GetRange(0, Math.Min(4, all.Count));
    }

    /// <summary>The ammunition kinds (0 to 3) this tank may use: entries from position 4 on, minus 6.</summary>
    public List<int> AmmunitionKinds()
    {
        var all = ParseInts(addParam);
        var kinds = new List<int>();
        for (var i = 4; i < all.Count; i++) kinds.Add(all[i] - 6);
        return kinds;
    }
}
