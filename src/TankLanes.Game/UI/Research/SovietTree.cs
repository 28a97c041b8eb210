namespace TankLanes.Game.UI.Research;

/// <summary>The Soviet research tree (the profile's nodes of nation 2).</summary>
public sealed class SovietTree : ResearchTree
{
    public override int nation => 2;
}
