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
        File.WriteAllText(path, "seconds,hostRssMb,clientMeanRssMb,clientMaxRssMb,proxyPassed,proxyDropped\n");
    }

    public void Take(double seconds, SoakPeer host, IEnumerable<SoakPeer> clients, LossyUdpProxy proxy)
    {
        var rss = clients.Select(c => c.RssMb()).Where(m => m >= 0).ToList();
        var s = new Sample(seconds, host.RssMb(), rss.Count > 0 ? rss.Average() : 0, rss.Count > 0 ? rss.Max() : 0, proxy.Passed, proxy.Dropped);
        if (s.hostMb < 0) return;
        samples.Add(s);
        File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"{s.seconds:F0},{s.hostMb:F1},{s.clientMeanMb:F1},{s.clientMaxMb:F1},{s.passed},{s.dropped}\n"));
    }
}
