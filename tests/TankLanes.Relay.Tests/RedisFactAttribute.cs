using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

/// <summary>A test that needs a real redis-server; skipped, saying why, on a machine without one.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Find() == null) Skip = "redis-server is not installed (apt-get install redis-server); shared-directory test skipped";
    }
}
