namespace TankLanes.Engine.Core;

/// <summary>
/// The one seeded random source of the game (xoshiro128**): the same seed gives the same battle.
/// Reals are uniform on a closed range; integers on a range whose upper end is excluded.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed) { Reseed(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = RotL(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private const uint UnitSteps = 16777216u; // 2^24: the reals drawn are k / 2^24 for k = 0 .. 2^24
    private const uint UnitLimit = (uint.MaxValue / (UnitSteps + 1)) * (UnitSteps + 1);

    /// <summary>A real number uniform on [min, max], both ends included (min and max may come in either order).</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely values from 0 to 1 inclusive; rejection keeps them equally likely.
        uint r;
        do r = NextUInt(); while (r >= UnitLimit);
        return FromUnit((r % (UnitSteps + 1)) / (float)UnitSteps, min, max);
    }

    /// <summary>Maps u in [0, 1] onto [min, max]; the ends map exactly and rounding never leaves the range.</summary>
    internal static float FromUnit(float u, float min, float max)
    {
        if (u <= 0f) return min;
        if (u >= 1f) return max;
        var v = min + (max - min) * u;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>An integer uniform on [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        // Rejection sampling keeps the draw unbiased.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = NextUInt(); while (r >= limit);
        return min + (int)(r % span);
    }

    /// <summary>A real number uniform on [0, 1].</summary>
    public float value => Range(0f, 1f);
}
