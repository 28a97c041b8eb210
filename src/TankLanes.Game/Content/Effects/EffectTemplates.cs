using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// Registers the effect templates with a runtime: "effects/Explosion" and "effects/Effect" (send "Play"
/// with a state name), "effects/shield", "effects/speedUp", "effects/refill", "effects/repair" and
/// "effects/relife" (playing at once), "prefab/HurtText" (set the child "text"); and the sheets they are
/// cut from, the rocket sheet "effects/rocket" and the mine sprite "effects/mine". Nothing is drawn
/// until an effect is first made. Safe to call more than once.
/// </summary>
public static class EffectTemplates
{
    public const string Explosion = "effects/Explosion";
    public const string HurtText = "prefab/HurtText";
    /// <summary>The skill effect template with every skill state ("shield", "speedUp", "refill", "repair", "relife").</summary>
    public const string SkillEffect = "effects/Effect";
    public const string RocketSheet = SkillEffectArt.RocketPath;
    public const string MineSprite = SkillEffectArt.MinePath;

    public static IEnumerable<string> SkillStates => SkillEffectArt.States.Select(s => s.name);
    /// <summary>Effects draw over units and their turrets.</summary>
    public const int EffectOrder = 8;

    public static IEnumerable<string> ExplosionStates => ExplosionArt.States.Select(s => s.name);

    public static void Register(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        EffectSheets.Register(rt, ExplosionArt.SheetPath, ExplosionArt.States);
        EffectSheets.Register(rt, ExplosionArt.MuzzleSheetPath, new[] { ExplosionArt.Muzzle });
        EffectSheets.Register(rt, ShellArt.SheetPath, ShellArt.States);
        EffectSheets.Register(rt, SkillEffectArt.SheetPath, SkillEffectArt.States);
        RegisterSheet(rt, SkillEffectArt.RocketPath, SkillEffectArt.Rocket);
        if (!rt.Resources.Contains(SkillEffectArt.MinePath))
            rt.Resources.RegisterLazy(SkillEffectArt.MinePath, () => Sheet(rt, SkillEffectArt.MinePath, SkillEffectArt.Mine)[0]);
        if (!rt.Templates.Contains(Explosion)) rt.Templates.Register(Explosion, () => BuildExplosion(rt));
        if (!rt.Templates.Contains(SkillEffect)) rt.Templates.Register(SkillEffect, () => BuildSkillEffect(rt, null));
        foreach (var state in SkillEffectArt.States)
        {
            var path = "effects/" + state.name;
            var name = state.name;
            if (!rt.Templates.Contains(path)) rt.Templates.Register(path, () => BuildSkillEffect(rt, name));
        }
        if (!rt.Templates.Contains(HurtText)) rt.Templates.Register(HurtText, () => BuildHurtText(rt));
    }

    /// <summary>
    /// Draws the sheets a battle shows from its first shot (explosions, muzzle flash, shells) now, so the
    /// first explosion does not stall a frame. Does nothing without a window, where sheets are blank.
    /// </summary>
    public static void Preload(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Register(rt);
        if (rt.Platform.IsHeadless) return;
        EffectSheets.Animations(rt, ExplosionArt.SheetPath, ExplosionArt.States);
        EffectSheets.Animations(rt, ExplosionArt.MuzzleSheetPath, new[] { ExplosionArt.Muzzle });
        EffectSheets.Animations(rt, SkillEffectArt.SheetPath, SkillEffectArt.States);
        rt.Resources.LoadSheet(ShellArt.SheetPath);
    }

    /// <summary>Draws one of the effect sheets registered here (for previews and checks); null for an unknown path.</summary>
    public static SpriteSheet? BuildSheet(string path) => path switch
    {
        ExplosionArt.SheetPath => FrameSheet.Build(path, ExplosionArt.States.Select(s => s.frames).ToArray()),
        ExplosionArt.MuzzleSheetPath => FrameSheet.Build(path, new[] { ExplosionArt.Muzzle.frames }),
        ShellArt.SheetPath => FrameSheet.Build(path, ShellArt.States.Select(s => s.frames).ToArray()),
        SkillEffectArt.SheetPath => FrameSheet.Build(path, SkillEffectArt.States.Select(s => s.frames).ToArray()),
        SkillEffectArt.RocketPath => FrameSheet.Build(path, new[] { SkillEffectArt.Rocket }),
        SkillEffectArt.MinePath => FrameSheet.Build(path, new[] { SkillEffectArt.Mine }),
        _ => null,
    };

    /// <summary>Every sheet path <see cref="BuildSheet"/> knows.</summary>
    public static IReadOnlyList<string> SheetPaths => new[]
    {
        ExplosionArt.SheetPath, ExplosionArt.MuzzleSheetPath, ShellArt.SheetPath, SkillEffectArt.SheetPath, SkillEffectArt.RocketPath, SkillEffectArt.MinePath,
    };

    private static void RegisterSheet(GameRuntime rt, string path, FrameSet set)
    {
        if (!rt.Resources.Contains(path)) rt.Resources.RegisterLazy(path, () => Sheet(rt, path, set));
    }

    private static SpriteSheet Sheet(GameRuntime rt, string path, FrameSet set) =>
        rt.Platform.IsHeadless ? FrameSheet.Blank(path, new[] { set }) : FrameSheet.Build(path, new[] { set });

    /// <summary>
    /// A skill effect around a unit: with a state it starts playing it at once ("effects/shield" and the
    /// like); without one ("effects/Effect") it waits for "Play" with the state name.
    /// </summary>
    public static GameObject BuildSkillEffect(GameRuntime rt, string? state)
    {
        var go = new GameObject(state ?? "Effect", rt);
        EffectSheets.Dress(go, SkillEffectArt.SheetPath, SkillEffectArt.States, EffectOrder, state);
        return go;
    }

    /// <summary>An explosion object; it shows nothing until told which state to play, and hides itself at the end.</summary>
    public static GameObject BuildExplosion(GameRuntime rt)
    {
        var go = new GameObject("Explosion", rt);
        EffectSheets.Dress(go, ExplosionArt.SheetPath, ExplosionArt.States, EffectOrder);
        return go;
    }

    /// <summary>
    /// Makes a turret's child "anim" the muzzle flash: each time it is switched on it plays "fire" once
    /// and switches itself off again. The flash points along the object's +x from its position.
    /// </summary>
    public static SpriteAnimator AddMuzzleFlash(GameObject anim) =>
        EffectSheets.Dress(anim, ExplosionArt.MuzzleSheetPath, new[] { ExplosionArt.Muzzle }, EffectOrder, ExplosionArt.Muzzle.name);

    private static readonly Color HurtColor = Tone.Hex(0xFFD24A);
    private static readonly Color HurtShadow = Tone.Hex(0x4A1A0C, 0.9f);

    /// <summary>The damage number: a gold text over a dark shadow that pops and fades (the unit lifts it).</summary>
    public static GameObject BuildHurtText(GameRuntime rt)
    {
        var go = new GameObject("HurtText", rt);
        var text = Child(go, "text").AddComponent(new TextRenderer());
        text.fontSize = 0.3f;
        text.color = HurtColor;
        text.sortingOrder = EffectOrder + 2;
        var shadowGo = Child(go, "shadow");
        shadowGo.transform.localPosition = new Vector3(0.02f, -0.025f, 0);
        var shadow = shadowGo.AddComponent(new TextRenderer());
        shadow.fontSize = 0.3f;
        shadow.color = HurtShadow;
        shadow.sortingOrder = EffectOrder + 1;
        // The unit that shows the number moves it up itself; the text only pops and fades here.
        go.AddComponent(new FloatingText()).rise = 0;
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name, parent.runtime);
        c.transform.SetParent(parent.transform, false);
        return c;
    }
}
