namespace TankLanes.Game.UI.Research;

/// <summary>The German research tree (the profile's nodes of nation 1).</summary>
public sealed class GermanTree : ResearchTree
{
    public override int nation => 1;
}
