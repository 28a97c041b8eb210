using System.Numerics;
using System.Runtime.CompilerServices;

namespace TankLanes.Net.Objects;

/// <summary>
/// Checks of call arguments that hold for every call: a number from a peer that is NaN or infinite
/// (alone or in a vector) would spread through positions, physics and hooks, so such a call is refused
/// before it runs. The type tests fold away per argument type, nothing is boxed.
/// </summary>
internal static class CallArguments
{
    public static void RequireFinite<T>(T value)
    {
        if (!IsFinite(value)) throw new CallRefusedException($"a {typeof(T).Name} argument that is not a finite number");
    }

    public static bool IsFinite<T>(T value)
    {
        if (typeof(T) == typeof(float)) return float.IsFinite(Unsafe.As<T, float>(ref value));
        if (typeof(T) == typeof(double)) return double.IsFinite(Unsafe.As<T, double>(ref value));
        if (typeof(T) == typeof(Vector2))
        {
            var v = Unsafe.As<T, Vector2>(ref value);
            return float.IsFinite(v.X) && float.IsFinite(v.Y);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var v = Unsafe.As<T, Vector3>(ref value);
            return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var q = Unsafe.As<T, Quaternion>(ref value);
            return float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
        }
        return true;
    }
}
