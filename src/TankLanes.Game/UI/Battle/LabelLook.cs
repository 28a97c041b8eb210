namespace TankLanes.Game.UI.Battle;

/// <summary>How much of a unit's overlay shows once the label rule has run.</summary>
public enum LabelLook
{
    /// <summary>Name, class and side marks and bars, perhaps lifted above a neighbour.</summary>
    Full,
    /// <summary>Only the bars (and the class icon of a tank or structure): the name would cover another label.</summary>
    Short,
    /// <summary>Nothing: every place left for the label lies over a panel of the battle screen or another label.</summary>
    Hidden,
}
