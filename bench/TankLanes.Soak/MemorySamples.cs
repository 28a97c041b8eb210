/*
 * Collects one memory reading per Take, keeping it in a list and appending it to a CSV file at
 * once, so the rows so far survive if the run breaks off. Read turns such a file back into
 * samples, skipping the header and any row without six fields.
 */
using System.Globalization;
using TankLanes.Net.Tests.Support;

namespace TankLanes.Soak;

/// <summary>Resident memory of the host and the clients over time, kept and written to a CSV file as it goes.</summary>
internal sealed class MemorySamples
{
    public sealed record Sample(double seconds, double hostMb, double clientMeanMb, double clientMaxMb, long passed, long dropped);

    private readonly string path;
    public readonly List<Sample> samples = new();

    public MemorySamples(string path)
    {
        this.path = path;
        // Replaces a file already at this path.
        File.WriteAllText(path, "seconds,hostRssMb,clientMeanRssMb,clientMaxRssMb,proxyPassed,proxyDropped\n");
    }

    /// <summary>The samples of a CSV file this class wrote.</summary>
    public static List<Sample> Read(string path) =>
        !File.Exists(path) ? new() : File.ReadLines(path).Skip(1).Select(l => l.Split(','))
            .Where(f => f.Length == 6)
            .Select(f => new Sample(D(f[0]), D(f[1]), D(f[2]), D(f[3]), (long)D(f[4]), (long)D(f[5]))).ToList();

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    public void Take(double seconds, SoakPeer host, IEnumerable<SoakPeer> clients, LossyUdpProxy proxy)
    {
        // Clients with a negative reading are left out, so they do not pull down the mean.
        var rss = clients.Select(c => c.RssMb()).Where(m => m >= 0).ToList();
        var s = new Sample(seconds, host.RssMb(), rss.Count > 0 ? rss.Average() : 0, rss.Count > 0 ? rss.Max() : 0, proxy.Passed, proxy.Dropped);
        // Without a host reading the whole sample is dropped, from list and file alike.
        if (s.hostMb < 0) return;
        samples.Add(s);
        // The file holds rounded values, the list exact ones: 10.04 s is written as 10.
        File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"{s.seconds:F0},{s.hostMb:F1},{s.clientMeanMb:F1},{s.clientMaxMb:F1},{s.passed},{s.dropped}\n"));
    }
}
