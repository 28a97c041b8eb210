using System.Security.Cryptography;
using StackExchange.Redis;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;

namespace TankLanes.Relay.Rooms;

/// <summary>
/// A room directory in Redis, shared by every relay of one lobby. Each relay claims a two-letter tag that
/// begins the id of every room it opens, so a room id names the relay that forwards it. Under the prefix it
/// keeps, for its tag: "relay:TAG" (its address for players), "rooms:TAG" (a hash of its rooms) and
/// "quota:TAG" (a hash of rooms and connections per player address), all expiring unless renewed, plus
/// the set "relays" of tags. A worker thread renews this relay's records and reads the others' once per
/// refresh; the relay's own thread never waits on Redis. When Redis goes away the relay keeps forwarding
/// its own rooms, lists only those, and tries again with a growing pause, saying so once per change.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    private const string TagAlphabet = MemoryRoomDirectory.RoomIdAlphabet;
    private const int TagLength = 2;
    private const double MaxBackoffSeconds = 30;

    private readonly DirectorySettings settings;
    private readonly CancellationTokenSource stop = new();
    private readonly NetWriter writer = new(512);
    private readonly NetReader reader = new();
    private ConnectionMultiplexer? mux;
    private Thread? worker;
    private volatile DirectoryView view = DirectoryView.Empty;
    private volatile DirectoryEntry? pending;
    private bool lost;

    public RedisRoomDirectory(DirectorySettings settings) => this.settings = settings;

    /// <summary>Where players reach this relay ("host:port"), as other relays send them; set before <see cref="Start"/>.</summary>
    public string publicAddress { get; set; } = "";

    /// <summary>This relay's tag: the first two letters of its room ids.</summary>
    public string Tag { get; private set; } = "";

    public DirectoryView View => view;

    /// <summary>True while Redis answers.</summary>
    public bool IsReachable => !lost && mux is { IsConnected: true };

    private string Key(string kind, string tag) => settings.Prefix + kind + ":" + tag;
    private string RelaysKey => settings.Prefix + "relays";
    private TimeSpan Ttl => TimeSpan.FromSeconds(settings.Ttl);

    public string Describe() => $"in Redis at {settings.RedisAddress} (prefix '{settings.Prefix}'), as relay {Tag} reached at {publicAddress}";

    public string? Start()
    {
        try
        {
            var options = ConfigurationOptions.Parse(settings.RedisAddress);
            options.AbortOnConnectFail = true;
            options.ConnectTimeout = 2000;
            options.SyncTimeout = 2000;
            options.ConnectRetry = 1;
            options.ClientName = "tanklanes-relay";
            if (settings.RedisPassword.Length > 0) options.Password = settings.RedisPassword;
            mux = ConnectionMultiplexer.Connect(options);
            var db = mux.GetDatabase();
            for (var i = 0; i < 100 && Tag.Length == 0; i++)
            {
                var tag = RandomNumberGenerator.GetString(TagAlphabet, TagLength);
                if (db.StringSet(Key("relay", tag), publicAddress, Ttl, When.NotExists)) Tag = tag;
            }
            if (Tag.Length == 0) return $"the room directory at {settings.RedisAddress} has no free relay tag left";
            db.SetAdd(RelaysKey, Tag);
        }
        catch (Exception e) when (e is RedisException or RedisTimeoutException or ArgumentException or TimeoutException)
        {
            mux?.Dispose();
            mux = null;
            return $"the room directory at {settings.RedisAddress} cannot be reached: {FirstLine(e.Message)}";
        }
        worker = new Thread(Work) { IsBackground = true, Name = "relay-directory" };
        worker.Start();
        return null;
    }

    public string NewRoomId(Func<string, bool> takenHere)
    {
        // Without a tag (the directory never answered and the relay serves alone) ids are a relay's own.
        var rest = MemoryRoomDirectory.RoomIdLength - Tag.Length;
        string id;
        do id = Tag + RandomNumberGenerator.GetString(TagAlphabet, rest);
        while (takenHere(id) || view.Find(id) != null);
        return id;
    }

    public void Publish(DirectoryEntry entry)
    {
        if (worker != null) pending = entry;
    }

    private void Work()
    {
        var pause = settings.Refresh;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var db = mux!.GetDatabase();
                WriteOwn(db);
                view = ReadOthers(db);
                if (lost) Log.Info($"relay: the room directory at {settings.RedisAddress} answers again; listing every relay's rooms");
                lost = false;
                pause = settings.Refresh;
            }
            catch (Exception e) when (e is RedisException or RedisTimeoutException or TimeoutException or ObjectDisposedException)
            {
                if (stop.IsCancellationRequested) break;
                if (!lost)
                    Log.Warn($"relay: lost the room directory at {settings.RedisAddress} ({FirstLine(e.Message)}); forwarding this relay's own rooms and listing only those, retrying");
                lost = true;
                view = DirectoryView.Empty;
                pause = (float)Math.Min(MaxBackoffSeconds, Math.Max(settings.Refresh, pause * 2));
            }
            stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(pause));
        }
    }

    /// <summary>Renews this relay's address and rewrites its rooms and per-address counts, each with its expiry.</summary>
    private void WriteOwn(IDatabase db)
    {
        var entry = pending ?? new DirectoryEntry(Array.Empty<RelayRoomInfo>(), new Dictionary<string, (int, int)>());
        var rooms = new HashEntry[entry.rooms.Count];
        for (var i = 0; i < rooms.Length; i++) rooms[i] = new HashEntry(entry.rooms[i].id, Encode(entry.rooms[i]));
        var quota = entry.perAddress.Select(p => new HashEntry(p.Key, $"{p.Value.rooms},{p.Value.connections}")).ToArray();

        var tx = db.CreateTransaction();
        _ = tx.StringSetAsync(Key("relay", Tag), publicAddress, Ttl);
        _ = tx.SetAddAsync(RelaysKey, Tag);
        _ = tx.KeyDeleteAsync(Key("rooms", Tag));
        _ = tx.KeyDeleteAsync(Key("quota", Tag));
        if (rooms.Length > 0)
        {
            _ = tx.HashSetAsync(Key("rooms", Tag), rooms);
            _ = tx.KeyExpireAsync(Key("rooms", Tag), Ttl);
        }
        if (quota.Length > 0)
        {
            _ = tx.HashSetAsync(Key("quota", Tag), quota);
            _ = tx.KeyExpireAsync(Key("quota", Tag), Ttl);
        }
        if (!tx.Execute()) throw new RedisException("the directory update was not applied");
    }

    /// <summary>The rooms and counts of every other live relay; tags whose relay has expired leave the set.</summary>
    private DirectoryView ReadOthers(IDatabase db)
    {
        var rooms = new List<RelayRoomInfo>();
        var perAddress = new Dictionary<string, (int rooms, int connections)>(StringComparer.Ordinal);
        foreach (var member in db.SetMembers(RelaysKey))
        {
            var tag = member.ToString();
            if (tag == Tag || tag.Length != TagLength) continue;
            var address = db.StringGet(Key("relay", tag));
            if (address.IsNullOrEmpty)
            {
                db.SetRemove(RelaysKey, tag);
                continue;
            }
            foreach (var h in db.HashGetAll(Key("rooms", tag)))
                if (Decode(h.Value, address.ToString()) is { } room && room.id.StartsWith(tag, StringComparison.Ordinal)) rooms.Add(room);
            foreach (var h in db.HashGetAll(Key("quota", tag)))
            {
                var parts = h.Value.ToString().Split(',');
                if (parts.Length != 2 || !int.TryParse(parts[0], out var r) || !int.TryParse(parts[1], out var c) || r < 0 || c < 0) continue;
                var known = perAddress.GetValueOrDefault(h.Name.ToString());
                perAddress[h.Name.ToString()] = (known.rooms + r, known.connections + c);
            }
        }
        return new DirectoryView(rooms, perAddress);
    }

    private byte[] Encode(RelayRoomInfo room)
    {
        writer.Reset();
        (room with { relay = "" }).Write(writer);
        return writer.Span.ToArray();
    }

    /// <summary>A room record of another relay, or null when it does not read as one.</summary>
    private RelayRoomInfo? Decode(RedisValue value, string relay)
    {
        var bytes = (byte[]?)value;
        if (bytes == null || bytes.Length > RelayLimits.MaxNameBytes + RelayLimits.MaxDataBytes + 512) return null;
        try
        {
            reader.SetSource(new ArraySegment<byte>(bytes));
            var room = RelayRoomInfo.Read(reader);
            reader.ExpectEnd("room record");
            return room with { relay = relay };
        }
        catch (NetReadException)
        {
            return null;
        }
    }

    private static string FirstLine(string s)
    {
        var nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].TrimEnd();
    }

    public void Dispose()
    {
        stop.Cancel();
        worker?.Join(TimeSpan.FromSeconds(3));
        if (mux is { IsConnected: true } && Tag.Length > 0)
        {
            try
            {
                var db = mux.GetDatabase();
                db.KeyDelete(new RedisKey[] { Key("relay", Tag), Key("rooms", Tag), Key("quota", Tag) });
                db.SetRemove(RelaysKey, Tag);
            }
            catch (Exception e) when (e is RedisException or RedisTimeoutException or TimeoutException)
            {
                Log.Warn($"relay: could not withdraw relay {Tag} from the room directory ({FirstLine(e.Message)}); its records expire by themselves");
            }
        }
        mux?.Dispose();
        stop.Dispose();
    }
}
