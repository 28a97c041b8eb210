using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Tests.Battle.AI;

/// <summary>
/// A lane fixture with armed units, cover boxes and, when asked, a battle controller with the six lanes,
/// so the AI states can be ticked by hand. Nothing here is a host, so orders to drive change nothing:
/// the tests read where the states want to go and which state they switch to.
/// </summary>
internal sealed class AIFixture : IDisposable
{
    public readonly LaneFixture lanes;
    public SceneLogic? logic;

    public AIFixture(int seed = 1) { lanes = new LaneFixture(seed); }

    public GameRuntime rt => lanes.rt;

    /// <summary>A unit with a turret of its own (no target yet).</summary>
    public Tank Armed(Vector2 pos, bool enemy, int category = Tank.CATEGORY_TANK, int hp = 400, int curHp = 400)
    {
        var t = lanes.Unit(pos, enemy, category, hp, curHp);
        var go = new GameObject("Turret", rt);
        go.transform.SetParent(t.transform, false);
        var turret = go.AddComponent<Turret>();
        turret.enabled = false;
        turret.owner = t;
        t.turret = turret;
        return t;
    }

    public Tank Wreck(Vector2 pos, bool enemy, int category = Tank.CATEGORY_TANK)
    {
        var t = lanes.Unit(pos, enemy, category, 400, 0);
        t.isDead = true;
        return t;
    }

    /// <summary>A static cover box tagged as cover, centred on <paramref name="pos"/>.</summary>
    public GameObject Cover(Vector2 pos, float half = 0.5f)
    {
        var go = new GameObject("cover", rt) { tag = AIUnits.CoverTag };
        go.transform.position = new Vector3(pos, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Static;
        var col = go.AddComponent<PolygonCollider2D>();
        col.SetPath(new[] { new Vector2(half, half), new Vector2(-half, half), new Vector2(-half, -half), new Vector2(half, -half) });
        return go;
    }

    /// <summary>The battle controller on "SceneLogic" with both sides' lanes (it is never started).</summary>
    public SceneLogic WithLanes()
    {
        var go = new GameObject(AIStates.ControllerName, rt);
        logic = go.AddComponent<SceneLogic>();
        logic.enabled = false;
        for (var i = 0; i < 3; i++)
        {
            logic.OurWarlines[i] = new WarLine(i, false, 1, lanes);
            logic.EnemyWarlines[i] = new WarLine(i, true, 1, lanes);
        }
        return logic;
    }

    /// <summary>One thinking tick of the unit's current state.</summary>
    public static void Tick(Tank t) => t.state.Refresh(t.state.refreshRate + 0.01f);

    public void Dispose() => lanes.Dispose();
}
