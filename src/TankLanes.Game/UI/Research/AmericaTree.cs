namespace TankLanes.Game.UI.Research;

/// <summary>The American research tree (the profile's nodes of nation 3).</summary>
public sealed class AmericaTree : ResearchTree
{
    public override int nation => 3;
}
