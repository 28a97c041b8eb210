using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;

namespace TankLanes.Game.Battle;

/// <summary>The frame rate a battle asks the platform for.</summary>
public static class BattleFrameRate
{
    /// <summary>
    /// The battle's frame rate: 60 unless the setting "game.targetFrameRate" says otherwise (0 runs
    /// uncapped); a negative or unreadable value keeps 60.
    /// </summary>
    public static int For(Settings? settings)
    {
        if (settings == null || !settings.Has(FrameRateKey)) return DefaultFrameRate;
        var fps = settings.GetInt(FrameRateKey, -1);
        if (fps >= 0) return fps;
        Log.Warn($"battle: {FrameRateKey} = '{settings.GetRaw(FrameRateKey)}' is not a frame rate (0 or more); {DefaultFrameRate} it is");
        return DefaultFrameRate;
    }

    public const string FrameRateKey = "game.targetFrameRate";
    public const int DefaultFrameRate = 60;

    public static Settings? ReadSettings()
    {
        try { return Settings.Current; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warn($"battle: settings unreadable ({e.Message}); the battle runs at {DefaultFrameRate} frames a second");
            return null;
        }
    }
}
