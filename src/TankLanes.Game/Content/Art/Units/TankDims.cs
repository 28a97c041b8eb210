using System.Numerics;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>The measures a tank is drawn with, derived once from its look (world units).</summary>
internal readonly struct TankDims
{
    public TankDims(UnitLook s)
    {
        kind = s.Kind;
        hw = MathF.Max(s.Length, 0.2f) / 2;
        hh = MathF.Max(s.Breadth, 0.14f) / 2;
        var w = hh * 2;
        gh = Math.Clamp(s.GunHeight, 0.06f, 0.6f * w + 0.1f);
        rowGunHeight = gh;
        var (track, turret, gun, deckShare) = kind switch
        {
            UnitArtKind.LightTank => (0.22f, 0.64f, 0.05f, 0.56f),
            UnitArtKind.HeavyTank => (0.25f, 0.74f, 0.07f, 0.58f),
            UnitArtKind.TankDestroyer => (0.24f, 0.62f, 0.066f, 0.5f),
            UnitArtKind.SelfPropelledGun => (0.23f, 0.78f, 0.1f, 0.56f),
            UnitArtKind.Soldier => (0.2f, 0.56f, 0.034f, 0.62f),
            _ => (0.24f, 0.7f, 0.058f, 0.56f),
        };
        tw = w * track;
        // The gun sits a little above the middle of the turret; the deck below that carries the turret.
        deck = MathF.Max(gh * deckShare, w * 0.17f);
        th = deck * 0.6f;
        turretR = (s.TurretSize > 0 ? s.TurretSize : w * turret) / 2;
        turretH = MathF.Max((gh - deck) / 0.55f, w * 0.16f);
        // The drawn gun height: the row's when it fits the turret, else the turret's middle.
        gh = deck + turretH * 0.55f;
        gunR = MathF.Max(w * gun / 2, 0.011f);
        gunLen = MathF.Max(s.GunLength, turretR * 1.1f);
        turretBase = s.TurretBase;
        tier = s.Tier;
    }

    public readonly UnitArtKind kind;
    /// <summary>Half length and half breadth of the footprint.</summary>
    public readonly float hw, hh;
    /// <summary>Gun axis height, hull deck height, track height, track width.</summary>
    public readonly float gh, deck, th, tw;
    /// <summary>The gun height the row asks for (the muzzle of its shells).</summary>
    public readonly float rowGunHeight;
    public readonly float turretR, turretH, gunR, gunLen;
    public readonly Vector2 turretBase;
    public readonly int tier;
}
