namespace TankLanes.Game.Content.Art;

/// <summary>What a unit sheet shows; each kind has its own silhouette.</summary>
public enum UnitArtKind
{
    LightTank,
    MediumTank,
    HeavyTank,
    /// <summary>Fixed gun in a low hull; its turret entries are empty.</summary>
    TankDestroyer,
    /// <summary>Open-topped, short thick barrel.</summary>
    SelfPropelledGun,
    /// <summary>A small wheeled armoured car.</summary>
    Soldier,
    /// <summary>A concrete bunker with a turning cupola.</summary>
    Tower,
    /// <summary>A walled keep with corner towers and a heavy twin gun.</summary>
    Fortress,
}
