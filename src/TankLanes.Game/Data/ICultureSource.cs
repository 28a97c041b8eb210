namespace TankLanes.Game.Data;

/// <summary>The device's installed interface language, as the locale choice needs it.</summary>
public interface ICultureSource
{
    /// <summary>Two-letter ISO language code, e.g. "en", "de", "zh".</summary>
    string TwoLetterISOLanguageName { get; }

    /// <summary>Full culture name, e.g. "en-US", "zh-CN", "zh-HK".</summary>
    string Name { get; }
}
