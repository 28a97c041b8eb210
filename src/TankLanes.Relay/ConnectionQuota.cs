namespace TankLanes.Relay;

/// <summary>
/// Connections held per address and in all, within the relay's limits. Safe to use from the socket
/// library's threads: connection requests are decided on its receive thread.
/// </summary>
public sealed class ConnectionQuota
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> byAddress = new(StringComparer.Ordinal);
    private readonly int perAddress;
    private readonly int total;
    private int held;

    public ConnectionQuota(int perAddress, int total)
    {
        this.perAddress = perAddress;
        this.total = total;
    }

    public int Held
    {
        get { lock (gate) return held; }
    }

    public int HeldBy(string address)
    {
        lock (gate) return byAddress.TryGetValue(address, out var n) ? n : 0;
    }

    /// <summary>Takes a place for a connection from <paramref name="address"/>, which holds
    /// <paramref name="elsewhere"/> connections on other relays; null when it gets one, else why not.</summary>
    public string? TryTake(string address, int elsewhere = 0)
    {
        lock (gate)
        {
            if (held >= total) return $"{held} connections already";
            var n = byAddress.TryGetValue(address, out var c) ? c : 0;
            if (n + elsewhere >= perAddress)
                return elsewhere > 0 ? $"{n} connections from {address} here and {elsewhere} on other relays already" : $"{n} connections from {address} already";
            byAddress[address] = n + 1;
            held++;
            return null;
        }
    }

    /// <summary>Gives back the place of a connection from <paramref name="address"/>.</summary>
    public void Release(string address)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var n)) return;
            if (n > 1) byAddress[address] = n - 1;
            else byAddress.Remove(address);
            held--;
        }
    }
}
