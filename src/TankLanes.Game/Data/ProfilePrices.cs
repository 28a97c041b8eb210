namespace TankLanes.Game.Data;

/// <summary>What the garage's trades cost, from a tank's table row (whole-number division throughout).</summary>
public static class ProfilePrices
{
    /// <summary>Silver paid for selling a tank: a quarter of its price, half for a tier-1 tank.</summary>
    public static int SalePrice(TankData row) => row.level == 1 ? row.price / 2 : row.price / 4;

    /// <summary>Silver for one level of any upgrade slot; the same at every level.</summary>
    public static int SlotPrice(TankData row) => row.price / 10 + 50;

    /// <summary>What loading shell kind <paramref name="kind"/> costs: HEAT (kind 1) is paid in gold,
    /// every other kind in silver.</summary>
    public static (int price, bool inGold) AmmunitionPrice(TankData row, int kind) =>
        kind == 1 ? (row.price / 100 + 30, true) : (row.price / 10 + 50, false);

    /// <summary>The price of a research node: silver at the row's price, or gold at a tenth of it.</summary>
    public static (int price, bool inGold) NodePrice(TankData row, int state) =>
        state == ResearchData.ForGold ? (row.price / 10, true) : (row.price, false);
}
