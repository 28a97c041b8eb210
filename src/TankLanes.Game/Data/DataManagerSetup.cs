using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Resources;
using TankLanes.Engine.Storage;

namespace TankLanes.Game.Data;

/// <summary>What the data service is built from: where the tables come from, where the profile lives,
/// which culture the device has, and how the advertising service is first started.</summary>
public sealed class DataManagerSetup
{
    public DataManagerSetup(ResourceStore resources, PreferenceStore preferences, ICultureSource culture)
    {
        this.resources = resources;
        this.preferences = preferences;
        this.culture = culture;
    }

    /// <summary>Text resources "cfg/tank", "cfg/local", "cfg/goods".</summary>
    public readonly ResourceStore resources;

    /// <summary>The key-value store that holds the profile under "Quorvex3".</summary>
    public readonly PreferenceStore preferences;

    /// <summary>The device's interface culture, for the locale choice.</summary>
    public readonly ICultureSource culture;

    /// <summary>Step 3 of the creation: asks the advertising service for its first rewarded advertisement.
    /// Null until that service exists; the step then does nothing.</summary>
    public Action? startAdvertising;

    /// <summary>The game's own set-up: the running game's resources (or the assets folder), the user's
    /// preference file in the config folder, and the installed culture (or the setting "game.locale").</summary>
    public static DataManagerSetup Default()
    {
        var runtime = GameRuntime.Current;
        var resources = runtime?.Resources ?? new ResourceStore();
        return new DataManagerSetup(resources, PreferenceStore.OpenDefault(), new SystemCultureSource(LocaleSetting()))
        {
            startAdvertising = runtime == null ? null : () => AdsManager.For(runtime).RequestAndLoadRewardedAd(),
        };
    }

    private static string? LocaleSetting()
    {
        try { return Settings.Current.GetString("game.locale"); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Log.Warn($"data: settings unavailable for the locale ({e.Message}); using the installed culture");
            return null;
        }
    }
}
