using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>One named interface picture: its size in pixels and the painter that draws it.</summary>
internal sealed record UiSprite(string name, int width, int height, Action<Canvas> paint, bool ink = true);
