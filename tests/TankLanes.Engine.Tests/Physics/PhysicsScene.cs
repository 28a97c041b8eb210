/*
 * Builds the objects that the physics tests share and records the contact calls they receive. Box,
 * Circle and Outline follow one path: Place makes the object and sets its layer and position, a
 * collider is added and shaped, and AddBody follows if a body type was given. UShape and
 * TankOutline supply paths for Outline or for a later SetPath. A ContactLog added to such an
 * object turns its contact calls into strings that tests compare.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;

namespace TankLanes.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes: boxes, circles and outlines, with or without a rigid body.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// A null body leaves the object with a collider and no Rigidbody2D, so tests can tell that
    /// case from an explicit Static body.
    /// </summary>
    public static GameObject Box(this GameRuntime rt, string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, int layer = 0, bool trigger = false, float angleDegrees = 0f)
    {
        var go = Place(rt, name, at, layer, angleDegrees);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        if (body.HasValue) AddBody(go, body.Value);
        return go;
    }

    public static GameObject Circle(this GameRuntime rt, string name, Vector2 at, float radius, RigidbodyType2D? body = null, int layer = 0, bool trigger = false)
    {
        var go = Place(rt, name, at, layer, 0f);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body.HasValue) AddBody(go, body.Value);
        return go;
    }

    public static GameObject Outline(this GameRuntime rt, string name, Vector2 at, Vector2[] path, RigidbodyType2D? body = null, int layer = 0)
    {
        var go = Place(rt, name, at, layer, 0f);
        go.AddComponent<PolygonCollider2D>().SetPath(path);
        if (body.HasValue) AddBody(go, body.Value);
        return go;
    }

    /// <summary>A U open at the top: 3 wide, 3 high, walls 1 thick, in the object's frame around the origin.</summary>
    public static Vector2[] UShape() => new[]
    {
        new Vector2(-1.5f, -1.5f), new Vector2(1.5f, -1.5f), new Vector2(1.5f, 1.5f), new Vector2(0.5f, 1.5f),
        new Vector2(0.5f, -0.5f), new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 1.5f), new Vector2(-1.5f, 1.5f),
    };

    /// <summary>The tank outline of direction index i: the rectangle turned by i·10° and squashed by the 45° tilt.</summary>
    public static Vector2[] TankOutline(int index, float halfWidth = 0.5f, float halfHeight = 0.3f)
    {
        var corners = new[] { new Vector2(halfWidth, halfHeight), new Vector2(halfWidth, -halfHeight), new Vector2(-halfWidth, -halfHeight), new Vector2(-halfWidth, halfHeight) };
        var (s, c) = MathF.SinCos(index * 10f * MathF.PI / 180f);
        var tilt = MathF.Cos(MathF.PI / 4f);
        var result = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = corners[i];
            // The turn comes first and the squash acts on y alone, so the outline changes shape
            // with the angle. The corner (0.5, 0.3) becomes (0.5, 0.212) at index 0 and (-0.3,
            // 0.354) at index 9.
            result[i] = new Vector2(p.X * c - p.Y * s, (p.X * s + p.Y * c) * tilt);
        }
        return result;
    }

    private static GameObject Place(GameRuntime rt, string name, Vector2 at, int layer, float angleDegrees)
    {
        var go = new GameObject(name, rt) { layer = layer };
        go.transform.position = new Vector3(at, 0f);
        if (angleDegrees != 0f) go.transform.SetRotation(angleDegrees);
        return go;
    }

    /// <summary>
    /// Rotation is frozen so that boxes keep their faces upright when hit off centre; the resting
    /// positions that tests expect are worked out from those faces.
    /// </summary>
    private static void AddBody(GameObject go, RigidbodyType2D type)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.freezeRotation = true;
    }
}

/// <summary>Writes every contact call it gets as "Enter other", "Stay other", "Exit other", "TriggerEnter other"...</summary>
internal sealed class ContactLog : Component, ICollisionListener2D, ITriggerListener2D
{
    public readonly List<string> Calls = new();
    public Action<Collision2D>? OnEnter;
    /// <summary>
    /// Off by default, because a stay comes with every step of a contact and would swamp the tests
    /// that compare whole call sequences.
    /// </summary>
    public bool LogStays;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // The name is that of the object on the other side, not of the one that carries this log.
        // The entry is written before OnEnter runs, so it is there whatever the callback does.
        Calls.Add("Enter " + collision.gameObject.name);
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (LogStays) Calls.Add("Stay " + collision.gameObject.name);
    }

    public void OnCollisionExit2D(Collision2D collision) => Calls.Add("Exit " + collision.gameObject.name);
    public void OnTriggerEnter2D(Collider2D other) => Calls.Add("TriggerEnter " + other.gameObject.name);
    public void OnTriggerStay2D(Collider2D other) { if (LogStays) Calls.Add("TriggerStay " + other.gameObject.name); }
    public void OnTriggerExit2D(Collider2D other) => Calls.Add("TriggerExit " + other.gameObject.name);

    /// <summary>
    /// Counts exact matches, so "Enter other" does not count "TriggerEnter other".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
