

namespace TankLanes.Game.Battle;

/// <summary>The battle controller's fixed rules: AI sides, lane assignment, revival timing, gank choice, pay.</summary>
public static class BattleRules
{
    /// <summary>Lanes handed to one side's AI tanks, in the order they first ask for a position.</summary>
    public static readonly int[] LaneAssignment = { 0, 1, 2, 1, 2, 0 };

    public const float FirstSoldierWave = 10f;
    public const float SoldierWavePeriod = 30f;
    public const float GankStart = 120f;
    public const float GankPeriod = 120f;
    public const float ClearGankStart = 200f;

    /// <summary>A match that lasts this long ends in a draw.</summary>
    public const float MatchSeconds = 900f;

    /// <summary>Side of AI tank i of <paramref name="aiNum"/>: true for the second side.</summary>
    public static bool AiIsEnemy(int i, int aiNum, bool sameTeam) =>
        sameTeam ? !(aiNum - i > 5) : i % 2 == 0;

    /// <summary>AI tanks to add: none with the fill switch off, else 10 minus the room's slots, or 4 without a room.</summary>
    public static int AiCount(bool aiFill, int? roomSlots) =>
        !aiFill ? 0 : roomSlots.HasValue ? Math.Max(0, 10 - roomSlots.Value) : 4;

    /// <summary>Seconds after a death at which a tank with <paramref name="deadNum"/> deaths is moved home and revived.</summary>
    public static (float moveHome, float revive) RevivalDelays(int deadNum) => (deadNum + 5, deadNum + 7);

    /// <summary>Lane index with the highest importance strictly above the running best (from 0); −1 when none scores above 0.</summary>
    public static int PickGankLane(IReadOnlyList<int> importance)
    {
        var best = 0;
        var lane = -1;
        for (var i = 0; i < importance.Count; i++)
        {
            if (importance[i] > best) { best = importance[i]; lane = i; }
        }
        return lane;
    }

    /// <summary>Silver paid at the end: 30 × level + 50 × result + 5 × kills + 50 (result 1 win, 0 draw, −1 defeat).</summary>
    public static int ResultMoney(int level, int type, int killNum) => 30 * level + 50 * type + 5 * killNum + 50;

    public static int ResultGold(int level) => level + 1;
}
