using TankLanes.Engine.Diagnostics;

namespace TankLanes.Net.Core;

/// <summary>Runs the callbacks of game code so that one that throws is logged and the network tick goes on.</summary>
internal static class SafeInvoke
{
    public static void Run(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"net: {what} callback failed: {e}"); }
    }

    public static void Run<T>(Action<T>? callback, T arg, string what)
    {
        if (callback == null) return;
        try { callback(arg); }
        catch (Exception e) { Log.Error($"net: {what} callback failed: {e}"); }
    }

    public static void Run<T1, T2>(Action<T1, T2>? callback, T1 a, T2 b, string what)
    {
        if (callback == null) return;
        try { callback(a, b); }
        catch (Exception e) { Log.Error($"net: {what} callback failed: {e}"); }
    }
}
