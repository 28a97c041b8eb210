namespace TankLanes.Game.Data;

/// <summary>A culture given outright (tests, or a language chosen in the settings).</summary>
public sealed class FixedCultureSource : ICultureSource
{
    public FixedCultureSource(string twoLetterISOLanguageName, string name)
    {
        TwoLetterISOLanguageName = twoLetterISOLanguageName;
        Name = name;
    }

    public string TwoLetterISOLanguageName { get; }
    public string Name { get; }
}
