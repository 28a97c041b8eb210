using System.Numerics;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The frames of one animation state as they are drawn: frame size, pivot (0..1, y up) and a painter that
/// draws frame k of <see cref="count"/> into a cleared canvas of that size.
/// </summary>
internal sealed record FrameSet(string state, int count, int width, int height, Vector2 pivot, Action<Canvas, int> paint);
