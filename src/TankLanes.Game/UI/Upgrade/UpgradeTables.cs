namespace TankLanes.Game.UI.Upgrade;

/// <summary>
/// The names and pictures of the six upgrade slots and the four ammunition kinds. A kind is addressed as
/// 6 plus the kind where it continues the slot numbering (the ammunition button, the dialog).
/// </summary>
public static class UpgradeTables
{
    public const int SlotCount = 6;
    public const int AmmunitionBase = 6;
    public const int ReloadSlot = 3;
    public const int HeatKind = 1;

    public static readonly string[] SlotNames = { "HP", "Armor", "Damage", "Reload", "Speed", "Ricochet" };
    public static readonly string[] SlotSprites = { "icon_shengming", "icon_fyl", "icon_hl", "icon_zhuangtian", "icon_jdx", "icon_tiaodan" };

    public static readonly string[] AmmunitionNames = { "APHE", "HEAT", "APCR", "HE" };
    public static readonly string[] AmmunitionSprites = { "icon_pao02", "icon_pao03", "icon_pao04", "icon_pao01" };
    public static readonly string[] AmmunitionMenuSprites = { "icon_pao02", "icon_pao03", "icon_pao04", "icon_huolizhiyuan" };

    public static readonly string[] AmmunitionDescriptions =
    {
        "Armor Piercing High Explosive: Deals half damage when hitting an enemy and immobilizes the enemy for 4 seconds",
        "High Explosive Anti Tank: When hitting the enemy, it will cause full damage and be unable to move and attack within 3 seconds",
        "Armor Piercing Composit Rigid: when hitting the enemy, it will cause double damage",
        "High Explosive: The artillery adopts indirect shooting mode, and the shells can cause range damage",
    };

    public static bool IsSlot(int iconIdx) => iconIdx >= 0 && iconIdx < SlotCount;

    public static bool IsAmmunition(int iconIdx) => iconIdx >= AmmunitionBase && iconIdx < AmmunitionBase + AmmunitionNames.Length;

    /// <summary>The name key of a slot or of a kind (6 to 9); empty for anything else.</summary>
    public static string NameOf(int iconIdx) =>
        IsSlot(iconIdx) ? SlotNames[iconIdx] : IsAmmunition(iconIdx) ? AmmunitionNames[iconIdx - AmmunitionBase] : "";

    /// <summary>The button sprite of a slot or of a kind (6 to 9).</summary>
    public static string SpriteOf(int iconIdx) =>
        IsSlot(iconIdx) ? SlotSprites[iconIdx] : IsAmmunition(iconIdx) ? AmmunitionSprites[iconIdx - AmmunitionBase] : "";

    /// <summary>The kind (0 to 3) whose name this is, or -1.</summary>
    public static int KindOfName(string name) => Array.IndexOf(AmmunitionNames, name);
}
