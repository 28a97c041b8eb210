using System.Runtime.CompilerServices;

namespace TankLanes.Game.Content.Art.Raster;

/// <summary>Stable hashing and smooth value noise, so generated pictures are the same on every run.</summary>
internal static class Hash
{
    /// <summary>FNV-1a of a text; the same on every platform and run (unlike string.GetHashCode).</summary>
    public static int Of(string text)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in text) { h ^= ch; h *= 16777619u; }
            return (int)h;
        }
    }

    public static uint Mix(uint x)
    {
        unchecked
        {
            x ^= x >> 16; x *= 0x7FEB352Du;
            x ^= x >> 15; x *= 0x846CA68Bu;
            x ^= x >> 16;
            return x;
        }
    }

    /// <summary>A value 0..1 for an integer lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Lattice(int x, int y, int seed)
    {
        unchecked
        {
            var h = Mix((uint)x * 0x9E3779B1u ^ Mix((uint)y * 0x85EBCA77u ^ (uint)seed));
            return (h >> 8) / 16777216f;
        }
    }

    /// <summary>
    /// Smooth value noise 0..1 at (x, y), repeating every <paramref name="period"/> lattice cells in both
    /// directions (so tiles made from it join without seams).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(float x, float y, int period, int seed)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        int W(int v) => ((v % period) + period) % period;
        var a = Lattice(W(xi), W(yi), seed);
        var b = Lattice(W(xi + 1), W(yi), seed);
        var c = Lattice(W(xi), W(yi + 1), seed);
        var d = Lattice(W(xi + 1), W(yi + 1), seed);
        var sx = fx * fx * (3 - 2 * fx);
        var sy = fy * fy * (3 - 2 * fy);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Three octaves of <see cref="Noise"/>, still periodic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, int period, int seed)
    {
        var v = Noise(x, y, period, seed) * 0.55f;
        v += Noise(x * 2, y * 2, period * 2, seed + 17) * 0.3f;
        v += Noise(x * 4, y * 4, period * 4, seed + 31) * 0.15f;
        return v;
    }
}
