using System.Diagnostics;

namespace TankLanes.Relay.Tests.Support;

public static class Loop
{
    /// <summary>Steps the devices (with a short sleep) until the condition holds or the time is up.</summary>
    public static bool Until(IEnumerable<RelayDevice> devices, Func<bool> done, double seconds = 10)
    {
        var list = devices.ToList();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var d in list) d.Frame();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }
}
