using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI;

/// <summary>
/// The colours that tell friends from foes: names over units and lines of the kill feed
/// (<see cref="friendText"/>, <see cref="foeText"/>), and the pictures of bars, map marks and class icons
/// (<see cref="friend"/>, <see cref="foe"/>, <see cref="foeBar"/>).
/// </summary>
public sealed record SidePalette(string id, string name, Color friend, Color foe, Color foeBar, Color friendText, Color foeText);
