namespace TankLanes.Net.Core;

/// <summary>FNV-1a over the UTF-16 code units of a name: the same on every peer and every build.</summary>
public static class StableHash
{
    public static int Of(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c & 0xFFu;
            h *= 16777619u;
            h ^= (uint)c >> 8;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }
}
