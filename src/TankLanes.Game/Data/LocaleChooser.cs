namespace TankLanes.Game.Data;

/// <summary>Turns the device's culture into the locale code of the text table.</summary>
public static class LocaleChooser
{
    /// <summary>
    /// The two-letter language code, except for Chinese: "zh-CN" for exactly that culture and "zh-TW"
    /// for every other Chinese culture. The invariant culture ("iv") counts as English.
    /// </summary>
    public static string Choose(ICultureSource culture)
    {
        var two = culture.TwoLetterISOLanguageName;
        if (two == "zh") return culture.Name == "zh-CN" ? "zh-CN" : "zh-TW";
        if (string.IsNullOrEmpty(two) || two == "iv") return "en";
        return two;
    }
}
