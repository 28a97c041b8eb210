using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Art.Ground;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;

namespace TankLanes.Game.Content.Battle;

/// <summary>
/// Builds "BattleScene": the camera and its follow rig "CM vcam1", the controller "SceneLogic", the battle
/// screen "battleUI", the revival countdown "CountDownUI" and the hidden result window "ResultUI", the parents
/// "effectNode" and "bulletNode", the ground, the border walls and the
/// cover objects of the map file.
/// </summary>
public static class BattleSceneBuilder
{
    public const string SceneName = MyRoomManager.BattleSceneName;

    /// <summary>Registers the scene and the unit template with a runtime.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Scenes.Register(SceneName, Build);
        rt.Templates.Register(TankTemplate.Path, () => TankTemplate.Build(rt));
        ShellTemplates.Register(rt);
    }

    public static void Build(GameRuntime rt)
    {
        var map = LoadMap(rt);
        RegisterUnitArt(rt);
        Effects.EffectTemplates.Preload(rt);

        var camGo = new GameObject("Main Camera", rt) { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.24f, 0.3f, 0.2f);
        var vcamGo = new GameObject("CM vcam1", rt);
        var vcam = vcamGo.AddComponent<FollowCamera>();
        vcam.camera = cam;
        vcam.confiner = new RectF(-1, -1, map.size + 2, map.size + 2);

        new GameObject("effectNode", rt);
        new GameObject("bulletNode", rt);
        BuildGround(rt, map);
        BuildWalls(rt, map);
        BuildCovers(rt, map);
        // The path finder's grid: walls and cover block it; units and structures carve as they stand.
        NavigationWorld.For(rt).Bake(Vector2.Zero, new Vector2(map.size, map.size), 0.25f, PhysicsLayers.Mask(0), 1.5f);

        UIManager.For(rt);
        var screen = BattleUILayout.Build(rt);
        // The mini-map shows the battlefield's own ground, shrunk.
        var ground = rt.Find("ground")?.GetComponent<SpriteRenderer>()?.sprite;
        if (ground != null && screen.transform.Find("miniMap/mapImg")?.gameObject.GetComponent<Engine.UI.Image>() is { } mapImg)
        {
            mapImg.sprite = ground;
            mapImg.color = new Color(1, 1, 1, 0.85f);
        }
        ResultUILayout.Build(rt);
        // The countdown window starts hidden, so the controller is handed it rather than finding it.
        var countUI = BattleWidgets.CountDownWindow(rt);
        var logic = new GameObject("SceneLogic", rt);
        logic.AddComponent<SceneLogic>().countUI = countUI;
    }

    /// <summary>Every unit's sheet "tank/" + src: drawn on first use with a window, blank entries without one.</summary>
    private static void RegisterUnitArt(GameRuntime rt)
    {
        var rows = DataManager.instance.tankDict.Values;
        if (rt.Platform.IsHeadless) UnitArt.RegisterBlank(rt.Resources, rows);
        else if (rows.Any(r => !rt.Resources.Contains(UnitArt.SheetPrefix + r.src))) UnitArt.RegisterAll(rt.Resources, rows);
    }

    public static BattlefieldMap LoadMap(GameRuntime rt)
    {
        var text = rt.Resources.LoadText(BattlefieldMap.ResourcePath)
            ?? throw new InvalidDataException($"the battlefield map '{BattlefieldMap.ResourcePath}' is missing");
        return BattlefieldMap.Parse(text);
    }

    private static void BuildGround(GameRuntime rt, BattlefieldMap map)
    {
        var ground = new GameObject("ground", rt);
        // Nothing is drawn without a window: the field's pictures are not even made.
        if (rt.Platform.IsHeadless) return;
        if (!rt.Resources.Contains(map.ground)) GroundArt.RegisterAll(rt.Resources, map.size, map.wallThickness);
        var sprite = rt.Resources.Contains(map.ground) ? rt.Resources.LoadSprite(map.ground) : null;
        if (sprite == null) { Log.Warn($"battle: ground sprite '{map.ground}' missing"); return; }
        ground.transform.position = new Vector3(map.size / 2, map.size / 2, 0);
        var r = ground.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = -10;
    }

    private static void BuildWalls(GameRuntime rt, BattlefieldMap map)
    {
        var i = 0;
        foreach (var (center, half) in map.Walls())
        {
            var wall = StaticBox(rt, "wall" + i++, center, half);
            wall.tag = "Wall";
        }
    }

    private static void BuildCovers(GameRuntime rt, BattlefieldMap map)
    {
        foreach (var c in map.covers)
        {
            var go = StaticBox(rt, "cover_" + c.kind, c.center, c.half);
            go.tag = "Obstacle";
            if (rt.Platform.IsHeadless) continue;
            var key = GroundArt.RegisterCover(rt.Resources, c.kind, c.w, c.h);
            if (rt.Resources.LoadSprite(key) is { } s)
            {
                var r = go.AddComponent<SpriteRenderer>();
                r.sprite = s;
                r.sortingOrder = TankTemplate.BodyOrder;
            }
        }
    }

    private static GameObject StaticBox(GameRuntime rt, string name, Vector2 center, Vector2 half)
    {
        var go = new GameObject(name, rt);
        go.transform.position = new Vector3(center, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Static;
        var col = go.AddComponent<PolygonCollider2D>();
        col.SetPath(new[] { new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y) });
        return go;
    }
}
