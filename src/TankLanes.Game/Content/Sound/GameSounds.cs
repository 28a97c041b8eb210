using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Resources;

namespace TankLanes.Game.Content.Sound;

/// <summary>
/// Hands every synthesised sound to the resource store as the clip "sound/" + name. Each is made the
/// first time its samples are read (a few milliseconds; a game without sound never reads them), so
/// start-up only records the names. All are mono, 22 050 samples a second, brought to one loudness; "engine" and "menuMusic" loop without a seam.
/// </summary>
public static class GameSounds
{
    public const string Prefix = "sound/";
    public const string Engine = "engine";
    public const string EngineStart = "engineStart";
    public const string MenuMusic = "menuMusic";
    public const string CountDown = "countDown";

    private static readonly (string name, Func<Voice> make)[] Recipes =
    {
        ("cannon2", CombatSounds.Cannon),
        ("blast", () => CombatSounds.Explosion(0.25f, 101)),
        ("shell1", () => CombatSounds.Explosion(0.35f, 102)),
        ("shell2", () => CombatSounds.Explosion(0.5f, 103)),
        ("shell3", () => CombatSounds.Explosion(0.65f, 104)),
        ("mineExpo", () => CombatSounds.Explosion(0.75f, 105)),
        ("dead", () => CombatSounds.Explosion(1f, 106)),
        ("hit1", () => CombatSounds.Clang(1)),
        ("hit2", () => CombatSounds.Clang(2)),
        ("hit3", () => CombatSounds.Clang(3)),
        ("nobreak", CombatSounds.Ricochet),
        ("flame", SkillSounds.Flame),
        ("rocket", SkillSounds.Rocket),
        ("repair", SkillSounds.Repair),
        ("relife", SkillSounds.Relife),
        ("UI_click", InterfaceSounds.Click),
        ("UI_close", InterfaceSounds.Close),
        (CountDown, InterfaceSounds.CountDown),
        ("UI_upgrade", InterfaceSounds.Upgrade),
        ("goldGain", InterfaceSounds.Coin),
        (Engine, LoopSounds.Engine),
        (EngineStart, LoopSounds.Start),
        (MenuMusic, LoopSounds.March),
    };

    /// <summary>Every sound name, as played through "sound/" + name.</summary>
    public static IEnumerable<string> Names => Recipes.Select(r => r.name);

    /// <summary>The names whose clips are meant to be played looping.</summary>
    public static IReadOnlyList<string> Loops { get; } = new[] { Engine, MenuMusic, CountDown };

    public static void RegisterAll(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var (name, _) in Recipes)
        {
            var n = name;
            if (!store.Contains(Prefix + n)) store.RegisterLazy(Prefix + n, () => Build(n));
        }
    }

    /// <summary>The clip of one named sound, synthesised when its samples are first read; null for a name that has no recipe.</summary>
    public static AudioClip? Build(string name)
    {
        foreach (var (n, make) in Recipes)
        {
            if (n != name) continue;
            return new AudioClip(Prefix + n, Voice.Rate, () =>
            {
                var v = make();
                Loudness.Normalise(v.Samples);
                return v.Samples;
            });
        }
        Log.Warn($"sound: no recipe for '{name}'");
        return null;
    }
}
