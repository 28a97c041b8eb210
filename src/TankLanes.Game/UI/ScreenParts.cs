using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI;

/// <summary>
/// What the progression screens do to their children by name: find one, set its text or its sprite of
/// the "ui" or "icon" sheet, show or hide it; and texts through the data service's table.
/// </summary>
public static class ScreenParts
{
    public static GameObject? Child(this Component c, string path) => c.transform.Find(path)?.gameObject;

    public static T? Part<T>(this Component c, string path) where T : Component => c.Child(path)?.GetComponent<T>();

    public static void SetText(this Component c, string path, string text)
    {
        if (c.Part<Text>(path) is { } t) t.text = text;
    }

    /// <summary>Shows the named sprite of a sheet on the child's image; a missing sprite keeps what it had.</summary>
    public static void SetSprite(this Component c, string path, string atlas, string sprite)
    {
        if (c.Part<Image>(path) is not { } img) return;
        var s = UIManager.instance.GetSubImage(atlas, sprite);
        if (s != null) img.sprite = s;
    }

    public static void SetShown(this Component c, string path, bool shown) => c.Child(path)?.SetActive(shown);

    public static void OnClick(this Component c, string path, Action handler) => c.Part<Button>(path)?.onClick.AddListener(handler);

    public static string Loc(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;

    /// <summary>The tier numerals 0 to 8.</summary>
    public static readonly string[] Tiers = { "0", "I", "II", "III", "IV", "V", "VI", "VII", "VIII" };

    public static string Tier(int level) => level >= 0 && level < Tiers.Length ? Tiers[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>Text key of the notice shown when a purchase is made but the profile could not be written.</summary>
    public const string NotSavedText = "Could not save now; it will be saved next time";

    /// <summary>After a purchase: a save that failed is told to the player (the purchase itself stands).</summary>
    public static void TellIfNotSaved(ProfileResult result, GameObject? parent)
    {
        if (result.outcome == ProfileOutcome.NotSaved) UIManager.instance.ShowMessage(Loc(NotSavedText), parent, Red);
    }
}
