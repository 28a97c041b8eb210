/*
 * Checks the static DataManager: Init creates it and hands the same object to
 * DataManager.instance, and Reset clears it so that the next Init makes a different one.
 */
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

/// <summary>
/// The instance is static, so these tests must not run in parallel with others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataManagerInstanceCollection
{
    public const string Name = "DataManager.instance";
}

[Collection(DataManagerInstanceCollection.Name)]
public sealed class DataManagerInstanceTests : IDisposable
{
    private readonly DataFixture fx = new();

    public void Dispose()
    {
        // Clears the static instance before its folder is deleted.
        DataManager.Reset();
        fx.Dispose();
    }

    [Fact]
    public void init_makes_the_single_instance_and_reset_forgets_it()
    {
        var made = DataManager.Init(fx.Setup());
        Assert.True(DataManager.IsCreated);
        Assert.Same(made, DataManager.instance);
        Assert.Same(made, DataManager.instance);

        DataManager.Reset();
        Assert.False(DataManager.IsCreated);
        var other = DataManager.Init(fx.Setup());
        Assert.NotSame(made, other);
        Assert.Same(other, DataManager.instance);
    }
}
