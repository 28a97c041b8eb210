namespace TankLanes.Net.Serialization;

/// <summary>
/// How one value type travels: the writer and reader used by replicated fields, replicated lists and
/// call arguments. Supported: bool, byte, int, uint, long, ulong, float, double, string, int[],
/// Vector2, Vector3, Quaternion, and a reference to a networked object (its netId, 0 for none).
/// </summary>
public static class NetCodec<T>
{
    public static readonly Action<NetWriter, T>? Write;
    public static readonly Func<NetReader, T>? Read;

    /// <summary>Smallest encoded size in bytes (bounds counts before anything is allocated).</summary>
    public static readonly int MinSize;

    static NetCodec()
    {
        // The encodings live in one non-generic table, compiled ahead of time with the library; this only picks the type's.
        var (w, r, min) = NetCodecTable.For(typeof(T));
        Write = (Action<NetWriter, T>?)w;
        Read = (Func<NetReader, T>?)r;
        MinSize = min;
    }

    public static bool IsSupported => Write != null;

    /// <summary>Throws at set-up time when <typeparamref name="T"/> has no wire form.</summary>
    public static void Require(string where)
    {
        if (!IsSupported) throw new NotSupportedException($"{where}: type {typeof(T).Name} has no wire encoding");
    }
}
