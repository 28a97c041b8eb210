using System.Net.NetworkInformation;

namespace TankLanes.Net.Discovery;

/// <summary>
/// One ICMP echo with a time-out, polled from the game thread: <see cref="isDone"/> turns true once
/// an answer came or the time-out passed, and <see cref="time"/> is then the round trip in
/// milliseconds, or −1 when there was no answer.
/// </summary>
public sealed class IcmpPing : IDisposable
{
    private readonly Ping ping = new();
    private volatile bool done;
    private volatile int result = -1;

    private IcmpPing() { }

    public string address { get; private init; } = "";
    public bool isDone => done;
    public int time => done ? result : -1;

    public static IcmpPing Start(string address, int timeoutMs)
    {
        if (timeoutMs <= 0) throw new ArgumentOutOfRangeException(nameof(timeoutMs), "a ping needs a positive time-out");
        var p = new IcmpPing { address = address };
        p.Run(timeoutMs);
        return p;
    }

    private async void Run(int timeoutMs)
    {
        try
        {
            var reply = await ping.SendPingAsync(address, timeoutMs).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success) result = (int)reply.RoundtripTime;
        }
        catch (Exception)
        {
            // Unreachable, unresolvable, refused or disposed: no answer.
            result = -1;
        }
        finally
        {
            done = true;
        }
    }

    public void Dispose() => ping.Dispose();
}
