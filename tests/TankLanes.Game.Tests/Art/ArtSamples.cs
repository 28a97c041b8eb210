/*
 * Holds one sample look for each kind of unit, keyed by a short name, and builds the sprite sheet
 * of a look when a test first asks for it. Tests pick keys from All, Mobile or Turreted and pass
 * them to Sheet, which keeps the result in a static cache. Tests therefore share the sheets and
 * must not alter them.
 */
using System.Collections.Concurrent;
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art;

namespace TankLanes.Game.Tests.Art;

/// <summary>One look of every kind, shaped like rows of the shipped table, and their sheets (drawn once per run).</summary>
internal static class ArtSamples
{
    // The octagon outlines of the shipped tower and fortress rows (screen-plane pixels / 100).
    private static readonly Vector2[] TowerOutline =
        { new(0.6f, 0), new(0.42f, 0.3f), new(0, 0.42f), new(-0.42f, 0.3f), new(-0.6f, 0), new(-0.42f, -0.3f), new(0, -0.42f), new(0.42f, -0.3f) };
    /// <summary>
    /// Eight points going round from +X. The half width of 1 matches the fortress Length of 2, and
    /// the half height is squeezed to 0.71. Both outlines must stay above All: static fields are
    /// initialised in text order, so an outline declared below it would still be null when the
    /// looks copy it.
    /// </summary>
    private static readonly Vector2[] FortressOutline =
        { new(1, 0), new(0.71f, 0.5f), new(0, 0.71f), new(-0.71f, 0.5f), new(-1, 0), new(-0.71f, -0.5f), new(0, -0.71f), new(0.71f, -0.5f) };

    /// <summary>
    /// Soldiers, towers and fortresses come in pairs that differ only in Src and Side, so the two
    /// sides can be compared with everything else equal.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, UnitLook> All = new Dictionary<string, UnitLook>
    {
        ["light"] = new() { Src = "t_light", Kind = UnitArtKind.LightTank, Length = 0.78f, Breadth = 0.53f, GunLength = 0.46f, GunHeight = 0.12f, TurretBase = new(0.04f, 0), Nation = 1, Tier = 1 },
        ["medium"] = new() { Src = "t_medium", Kind = UnitArtKind.MediumTank, Length = 0.96f, Breadth = 0.64f, GunLength = 0.56f, GunHeight = 0.14f, TurretBase = new(0.02f, 0), Nation = 2, Tier = 4 },
        ["heavy"] = new() { Src = "t_heavy", Kind = UnitArtKind.HeavyTank, Length = 1.16f, Breadth = 0.77f, GunLength = 0.66f, GunHeight = 0.17f, Nation = 1, Tier = 6, TurretBase = Vector2.Zero },
        ["destroyer"] = new() { Src = "t_td", Kind = UnitArtKind.TankDestroyer, Length = 1.04f, Breadth = 0.65f, GunLength = 0.48f, GunHeight = 0.11f, TurretBase = new(0.16f, 0), FixedGun = true, Nation = 3, Tier = 3 },
        ["spg"] = new() { Src = "t_spg", Kind = UnitArtKind.SelfPropelledGun, Length = 1.02f, Breadth = 0.67f, GunLength = 0.6f, GunHeight = 0.2f, TurretBase = new(-0.14f, 0), Nation = 1, Tier = 3 },
        ["soldier0"] = new() { Src = "t_soldier0", Kind = UnitArtKind.Soldier, Length = 0.6f, Breadth = 0.44f, GunLength = 0.36f, GunHeight = 0.1f, TurretBase = Vector2.Zero, Side = UnitSide.First },
        ["soldier1"] = new() { Src = "t_soldier1", Kind = UnitArtKind.Soldier, Length = 0.6f, Breadth = 0.44f, GunLength = 0.36f, GunHeight = 0.1f, TurretBase = Vector2.Zero, Side = UnitSide.Second },
        ["tower0"] = new() { Src = "t_bunker0", Kind = UnitArtKind.Tower, Length = 1.2f, Breadth = 1.2f, GunLength = 0.5f, GunHeight = 0.16f, TurretBase = new(0, 0.24f), Side = UnitSide.First, Outline = TowerOutline },
        ["tower1"] = new() { Src = "t_bunker1", Kind = UnitArtKind.Tower, Length = 1.2f, Breadth = 1.2f, GunLength = 0.5f, GunHeight = 0.16f, TurretBase = new(0, 0.24f), Side = UnitSide.Second, Outline = TowerOutline },
        ["fortress0"] = new() { Src = "t_fortress0", Kind = UnitArtKind.Fortress, Length = 2f, Breadth = 2f, GunLength = 0.64f, GunHeight = 0.2f, TurretBase = new(0, 0.4f), Side = UnitSide.First, Outline = FortressOutline },
        ["fortress1"] = new() { Src = "t_fortress1", Kind = UnitArtKind.Fortress, Length = 2f, Breadth = 2f, GunLength = 0.64f, GunHeight = 0.2f, TurretBase = new(0, 0.4f), Side = UnitSide.Second, Outline = FortressOutline },
    };

    /// <summary>
    /// Threads racing for one key may each create a Lazy, but only one is stored, and its Value
    /// runs the build once while the others wait.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SpriteSheet>> Sheets = new();

    /// <summary>
    /// A key that is missing from All throws when Value is read, and the Lazy keeps that exception
    /// for later calls with the same key.
    /// </summary>
    public static SpriteSheet Sheet(string key) =>
        Sheets.GetOrAdd(key, k => new Lazy<SpriteSheet>(() => UnitSheetBuilder.Build(All[k]))).Value;

    /// <summary>
    /// Each name must be a key of All. The destroyer is left out here, as are the towers and
    /// fortresses.
    /// </summary>
    public static readonly string[] Mobile = { "light", "medium", "heavy", "spg", "soldier0", "soldier1" };
    /// <summary>
    /// The destroyer is missing because it is the look with FixedGun set; soldiers, towers and
    /// fortresses are represented by the first side only.
    /// </summary>
    public static readonly string[] Turreted = { "light", "medium", "heavy", "spg", "soldier0", "tower0", "fortress0" };
}
