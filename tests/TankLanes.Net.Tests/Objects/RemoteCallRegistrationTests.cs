using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using Xunit;

namespace TankLanes.Net.Tests.Objects;

public class RemoteCallRegistrationTests
{
    /// <summary>
    /// A behaviour whose calls live in static fields that nothing on this side has touched yet: a host
    /// that never sent one of its calls itself has run no code that reads them.
    /// </summary>
    private sealed class Untouched : NetworkBehaviour
    {
        public static readonly RemoteCall CmdPoke = RemoteCalls.Command<Untouched, int>("CmdPoke", (u, v) => u.pokes += v);
        public int pokes;
    }

    private sealed class UntouchedChild : NetworkBehaviourBase { }

    /// <summary>Its calls are declared on the base class, whose static fields nothing has read.</summary>
    private class NetworkBehaviourBase : NetworkBehaviour
    {
        public static readonly RemoteCall CmdBasePoke = RemoteCalls.Command<NetworkBehaviourBase>("CmdBasePoke", _ => { });
    }

    // A client's first command can be the first time the host meets the class's calls at all (the bot
    // drives at once, before the host has sent any call of the tank); the host must still know it.
    [Theory]
    [InlineData(typeof(Untouched), "CmdPoke")]
    [InlineData(typeof(UntouchedChild), "CmdBasePoke")]
    public void a_command_is_found_before_anything_read_the_static_field_that_declares_it(Type behaviour, string name)
    {
        var call = RemoteCalls.Find(behaviour, StableHash.Of(name));
        Assert.NotNull(call);
        Assert.Equal(name, call!.name);
        Assert.Equal(RemoteCallKind.Command, call.kind);
    }

    [Fact]
    public void an_unknown_hash_is_still_not_found()
    {
        Assert.Null(RemoteCalls.Find(typeof(Untouched), StableHash.Of("CmdNobodyDeclared")));
    }
}
