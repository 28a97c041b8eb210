using System.Globalization;

namespace TankLanes.Game.Data;

/// <summary>
/// The interface language of this machine's user: the process's interface culture as it was before the
/// data service switched the game thread to English for number formatting. A culture name given as
/// override (the setting "game.locale", e.g. "zh-CN") wins when it names a known culture.
/// </summary>
public sealed class SystemCultureSource : ICultureSource
{
    private readonly CultureInfo culture;

    public SystemCultureSource(string? overrideName = null)
    {
        culture = FromName(overrideName) ?? DataManager.OriginalUICulture ?? CultureInfo.CurrentUICulture;
    }

    public string TwoLetterISOLanguageName => culture.TwoLetterISOLanguageName;
    public string Name => culture.Name;

    private static CultureInfo? FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        try { return CultureInfo.GetCultureInfo(name.Trim()); }
        catch (CultureNotFoundException) { return null; }
    }
}
