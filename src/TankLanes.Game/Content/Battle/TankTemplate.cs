using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Effects;
using TankLanes.Game.UI.Battle;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Content.Battle;

/// <summary>
/// The unit template "prefab/Tank": body sprite, dynamic body with one replaceable outline, path agent
/// and carving obstacle, a mask that follows the body sprite, and the children "Turret", "HUD", "trail1", "trail2", "miniIcon", "breakage".
/// Set-up (Tank.SetUp) turns it into a soldier, tank, tower or fortress from its row.
/// </summary>
public static class TankTemplate
{
    public const string Path = SceneLogic.UnitTemplate;
    public const int BodyOrder = 5;
    public const int TurretOrder = 6;

    public static GameObject Build(GameRuntime rt)
    {
        var go = new GameObject("Tank", rt) { tag = Tank.UNIT_TAG, layer = Tank.UNIT_LAYER };
        var body = go.AddComponent<SpriteRenderer>();
        body.sortingOrder = BodyOrder;
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.freezeRotation = true;
        go.AddComponent<PolygonCollider2D>();
        go.AddComponent<NavAgent>().enabled = false;
        go.AddComponent<NavObstacle>();
        go.AddComponent<AudioSource>();

        var turretGo = Child(go, "Turret");
        turretGo.AddComponent<SpriteRenderer>().sortingOrder = TurretOrder;
        turretGo.AddComponent<AudioSource>();
        turretGo.AddComponent<Turret>();
        var flash = Child(turretGo, "anim");
        EffectTemplates.AddMuzzleFlash(flash);
        flash.SetActive(false);

        var hudGo = Child(go, "HUD");
        hudGo.transform.localPosition = new Vector3(0, 0.7f, 0);
        HUDTemplate.Build(hudGo);

        foreach (var name in new[] { "trail1", "trail2" })
        {
            var trail = Child(go, name).AddComponent<TrailRenderer>();
            trail.time = 1.2f;
            trail.startWidth = 0.07f;
            trail.endWidth = 0.05f;
            trail.startColor = new Color(0.22f, 0.18f, 0.12f, 0.45f);
            trail.endColor = new Color(0.22f, 0.18f, 0.12f, 0f);
            trail.sortingOrder = 3;
        }
        Child(go, "miniIcon");
        // The burnt overlay of a wreck shows only on the body's own pixels, whatever heading it has.
        var bodyMask = go.AddComponent<SpriteMask>();
        bodyMask.followRenderer = body;
        var breakage = Child(go, "breakage");
        var soot = breakage.AddComponent<SpriteRenderer>();
        soot.sortingOrder = TurretOrder + 1;
        soot.mask = bodyMask;
        soot.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        breakage.SetActive(false);

        go.AddComponent<NetworkTransform>();
        go.AddComponent<Tank>();
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name, parent.runtime);
        c.transform.SetParent(parent.transform, false);
        return c;
    }
}
