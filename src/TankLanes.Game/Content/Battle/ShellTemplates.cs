using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Content.Battle;

/// <summary>
/// The shell templates every peer builds its shells from: a small trigger body on the shell layer that the
/// host flies (its position replicated from the host), the shell's sprite and, in the child "bakSkin", the
/// sprite it shows when the other side fired it. The artillery ball has no body: the host moves it along
/// its arc. Sprites are looked up as "shell/" + class name and "shell/" + class name + "/bakSkin"; a
/// missing one leaves the shell undrawn. Mines and rockets are built here too: a mine shows "effects/mine",
/// a rocket draws itself from its own sheet. Components are constructed here rather than by
/// <c>AddComponent&lt;T&gt;()</c>, which makes each one by reflection: shells are made several times a second.
/// </summary>
public static class ShellTemplates
{
    public const string SpritePrefix = "shell/";
    public const string BackSkinSuffix = "/bakSkin";
    public const int ShellOrder = 8;
    /// <summary>Mines lie over craters and tracks, under the units.</summary>
    public const int MineOrder = 4;
    public const string MineSprite = "effects/mine";
    public const float ShellRadius = 0.06f;

    public static void Register(GameRuntime rt)
    {
        RegisterShell(rt, TankWeapons.BulletTemplate, nameof(Bullet), static () => new Bullet());
        RegisterShell(rt, TankWeapons.APHETemplate, nameof(APHEBullet), static () => new APHEBullet());
        RegisterShell(rt, TankWeapons.HEATTemplate, nameof(HEATBullet), static () => new HEATBullet());
        RegisterShell(rt, TankWeapons.APCRTemplate, nameof(APCRBullet), static () => new APCRBullet());
        RegisterShell(rt, TankWeapons.HETemplate, nameof(HEBullet), static () => new HEBullet());
        var ball = ShellLook(nameof(CannonBall));
        rt.Templates.Register(TankWeapons.CannonBallTemplate, () => BuildCannonBall(rt, ball));
        rt.Templates.Register(TankSpecialWeapons.MineTemplate, () => BuildMine(rt));
        rt.Templates.Register(TankSpecialWeapons.RocketTemplate, () => BuildRocket(rt));
    }

    private static void RegisterShell(GameRuntime rt, string template, string kind, Func<Bullet> makeShell)
    {
        var look = ShellLook(kind);
        rt.Templates.Register(template, () => Build(rt, look, makeShell));
    }

    /// <summary>A shell class's object name and its two sprite paths, joined once rather than on every shot.</summary>
    private static (string kind, string sprite, string backSprite) ShellLook(string kind) =>
        (kind, SpritePrefix + kind, SpritePrefix + kind + BackSkinSuffix);

    private static GameObject Build(GameRuntime rt, (string kind, string sprite, string backSprite) look, Func<Bullet> makeShell)
    {
        // Shells never meet each other. Setting the matrix walks every collider in the world to re-apply its
        // filter, so it is done only while the pair still collides; after that it would change nothing.
        if (!rt.Physics.GetIgnoreLayerCollision(Bullet.SHELL_LAYER, Bullet.SHELL_LAYER))
            rt.Physics.IgnoreLayerCollision(Bullet.SHELL_LAYER, Bullet.SHELL_LAYER);
        var go = Drawn(rt, look);
        var body = go.AddComponent(new Rigidbody2D());
        body.mass = 0.01f;
        body.freezeRotation = true;
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var col = go.AddComponent(new CircleCollider2D());
        col.radius = ShellRadius;
        col.isTrigger = true;
        go.AddComponent(new NetworkTransform()).syncDirection = SyncDirection.ServerToClient;
        go.AddComponent(makeShell());
        return go;
    }

    private static GameObject BuildCannonBall(GameRuntime rt, (string kind, string sprite, string backSprite) look)
    {
        var go = Drawn(rt, look);
        go.AddComponent(new NetworkTransform()).syncDirection = SyncDirection.ServerToClient;
        go.AddComponent(new CannonBall());
        return go;
    }

    /// <summary>A mine lies still where it was laid and has no body: the host looks for victims with a box test.</summary>
    private static GameObject BuildMine(GameRuntime rt)
    {
        var go = new GameObject(nameof(Mine), rt) { layer = Bullet.SHELL_LAYER };
        var r = go.AddComponent(new SpriteRenderer());
        r.sortingOrder = MineOrder;
        r.sprite = Sprite(rt, MineSprite);
        go.AddComponent(new Mine());
        return go;
    }

    /// <summary>A rocket has no body either: the host moves it step by step and tests the ground under it.</summary>
    private static GameObject BuildRocket(GameRuntime rt)
    {
        var go = new GameObject(nameof(Rocket), rt) { layer = Bullet.SHELL_LAYER };
        go.AddComponent(new SpriteRenderer()).sortingOrder = ShellOrder;
        go.AddComponent(new NetworkTransform()).syncDirection = SyncDirection.ServerToClient;
        go.AddComponent(new Rocket());
        return go;
    }

    /// <summary>A shell object of one kind on the shell layer: its own sprite, and the other side's in the hidden child "bakSkin".</summary>
    private static GameObject Drawn(GameRuntime rt, (string kind, string sprite, string backSprite) look)
    {
        var go = new GameObject(look.kind, rt) { layer = Bullet.SHELL_LAYER };
        var r = go.AddComponent(new SpriteRenderer());
        r.sortingOrder = ShellOrder;
        r.sprite = Sprite(rt, look.sprite);
        var back = new GameObject("bakSkin", rt);
        back.transform.SetParent(go.transform, false);
        back.AddComponent(new SpriteRenderer()).sprite = Sprite(rt, look.backSprite);
        back.SetActive(false);
        return go;
    }

    private static Sprite? Sprite(GameRuntime rt, string path)
    {
        if (!rt.Resources.Contains(path)) return null;
        return rt.Resources.Load<object>(path) switch
        {
            Sprite s => s,
            SpriteSheet sheet when sheet.Count > 0 => sheet[0],
            _ => null,
        };
    }
}
