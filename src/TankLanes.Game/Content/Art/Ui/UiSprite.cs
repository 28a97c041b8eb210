using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// One named interface picture: its size in pixels and the painter that draws it; a plate that screens
/// stretch gives the width of its corners that must not stretch (<paramref name="border"/>).
/// </summary>
internal sealed record UiSprite(string name, int width, int height, Action<Canvas> paint, bool ink = true, float border = 0);
