using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// The roster's place lookup answers as asking every unit would: after steps, after a unit is moved by code
/// within a step, after units come, die or turn, for boxes all over the field and off it.
/// </summary>
public class UnitRosterTests
{
    private static bool AskEveryUnit(CombatPair pair, bool isEnemy, Vector2 center, Vector2 size)
    {
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        foreach (var unit in pair.hostRt.FindObjectsOfType<Tank>())
        {
            if (unit.isDead || unit.isEnemy == isEnemy || unit.IsDestroyed) continue;
            foreach (var c in unit.gameObject.Components)
                if (c is Collider2D col && !col.IsDestroyed && col.MayTouchBox(min, max)) return true;
        }
        return false;
    }

    private static void AgreeEverywhere(CombatPair pair, Random random, List<Vector2> near, string when)
    {
        var roster = UnitRoster.Of(pair.hostRt);
        var boxes = new List<(Vector2 center, Vector2 size)>();
        // Boxes on and beside the units (where answers turn), and anywhere on and off the field.
        foreach (var p in near)
            for (var k = 0; k < 6; k++)
                boxes.Add((p + new Vector2(random.NextSingle() * 1.6f - 0.8f, random.NextSingle() * 1.6f - 0.8f), new Vector2(0.25f, 0.17f)));
        for (var k = 0; k < 60; k++)
            boxes.Add((new Vector2(random.NextSingle() * 40f - 10f, random.NextSingle() * 30f - 10f), new Vector2(random.NextSingle() * 2f, random.NextSingle() * 2f)));
        var touched = 0;
        foreach (var (center, size) in boxes)
        {
            foreach (var side in new[] { false, true })
            {
                var expected = AskEveryUnit(pair, side, center, size);
                Assert.True(expected == roster.AnyFoeMayTouch(side, center, size), $"{when}: box at {center} of {size}, foes of side {side}");
                if (expected) touched++;
            }
        }
        // The boxes beside the units must have found some of them, or the comparison proved little.
        Assert.True(touched > 0, when);
    }

    [Fact]
    public void the_place_lookup_agrees_with_asking_every_unit()
    {
        using var pair = new CombatPair();
        var random = new Random(7);
        var units = new List<Tank>();
        for (var i = 0; i < 12; i++)
            units.Add(pair.Spawn(i % 3 == 0 ? "tank7" : "tank1", i % 2 == 0, new Vector2(2f + random.NextSingle() * 16f, 2f + random.NextSingle() * 10f)));
        List<Vector2> Places() => units.Where(u => u.IsAlive).Select(u => u.transform.position2D).ToList();

        pair.Step(3);
        AgreeEverywhere(pair, random, Places(), "after the spawns");

        for (var round = 0; round < 5; round++)
        {
            var before = Places();
            // Moved by code between two steps: the grid must not answer from where the unit was.
            var moved = units[round];
            moved.PlaceAt(new Vector2(3f + round * 3f, 11f - round));
            moved.RotateTank(0.5f);
            AgreeEverywhere(pair, random, before.Concat(Places()).ToList(), $"round {round}, after a unit moved");

            units[round + 5].isDead = true;
            AgreeEverywhere(pair, random, Places(), $"round {round}, after a death");
            units[round + 5].isDead = false;

            units.Add(pair.Spawn("tank1", round % 2 == 1, new Vector2(5f + round, 6f)));
            pair.hostRt.Frame(0.02f);
            AgreeEverywhere(pair, random, Places(), $"round {round}, after a frame with a new unit");
        }

        pair.hostRt.Destroy(units[0].gameObject);
        pair.Step(2);
        AgreeEverywhere(pair, random, Places(), "after a unit left");
    }
}
