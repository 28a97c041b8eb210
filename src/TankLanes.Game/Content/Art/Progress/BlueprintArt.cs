using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art.Progress;

/// <summary>
/// The upgrade window's pictures "blueprint/" + src: made for a tank the first time its picture is asked
/// for, and painted only when a window first draws it.
/// </summary>
public static class BlueprintArt
{
    public const string Prefix = "blueprint/";

    public static Texture2D? Get(GameRuntime rt, string src)
    {
        var path = Prefix + src;
        if (!rt.Resources.Contains(path))
        {
            var row = DataManager.instance.tankDict.Values.FirstOrDefault(r => r.src == src);
            if (row == null) return null;
            var look = UnitArtRows.FromRow(row);
            rt.Resources.RegisterLazy(path, () => new Texture2D(path, BlueprintPainter.Width, BlueprintPainter.Height, () => Paint(look)));
        }
        return rt.Resources.Load<Texture2D>(path);
    }

    private static PixelImage Paint(UnitLook look)
    {
        try
        {
            return BlueprintPainter.Paint(look);
        }
        catch (ArgumentException e)
        {
            Log.Error($"art: blueprint '{look.Src}' could not be drawn: {e.Message}");
            return new PixelImage(1, 1);
        }
    }
}
