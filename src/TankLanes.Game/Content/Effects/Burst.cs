namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The make-up of one fire-ball animation: radius in pixels, how many puffs, how long they burn (share of
/// the animation) before they turn to smoke, how far smoke rises (in radii), sparks, thrown clods, a
/// ground shock ring and an opening flash.
/// </summary>
internal sealed record Burst(int seed, float radius, int puffs, float burn, float rise, int sparks, int clods, bool ring, bool flash, float spread = 1f);
