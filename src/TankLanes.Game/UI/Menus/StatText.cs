using System.Globalization;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// How the menus print stats and upgrade bonuses: one short form with a decimal point and at most seven
/// significant digits ("2.5", "0.255", never "0.25500003"), the same digits on every screen.
/// </summary>
public static class StatText
{
    /// <summary>Upgrade slot whose bonus lowers the value (the reload time) and so shows with "-".</summary>
    public const int ReloadSlot = 3;

    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A slot's bonus as shown: "+" ("-" for the reload slot) and the bonus rounded to two decimals, halves
    /// to even, worked out in single precision as the bonus itself is ("+30", "-0.12").
    /// </summary>
    public static string Bonus(int slot, float bonus)
    {
        var rounded = MathF.Round(bonus * 100f, MidpointRounding.ToEven) / 100f;
        return (slot == ReloadSlot ? "-" : "+") + Number(rounded);
    }
}
