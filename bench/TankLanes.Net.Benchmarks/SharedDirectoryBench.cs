using System.Diagnostics;
using StackExchange.Redis;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Relay;
using TankLanes.Relay.Rooms;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// Relays sharing one Redis room directory on this machine: 1, 2 and 4 relays with 1,000 rooms in the
/// directory. For each count, the time a client waits for the first page of the list (median and p99 of
/// 200 requests through the last relay) and the messages per second the first relay forwards under the
/// load of <see cref="RelayThroughput"/>, against a relay alone with no directory. Needs redis-server
/// (it starts its own on a free port) or REDIS_ADDRESS naming a running one.
/// </summary>
public static class SharedDirectoryBench
{
    private const int ListedRooms = 1000;
    private const int Requests = 200;
    private const int Rounds = 3;

    public static int Run(double seconds)
    {
        using var redis = OwnRedis.StartOrUse();
        if (redis == null)
        {
            Console.WriteLine("directory: no redis-server found and REDIS_ADDRESS not set; nothing measured");
            return 1;
        }
        foreach (var n in new[] { 1, 2, 4 })
        {
            var (median, p99, forwarded, alone) = Shared(redis.Address, n, seconds);
            Console.WriteLine($"{n} relay(s), {ListedRooms} rooms in the directory: list answered in {median:F2} ms median, {p99:F2} ms p99; "
                + $"{forwarded:F0} messages/s forwarded by one relay against {alone:F0} by a relay alone ({forwarded / alone:F2}; medians of {Rounds} alternating rounds)");
        }
        return 0;
    }

    private static double Alone(double seconds)
    {
        var settings = BenchSettings.Relay(0);
        using var relay = new RelayHost(settings);
        relay.Start(0);
        relay.StartBackground();
        return RelayThroughput.Load(settings with { Port = relay.Port }, () => relay.Forwarded, seconds);
    }

    private static (double median, double p99, double forwarded, double alone) Shared(string redisAddress, int count, double seconds)
    {
        var prefix = "tl-bench-" + Guid.NewGuid().ToString("N")[..8] + ":";
        var dirSettings = new DirectorySettings { Kind = "redis", RedisAddress = redisAddress, Prefix = prefix, Ttl = 6, Refresh = 1 };
        Seed(redisAddress, prefix);
        var relays = new List<(RelayHost host, RedisRoomDirectory dir)>();
        try
        {
            // The others, which only list; the one measured joins them afresh each round.
            for (var i = 0; i < count - 1; i++) relays.Add(SharedRelay(dirSettings));
            var times = new List<double>();
            var shared = new List<double>();
            var alone = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                // In turns with a relay alone, so that a busy moment of the machine hits both alike.
                alone.Add(Alone(seconds));
                var (host, dir) = SharedRelay(dirSettings);
                try
                {
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed.TotalSeconds < 10 && dir.View.Rooms.Count < ListedRooms) Thread.Sleep(50);
                    if (round == 0) times = ListTimes(host.Port);
                    shared.Add(RelayThroughput.Load(BenchSettings.Relay(host.Port), () => host.Forwarded, seconds));
                }
                finally
                {
                    host.Dispose();
                    dir.Dispose();
                }
            }
            times.Sort();
            return (times[times.Count / 2], times[(int)(times.Count * 0.99)], Median(shared), Median(alone));
        }
        finally
        {
            foreach (var (host, dir) in relays)
            {
                host.Dispose();
                dir.Dispose();
            }
        }
    }

    private static (RelayHost host, RedisRoomDirectory dir) SharedRelay(DirectorySettings dirSettings)
    {
        var dir = new RedisRoomDirectory(dirSettings);
        var host = new RelayHost(BenchSettings.Relay(0), dir);
        host.Start(0);
        dir.publicAddress = $"127.0.0.1:{host.Port}";
        if (dir.Start() is { } problem) throw new InvalidOperationException(problem);
        host.StartBackground();
        return (host, dir);
    }

    private static double Median(List<double> xs) => xs.OrderBy(x => x).ElementAt(xs.Count / 2);

    /// <summary>A pretend relay "ZZ" holding the listed rooms, alive for the whole measurement.</summary>
    private static void Seed(string redisAddress, string prefix)
    {
        using var mux = ConnectionMultiplexer.Connect(redisAddress);
        var db = mux.GetDatabase();
        var w = new NetWriter(256);
        var entries = new HashEntry[ListedRooms];
        for (var i = 0; i < ListedRooms; i++)
        {
            w.Reset();
            new RelayRoomInfo($"ZZ{i:D4}", $"Room {i}", "3", 10, 1 + i % 9, true, "default").Write(w);
            entries[i] = new HashEntry($"ZZ{i:D4}", w.Span.ToArray());
        }
        var ttl = TimeSpan.FromMinutes(5);
        db.StringSet(prefix + "relay:ZZ", "127.0.0.1:1", ttl);
        db.HashSet(prefix + "rooms:ZZ", entries);
        db.KeyExpire(prefix + "rooms:ZZ", ttl);
        db.SetAdd(prefix + "relays", "ZZ");
    }

    /// <summary>Milliseconds from asking for the list to having it, for each of <see cref="Requests"/> requests.</summary>
    private static List<double> ListTimes(int port)
    {
        using var t = new RelayTransport(BenchSettings.Relay(port));
        var got = 0;
        t.RoomListUpdated += () => got++;
        t.RequestRoomList();
        var connect = Stopwatch.StartNew();
        while (got == 0 && connect.Elapsed.TotalSeconds < 10) { t.Poll(); t.Flush(); Thread.Sleep(1); }
        var times = new List<double>(Requests);
        for (var i = 0; i < Requests; i++)
        {
            var before = got;
            var clock = Stopwatch.StartNew();
            t.RequestRoomList();
            t.Flush();
            while (got == before && clock.Elapsed.TotalSeconds < 2) t.Poll();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
