using System.Diagnostics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Net.Objects;

/// <summary>
/// A debugging aid for the usual cause of host and client holding different state: a replicated value
/// written on a client stays on that client, since only the host's writes travel. Debug builds say so
/// once per field of a behaviour class and game runtime; release builds stay silent unless a runtime asks
/// (tests do).
/// </summary>
public sealed class ClientWriteWarnings
{
    private static readonly ConditionalWeakTable<GameRuntime, ClientWriteWarnings> All = new();
    // Cheap gate for the write path: false until some runtime has the warnings on.
    private static volatile bool anyEnabled = IsDebugBuild;

    private readonly HashSet<(Type behaviour, string kind, ulong bit)> warned = new();
    private bool enabled = IsDebugBuild;

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    public static ClientWriteWarnings Of(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return All.GetValue(rt, static _ => new ClientWriteWarnings());
    }

    /// <summary>Whether client writes are reported in this runtime (on in debug builds).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (value) anyEnabled = true;
        }
    }

    /// <summary>A replicated value or list of <paramref name="owner"/> was changed on a client.</summary>
    internal static void Note(NetworkBehaviour owner, string kind, ulong bit)
    {
        if (!anyEnabled) return;
        var w = Of(owner.runtime);
        if (!w.enabled) return;
        lock (w.warned)
            if (!w.warned.Add((owner.GetType(), kind, bit))) return;
        Log.Warn($"net: {kind} {FieldName(bit)} of {owner.GetType().Name} on '{owner.gameObject.name}' was written on a client: " +
                 "only the host's writes travel, so this copy now differs from the host's (said once per field)");
    }

    /// <summary>The property whose setter made the write, when the stack shows one; else the field's place in the declaration order.</summary>
    private static string FieldName(ulong bit)
    {
        var netLayer = typeof(ClientWriteWarnings).Assembly;
        foreach (var frame in new StackTrace(2, false).GetFrames())
        {
            var m = frame.GetMethod();
            if (m == null || m.DeclaringType?.Assembly == netLayer) continue;
            return m.Name.StartsWith("set_", StringComparison.Ordinal) ? $"'{m.Name[4..]}'" : $"#{BitIndex(bit)}";
        }
        return $"#{BitIndex(bit)}";
    }

    private static int BitIndex(ulong bit) => bit == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(bit) + 1;
}
