using System.Net;
using System.Net.Sockets;
using TankLanes.Engine.Core;

namespace TankLanes.Net.Tests.Support;

/// <summary>
/// A UDP proxy on 127.0.0.1 that stands between clients and a server and impairs the path: it drops
/// a share of the datagrams in each direction and holds the rest for a fixed delay. (The packaged
/// LiteNetLib build leaves out its own loss and latency simulation.) Its thread stops on Dispose.
/// </summary>
public sealed class LossyUdpProxy : IDisposable
{
    private readonly Socket front;
    private readonly IPEndPoint server;
    private volatile int lossPercent;
    private readonly TimeSpan delay;
    private readonly Dictionary<IPEndPoint, Socket> upstream = new();
    /// <summary>
    /// The priority is the due time in ticks of the clock field, so the head is the datagram to
    /// send next.
    /// </summary>
    private readonly PriorityQueue<(Socket via, IPEndPoint to, byte[] data), long> pending = new();
    private readonly GameRandom random = new(4242);
    private readonly Thread thread;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private volatile bool stop;

    public LossyUdpProxy(int serverPort, int lossPercent, int delayMs)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        this.lossPercent = lossPercent;
        delay = TimeSpan.FromMilliseconds(delayMs);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Binding to port 0 lets the system choose, so the real port has to be read back.
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        thread = new Thread(Loop) { IsBackground = true, Name = "lossy-proxy" };
        thread.Start();
    }

    public int Port { get; }

    /// <summary>Share of the datagrams dropped from now on (100: the path goes dead).</summary>
    public int LossPercent { get => lossPercent; set => lossPercent = value; }
    public long Dropped { get; private set; }
    public long Passed { get; private set; }

    private void Loop()
    {
        var buffer = new byte[65536];
        var sockets = new List<Socket>();
        while (!stop)
        {
            // Select removes the sockets that have nothing to read, so the list is rebuilt on each
            // pass.
            sockets.Clear();
            sockets.Add(front);
            sockets.AddRange(upstream.Values);
            // The wait is in microseconds: after 1 ms without traffic the loop still gets to due
            // datagrams and the stop flag.
            Socket.Select(sockets, null, null, 1000);
            foreach (var s in sockets)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                // Copied because the next receive overwrites the buffer while this datagram still
                // waits in the queue.
                var data = buffer.AsSpan(0, n).ToArray();
                if (s == front)
                {
                    var client = (IPEndPoint)from;
                    if (!upstream.TryGetValue(client, out var up))
                    {
                        up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                        up.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                        upstream[client] = up;
                    }
                    Schedule(up, server, data);
                }
                else
                {
                    var client = upstream.First(kv => kv.Value == s).Key;
                    Schedule(front, client, data);
                }
            }
            var now = clock.Elapsed.Ticks;
            while (pending.TryPeek(out var item, out var due) && due <= now)
            {
                pending.Dequeue();
                try { item.via.SendTo(item.data, item.to); }
                catch (SocketException) { }
            }
        }
    }

    private void Schedule(Socket via, IPEndPoint to, byte[] data)
    {
        // With lossPercent 10, a draw of 0 to 9 drops the datagram and 10 or more lets it pass.
        if (random.Range(0, 100) < lossPercent)
        {
            Dropped++;
            return;
        }
        Passed++;
        // A delay of 100 ms puts the due time 1,000,000 ticks ahead.
        pending.Enqueue((via, to, data), clock.Elapsed.Ticks + delay.Ticks);
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(TimeSpan.FromSeconds(3));
        front.Dispose();
        foreach (var s in upstream.Values) s.Dispose();
    }
}
