/*
 * Checks a table that maps exact, case-sensitive names to factories for classes with a common
 * base: a registered name gives a new object, anything else, null included, gives null. Table()
 * builds a fresh table on each call, so tests share no registrations.
 */
using TankLanes.Engine.Core;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

public class ClassTableTests
{
    private abstract class State { }
    private sealed class MoveState : State { }
    private sealed class AttackState : State { }

    private static ClassTable<State> Table() => new ClassTable<State>()
        .Register("MoveState", () => new MoveState())
        .Register("AttackState", () => new AttackState());

    [Theory]
    [InlineData("MoveState", typeof(MoveState))]
    [InlineData("AttackState", typeof(AttackState))]
    [InlineData("movestate", null)] // names are exact
    [InlineData("State", null)]
    [InlineData("System.IO.File", null)] // a name from outside never reaches a type lookup
    [InlineData("", null)]
    [InlineData(null, null)]
    public void a_name_creates_its_class_or_nothing(string? name, Type? expected)
    {
        var made = Table().Create(name);
        // A null object becomes a null type here, so one assertion covers both hits and misses.
        Assert.Equal(expected, made?.GetType());
        Assert.Equal(expected != null, Table().Contains(name));
    }

    [Fact]
    public void every_create_makes_a_new_object()
    {
        var t = Table();
        Assert.NotSame(t.Create("MoveState"), t.Create("MoveState"));
    }

    [Fact]
    public void a_name_registered_twice_is_refused()
    {
        var t = Table();
        // The refused factory would make an AttackState, so the next line proves that the first
        // registration survived.
        Assert.Throws<InvalidOperationException>(() => t.Register("MoveState", () => new AttackState()));
        Assert.IsType<MoveState>(t.Create("MoveState"));
        Assert.Equal(new[] { "AttackState", "MoveState" }, t.Names.OrderBy(n => n, StringComparer.Ordinal));
    }
}
