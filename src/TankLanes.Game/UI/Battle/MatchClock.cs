using System.Globalization;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Battle;

/// <summary>The match timer's text and colour for a number of seconds left.</summary>
public static class MatchClock
{
    public const int MatchLength = 900;
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>"mm:ss", each part padded to two digits (899 reads 14:59); never below 00:00.</summary>
    public static string Format(int seconds)
    {
        var s = Math.Max(0, seconds);
        return (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// White from a minute up; between 59 and 30 seconds the colour stays as it was; in the last 29
    /// seconds it blinks, white on even seconds and red on odd ones.
    /// </summary>
    public static Color ColourFor(int seconds, Color current)
    {
        if (seconds >= 60) return White;
        if (seconds >= 30) return current;
        return seconds % 2 == 0 ? White : Red;
    }

    /// <summary>The host sends its clock to the other peers every this many seconds of the match.</summary>
    public const int SyncEvery = 5;

    /// <summary>Exact seconds left on a clock that shows <paramref name="matchT"/> and ticks next at <paramref name="nextTime"/>.</summary>
    public static double SecondsLeft(int matchT, double nextTime, double now) => matchT + Math.Max(0, nextTime - now);

    /// <summary>The clock's shown seconds and next tick time for an exact number of seconds left (the inverse of <see cref="SecondsLeft"/>).</summary>
    public static (int matchT, float nextTime) FromSecondsLeft(double secondsLeft, double now)
    {
        var whole = Math.Floor(secondsLeft);
        return ((int)whole, (float)(now + (secondsLeft - whole)));
    }
}
