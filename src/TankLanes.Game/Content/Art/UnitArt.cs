using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Resources;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art;

/// <summary>
/// Hands every unit's sheet "tank/" + src to the resource store. Sheets are drawn the first time they are
/// loaded, so start-up only records what exists.
/// </summary>
public static class UnitArt
{
    public const string SheetPrefix = "tank/";

    /// <summary>Registers one lazily built sheet per distinct src (the first look of a src wins).</summary>
    public static void RegisterAll(ResourceStore store, IEnumerable<UnitLook> looks)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(looks);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var look in looks)
        {
            if (string.IsNullOrEmpty(look.Src) || !seen.Add(look.Src)) continue;
            var s = look;
            store.RegisterLazy(SheetPrefix + s.Src, () => Build(s));
        }
    }

    /// <summary>Registers the sheets of every row of the unit table.</summary>
    public static void RegisterAll(ResourceStore store, IEnumerable<TankData> rows) => RegisterAll(store, UnitArtRows.Looks(rows));

    /// <summary>
    /// Without a window nothing is drawn, but a unit still needs its sheet to take up a heading (and with it
    /// the collision outline of that heading): every src gets 73 blank entries sharing one pixel.
    /// </summary>
    public static void RegisterBlank(ResourceStore store, IEnumerable<TankData> rows)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rows);
        var pixel = new Texture2D("blank", new PixelImage(1, 1));
        foreach (var row in rows)
        {
            if (string.IsNullOrEmpty(row.src)) continue;
            var name = SheetPrefix + row.src;
            if (store.Contains(name)) continue;
            var sprites = new Sprite[UnitSheetBuilder.SpriteCount];
            for (var i = 0; i < sprites.Length; i++)
                sprites[i] = new Sprite(name + "_" + i, pixel, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
            store.Register(name, new SpriteSheet(name, sprites));
        }
    }

    private static object? Build(UnitLook look)
    {
        try
        {
            return UnitSheetBuilder.Build(look);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"art: sheet '{SheetPrefix}{look.Src}' could not be drawn: {e.Message}");
            return null;
        }
    }
}
