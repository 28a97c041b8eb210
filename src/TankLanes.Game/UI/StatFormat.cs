using System.Globalization;

namespace TankLanes.Game.UI;

/// <summary>
/// The one short way the menus print a stat or a bonus: whole numbers as they are, other numbers with at
/// most seven significant digits and a decimal point ("2.5", "0.255"), never the long tail a single-precision
/// value would otherwise show.
/// </summary>
public static class StatFormat
{
    public static string Short(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Short(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A bonus rounded to two decimals in single precision, halves to even, as the stat panels show it.</summary>
    public static string Bonus(float value) => Short(MathF.Round(value * 100f, MidpointRounding.ToEven) / 100f);
}
