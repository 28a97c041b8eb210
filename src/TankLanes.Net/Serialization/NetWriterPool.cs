/*
 * Keeps a stack of writers per thread: Get pops one and rewinds it to empty, or makes a new one,
 * and Return pushes it back unless 64 are held.
 */
namespace TankLanes.Net.Serialization;

/// <summary>Reusable writers for the game thread, so steady-state sending allocates nothing.</summary>
public static class NetWriterPool
{
    [ThreadStatic] private static Stack<NetWriter>? pool;

    public static NetWriter Get()
    {
        pool ??= new Stack<NetWriter>();
        if (pool.Count > 0)
        {
            var w = pool.Pop();
            w.Reset();
            return w;
        }
        return new NetWriter(1024);
    }

    public static void Return(NetWriter writer)
    {
        pool ??= new Stack<NetWriter>();
        if (pool.Count < 64) pool.Push(writer);
    }
}
