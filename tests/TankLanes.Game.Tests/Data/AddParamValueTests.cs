/*
 * Pins the bonus that GetAddParamValue returns for a unit row, an upgrade slot and a level, and
 * for a garage tank that carries its own levels. Slots 0 to 2 give whole numbers based on hp,
 * armor and damage, slots 3 and 4 give unrounded shares of fireCD and speed, and slot 5 depends on
 * the level alone. xUnit builds a new instance of the class for each case, so each one gets a
 * fresh fixture and DataManager.
 */
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

public sealed class AddParamValueTests : IDisposable
{
    private readonly DataFixture fx = new();
    private readonly DataManager dm;

    public AddParamValueTests() => dm = fx.Create();

    public void Dispose() => fx.Dispose();

    private static TankData Row(int hp = 100, int armor = 50, int damage = 60, float fireCD = 2f, float speed = 2.4f) =>
        new() { id = "tank1", hp = hp, armor = armor, damage = damage, fireCD = fireCD, speed = speed };

    /// <summary>
    /// On paper 3 × 0.05 × 100 is exactly 15, but the single-precision product lands just above it
    /// and rounding up gives 16. In the same way 180 hp gives 28 and not 27, so computing in double
    /// or reordering the product can break these rows.
    /// </summary>
    [Theory]
    [InlineData(100, 16)]
    [InlineData(180, 28)]
    [InlineData(420, 64)]
    [InlineData(700, 106)]
    [InlineData(1500, 226)]
    public void hp_bonus_at_level_3_rounds_up_the_single_precision_product(int hp, float expected)
    {
        Assert.Equal(expected, dm.GetAddParamValue(Row(hp: hp), 0, 3));
    }

    [Theory]
    [InlineData(1, 1, 2f)]   // (1 × 0.04) × 50
    [InlineData(1, 3, 6f)]   // (3 × 0.04) × 50
    [InlineData(2, 1, 2f)]   // (1 × 0.02) × 60 = 1.2, rounded up
    [InlineData(2, 4, 5f)]   // (4 × 0.02) × 60 = 4.8, rounded up
    [InlineData(0, 0, 0f)]
    public void hp_armour_and_damage_bonuses_are_whole_numbers(int slot, int level, float expected)
    {
        Assert.Equal(expected, dm.GetAddParamValue(Row(armor: 50, damage: 60), slot, level));
    }

    [Fact]
    public void reload_and_speed_bonuses_are_not_rounded()
    {
        Assert.Equal(4 * 0.05f * 2f, dm.GetAddParamValue(Row(fireCD: 2f), 3, 4));
        Assert.Equal(0.4f, dm.GetAddParamValue(Row(fireCD: 2f), 3, 4), 5);
        Assert.Equal(0.24f, dm.GetAddParamValue(Row(speed: 2.4f), 4, 2), 5);
        // The bonus here is about 0.24, which rounding would turn into 0.
        Assert.NotEqual(MathF.Round(dm.GetAddParamValue(Row(speed: 2.4f), 4, 2)), dm.GetAddParamValue(Row(speed: 2.4f), 4, 2));
    }

    [Theory]
    [InlineData(100, 50)]
    [InlineData(1500, 5)]
    public void ricochet_bonus_ignores_the_tank(int hp, int armor)
    {
        Assert.Equal(0.02f, dm.GetAddParamValue(Row(hp: hp, armor: armor), 5, 2));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(9)]
    public void other_slots_give_nothing(int slot)
    {
        Assert.Equal(0f, dm.GetAddParamValue(Row(), slot, 3));
    }

    [Fact]
    public void a_garage_tank_uses_its_own_row_and_its_level_of_the_slot()
    {
        var garage = new GarageData("tank36") { addParam = new[] { 3, 0, 0, 2, 0, 4 } };
        var row = dm.tankDict["tank36"];

        Assert.Equal(dm.GetAddParamValue(row, 0, 3), dm.GetAddParamValue(garage, 0));
        Assert.Equal(0f, dm.GetAddParamValue(garage, 1));
        Assert.Equal(dm.GetAddParamValue(row, 3, 2), dm.GetAddParamValue(garage, 3));
        Assert.Equal(0.04f, dm.GetAddParamValue(garage, 5));
        // Slot 6 lies past the six stored levels and gives zero instead of an index error. The
        // next check does the same for a tank without a row, although its levels are set.
        Assert.Equal(0f, dm.GetAddParamValue(garage, 6));
        Assert.Equal(0f, dm.GetAddParamValue(new GarageData("tank999") { addParam = new[] { 3, 3, 3, 3, 3, 3 } }, 0));
    }
}
