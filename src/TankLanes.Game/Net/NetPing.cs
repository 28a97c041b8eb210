using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Discovery;

namespace TankLanes.Game.Net;

/// <summary>
/// Pings an address once and reports the delay, or a time-out, to a callback (the lobby shows the relay's delay).
/// At most one runs at a time; it lives on its own object that survives scene loads and ends itself after
/// the callback. It waits up to (<see cref="Timeout"/> × 10 + 2) steps of 0.1 s of game time: 2.2 s for
/// the first ping of the process, 20.2 s for later ones (the first ping that ends sets the time-out to 20 s).
/// </summary>
public sealed class NetPing : Component
{
    private const float Step = 0.1f;

    public static string s_ip = "";
    public static Action<int>? s_callback;
    public static NetPing? s_netPing;
    public static int s_timeout = 2;

    /// <summary>Starts the ping itself (replaceable in tests): address and time-out in milliseconds.</summary>
    public static Func<string, int, IPingProbe> startProbe = (ip, ms) => new IcmpPingProbe(ip, ms);

    private IPingProbe? probe;
    private int waits;
    private int limit;
    private bool finished;
    private int shownFrame = -1;

    /// <summary>Time-out in seconds; only values above 0 are taken.</summary>
    public static int Timeout
    {
        get => s_timeout;
        set { if (value > 0) s_timeout = value; }
    }

    /// <summary>Pings <paramref name="ip"/> and hands the delay in milliseconds (or −1) to <paramref name="callback"/>, unless a ping runs.</summary>
    public static void CreatePing(string ip, Action<int>? callback)
    {
        if (callback == null || string.IsNullOrEmpty(ip) || s_netPing != null) return;
        var rt = GameRuntime.Current;
        if (rt == null)
        {
            Log.Warn("ping: no running game to ping from");
            return;
        }
        s_ip = ip;
        s_callback = callback;
        var go = new GameObject("NetPing", rt);
        rt.DontDestroyOnLoad(go);
        s_netPing = go.AddComponent<NetPing>();
    }

    protected override void Start()
    {
        var reach = Reachability.Internet;
        if (reach is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            // The ping goes out one frame after the object appears.
            shownFrame = Time.frameCount;
            return;
        }
        Finish(-1);
    }

    protected override void Update()
    {
        if (shownFrame < 0 || Time.frameCount <= shownFrame) return;
        shownFrame = -1;
        StartPing();
    }

    private void StartPing()
    {
        waits = 0;
        limit = s_timeout * 10;
        // The ping's own time-out lies beyond the routine's, so the routine decides when to give up.
        var ms = (limit + 3) * (int)(Step * 1000);
        try
        {
            probe = startProbe(s_ip, ms);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Net.NetworkInformation.PingException)
        {
            Log.Warn($"ping: cannot ping {s_ip}: {e.Message}");
            Finish(-1);
            return;
        }
        Check();
    }

    private void Check()
    {
        if (probe!.isDone)
        {
            Finish(probe.time);
            return;
        }
        Invoke("PingWait", AfterWait, Step);
    }

    private void AfterWait()
    {
        if (waits > limit)
        {
            waits = 0;
            Finish(probe?.time ?? -1);
            return;
        }
        waits++;
        Check();
    }

    private void Finish(int result)
    {
        if (finished) return;
        finished = true;
        var callback = s_callback;
        try { callback?.Invoke(result); }
        catch (Exception e) { Log.Error($"ping: the callback failed: {e}"); }
        runtime.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        probe?.Dispose();
        probe = null;
        if (s_netPing != this) return;
        s_ip = "";
        s_callback = null;
        s_timeout = 20;
        s_netPing = null;
    }
}
