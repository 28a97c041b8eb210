using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The small displays every weapon uses on a unit: explosions, scorch marks, damage numbers, craters, sounds.
/// They are made many times a second, so their components are constructed directly rather than by reflection,
/// and once shown for their time they wait in the runtime's <see cref="EffectPool"/> to be shown again.
/// </summary>
public static class UnitEffects
{
    /// <summary>An object from an effect template with its animation state named; null when the template is not there.</summary>
    public static GameObject? Create(Tank unit, string template, string animState)
    {
        var rt = unit.runtime;
        if (!rt.Templates.Contains(template)) return null;
        var go = rt.Templates.Instantiate(template);
        if (go == null) return null;
        // The state name goes out as a "Play" message, so this code needs no reference to the
        // component that handles it. The caller must still parent, place and destroy the object.
        go.SendMessage("Play", animState);
        return go;
    }

    private static Transform? EffectParent(Tank unit) => unit.effectNode?.transform;

    private const string ExplosionTemplate = "effects/Explosion", HurtTemplate = "prefab/HurtText", ScorchKind = "decal", CraterKind = "crater";

    public static void ShowExplosion(Tank unit, string effectStr, Vector3 pos)
    {
        var pool = EffectPool.Of(unit.runtime);
        var go = pool.Take(ExplosionTemplate);
        if (go != null) go.SendMessage("Play", effectStr);
        else go = Create(unit, ExplosionTemplate, effectStr);
        if (go == null) return;
        go.transform.SetParent(EffectParent(unit), false);
        go.transform.position = pos;
        pool.Show(go, ExplosionTemplate, 2f);
    }

    public static void ShowScorch(Tank unit)
    {
        var sprite = unit.runtime.Resources.Contains("effects/decal1") ? unit.runtime.Resources.LoadSprite("effects/decal1") : null;
        if (sprite == null) return;
        var pool = EffectPool.Of(unit.runtime);
        var go = pool.Take(ScorchKind) ?? Mark(unit, ScorchKind);
        go.transform.SetParent(EffectParent(unit), false);
        go.transform.position = unit.transform.position;
        go.GetComponent<SpriteRenderer>()!.sprite = sprite;
        pool.Show(go, ScorchKind, 30f);
    }

    public static void ShowHurt(Tank unit, int value, Vector3 pos)
    {
        var rt = unit.runtime;
        var pool = EffectPool.Of(rt);
        var go = pool.Take(HurtTemplate);
        if (go == null)
        {
            if (!rt.Templates.Contains(HurtTemplate)) return;
            go = rt.Templates.Instantiate(HurtTemplate);
            if (go == null) return;
        }
        go.transform.SetParent(EffectParent(unit), false);
        go.transform.position = pos;
        var text = go.GetComponentInChildren<TextRenderer>();
        if (text != null) text.text = value.ToString(CultureInfo.InvariantCulture);
        rt.Tweens.MoveLocalY(go.transform, go.transform.localPosition.Y + 0.6f, 1.2f);
        pool.Show(go, HurtTemplate, 1.5f);
    }

    /// <summary>Seconds a crater stays on the ground.</summary>
    public const float CraterSeconds = 20f;

    /// <summary>Index of the crater sprite to show: a small one (6–9) or a large one (0–5) of a sheet of <paramref name="count"/>.</summary>
    public static int CraterIndex(GameRandom random, bool bSmall, int count)
    {
        var k = bSmall ? random.Range(6, 10) : random.Range(0, 6);
        // A short sheet folds high rolls onto its last sprite: with 8 sprites a roll of 9 gives 7.
        // A count of 0 would give −1, so callers must rule out an empty sheet first.
        return Math.Min(k, count - 1);
    }

    public static void ShowCrater(Tank unit, Vector3 pos, bool bSmall)
    {
        var craters = SceneLogic.craters;
        if (craters.Count == 0) return;
        var pool = EffectPool.Of(unit.runtime);
        var go = pool.Take(CraterKind) ?? Mark(unit, CraterKind);
        go.transform.SetParent(EffectParent(unit), false);
        go.transform.position = pos;
        go.GetComponent<SpriteRenderer>()!.sprite = craters[CraterIndex(unit.runtime.Random, bSmall, craters.Count)];
        pool.Show(go, CraterKind, CraterSeconds);
    }

    /// <summary>A new ground mark (a sprite under the units) named <paramref name="name"/>.</summary>
    private static GameObject Mark(Tank unit, string name)
    {
        var go = new GameObject(name, unit.runtime);
        var r = go.AddComponent(new SpriteRenderer());
        r.sortingOrder = 2;
        return go;
    }

    // The resource paths of the sounds played so far: a battle plays the same few sounds thousands of times.
    // Names arrive from other peers too, so only so many are kept; the rest are joined each time.
    private const int SoundPathLimit = 64;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> SoundPaths = new(StringComparer.Ordinal);

    /// <summary>"sound/" and the sound's name.</summary>
    public static string SoundPath(string audioStr)
    {
        if (SoundPaths.TryGetValue(audioStr, out var known)) return known;
        var path = "sound/" + audioStr;
        if (SoundPaths.Count < SoundPathLimit) SoundPaths.TryAdd(audioStr, path);
        return path;
    }

    public static void PlaySound(Tank unit, string audioStr, bool bLoop)
    {
        var source = unit.GetComponent<AudioSource>();
        if (source == null) return;
        var path = SoundPath(audioStr);
        var clip = unit.runtime.Resources.Contains(path) ? unit.runtime.Resources.Load<AudioClip>(path) : null;
        if (clip == null) return;
        source.Stop();
        source.clip = clip;
        source.loop = bLoop;
        source.Play();
    }

    private static readonly Color Burnt = new(0.32f, 0.3f, 0.28f);

    /// <summary>The wreck look of a mobile unit: the "breakage" child cut to the unit's size over a darkened body.</summary>
    public static void ShowBreakage(Tank unit, bool value)
    {
        var breakage = unit.transform.Find("breakage")?.gameObject;
        var turretR = unit.turret?.spriteR;
        if (!value)
        {
            // White counts as the normal colour; no earlier tint is remembered.
            if (unit.spriteR != null) unit.spriteR.color = Color.white;
            if (turretR != null) turretR.color = Color.white;
            breakage?.SetActive(false);
            return;
        }
        // Darkening comes before the checks below, so a unit without a "breakage" child or texture
        // still looks burnt.
        if (unit.spriteR != null) unit.spriteR.color = Burnt;
        if (turretR != null) turretR.color = Burnt;
        if (breakage == null) return;
        breakage.SetActive(true);
        var rt = unit.runtime;
        var tex = rt.Resources.Contains("effects/breakage") ? rt.Resources.Load<Texture2D>("effects/breakage") : null;
        var r = breakage.GetComponent<SpriteRenderer>();
        if (tex == null || r == null || unit.spriteR == null) return;
        var bounds = unit.spriteR.bounds;
        if (turretR != null && turretR.sprite != null)
        {
            // Widens the box to hold hull and turret together, so a barrel reaching past the hull
            // is covered too.
            var t = turretR.bounds;
            var x0 = MathF.Min(bounds.x, t.x);
            var y0 = MathF.Min(bounds.y, t.y);
            bounds = new RectF(x0, y0, MathF.Max(bounds.xMax, t.xMax) - x0, MathF.Max(bounds.yMax, t.yMax) - y0);
        }
        // Bounds become pixels at 100 per unit, rounded up, then capped to the image. A box 1.25
        // by 1.0 gives 125 by 100, cut from (66, 78) so that it lies around pixel (128, 128).
        var m = (int)MathF.Ceiling(bounds.width * 100);
        var n = (int)MathF.Ceiling(bounds.height * 100);
        m = Math.Min(m, tex.Image.Width);
        n = Math.Min(n, tex.Image.Height);
        r.sprite = new Sprite("breakage", tex, new RectF(128 - m / 2, 128 - n / 2, m, n), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Switches both track trails on or off.</summary>
    public static void SetTrails(Tank unit, bool on)
    {
        foreach (var t in unit.trailArr)
        {
            var trail = t?.GetComponent<TrailRenderer>();
            if (trail == null) continue;
            trail.emitting = on;
            // Switching off also wipes the trail already laid, instead of only stopping new
            // pieces.
            if (!on) trail.Clear();
        }
    }
}
