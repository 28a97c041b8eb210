using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ground;

/// <summary>
/// Registers the battlefield's art, each built on first use: the floor "map/ground" (one sprite over the
/// whole field and a unit of rim, centred on the field's middle), the cover sprites "map/" + kind (and
/// "map/kind@WxH" for any other footprint on request), the crater sheet "effects/crater", the scorch
/// mark "effects/decal1" and the wreck overlay texture "effects/breakage".
/// </summary>
public static class GroundArt
{
    public const string GroundPath = "map/ground";
    public const string CraterPath = "effects/crater";
    public const string ScorchPath = "effects/decal1";
    public const string BreakagePath = "effects/breakage";
    public const float Rim = 1f;

    /// <summary>Registers everything for a field of the given size and border wall thickness.</summary>
    public static void RegisterAll(ResourceStore store, float fieldSize = 41, float wallThickness = 1, IEnumerable<(string kind, float w, float h)>? covers = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterLazy(GroundPath, () => BuildGround(fieldSize, wallThickness));
        foreach (var kind in CoverArt.Kinds)
        {
            var (w, h) = CoverArt.DefaultSize(kind);
            var path = "map/" + kind;
            store.RegisterLazy(path, () => CoverArt.Build(path, kind, w, h));
        }
        if (covers != null)
            foreach (var (kind, w, h) in covers.Distinct()) RegisterCover(store, kind, w, h);
        store.RegisterLazy(CraterPath, CraterArt.BuildCraters);
        store.RegisterLazy(ScorchPath, CraterArt.BuildScorch);
        store.RegisterLazy(BreakagePath, CraterArt.BuildBreakage);
    }

    /// <summary>Registers (once) a cover sprite drawn for one footprint and answers its path.</summary>
    public static string RegisterCover(ResourceStore store, string kind, float w, float h)
    {
        var path = CoverArt.PathFor(kind, w, h);
        if (!store.Contains(path)) store.RegisterLazy(path, () => CoverArt.Build(path, kind, w, h));
        return path;
    }

    public static Sprite BuildGround(float fieldSize, float wallThickness)
    {
        if (!(fieldSize >= 10 && fieldSize <= 200)) throw new ArgumentOutOfRangeException(nameof(fieldSize), $"field size {fieldSize} out of range");
        var texture = GroundPainter.Paint(fieldSize, wallThickness, Rim, Hash.Of("battlefield"));
        return new Sprite(GroundPath, texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), GroundPainter.PixelsPerUnit);
    }
}
