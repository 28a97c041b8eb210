using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// What the AI states look at: every unit of the battle (objects tagged "Player") and every cover object
/// (tagged "Obstacle"), in the runtime's own object order so that a battle replays the same way. The lists
/// are scratch space reused by every caller on the thread; a caller reads one before it asks again.
/// </summary>
public static class AIUnits
{
    public const string CoverTag = "Obstacle";

    [ThreadStatic] private static List<GameObject>? objects;
    [ThreadStatic] private static List<Tank>? units;
    [ThreadStatic] private static List<GameObject>? covers;

    /// <summary>Every unit of the battle now, live or dead.</summary>
    public static List<Tank> Units(GameRuntime rt)
    {
        var found = objects ??= new List<GameObject>();
        var list = units ??= new List<Tank>();
        found.Clear();
        list.Clear();
        rt.FindGameObjectsWithTag(Tank.UNIT_TAG, found);
        foreach (var go in found)
        {
            var t = go.GetComponent<Tank>();
            if (t != null) list.Add(t);
        }
        found.Clear();
        return list;
    }

    /// <summary>Every cover object of the battlefield.</summary>
    public static List<GameObject> Covers(GameRuntime rt)
    {
        var list = covers ??= new List<GameObject>();
        list.Clear();
        return rt.FindGameObjectsWithTag(CoverTag, list);
    }

    /// <summary>Unit vector of <paramref name="v"/>, or zero when it is too short to have a direction.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        var len = v.Length();
        return len <= 0.00001f ? Vector3.Zero : v / len;
    }

    public static Vector2 Unit(Vector2 v)
    {
        var len = v.Length();
        return len <= 0.00001f ? Vector2.Zero : v / len;
    }

    /// <summary>Angle in radians between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var l = a.Length() * b.Length();
        if (l < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / l, -1f, 1f));
    }

    /// <summary>The collider of a cover object or unit, if it has one.</summary>
    public static Collider2D? ColliderOf(GameObject go) => go.GetComponent<Collider2D>();
}
