using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The interface's two sprite sheets: "ui/ui" with every named picture of the screens (markers, bars,
/// result pictures, coins and plates, stat, ammunition, skill, buff, class icons and flags) and "ui/icon"
/// with one picture per unit src. Also reachable as "ui" and "icon". Each is laid out on first load and
/// painted when its texture is first read.
/// </summary>
public static class UiArt
{
    public const string UiSheet = "ui/ui";
    public const string IconSheet = "ui/icon";

    /// <summary>
    /// Interface pictures that belong to the set beyond the names the screens swap in: the groove behind
    /// bars, and the victory window's own frame and banner.
    /// </summary>
    public static readonly IReadOnlyList<string> Extras = new[] { "pic_jindu_di", "pic_kuang_01", "pic_shengli" };

    /// <summary>Every sprite name of the "ui" sheet.</summary>
    public static IEnumerable<string> UiNames => UiSprites().Select(s => s.name);

    public static void RegisterAll(ResourceStore store, Func<IEnumerable<TankData>> rows)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rows);
        if (!store.Contains(UiSheet)) store.RegisterLazy(UiSheet, BuildUi);
        if (!store.Contains(IconSheet)) store.RegisterLazy(IconSheet, () => BuildIcons(rows()));
        if (!store.Contains("ui")) store.RegisterLazy("ui", () => store.LoadSheet(UiSheet));
        if (!store.Contains("icon")) store.RegisterLazy("icon", () => store.LoadSheet(IconSheet));
    }

    public static SpriteSheet BuildUi() => Build(UiSheet, UiSprites().ToList());

    /// <summary>One picture per distinct src of the rows (the first row of a src decides its look).</summary>
    public static SpriteSheet BuildIcons(IEnumerable<TankData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var looks = UnitArtRows.Looks(rows).Where(l => !string.IsNullOrEmpty(l.Src)).GroupBy(l => l.Src).Select(g => g.First());
        var sprites = new List<UiSprite>();
        foreach (var look in looks)
        {
            try
            {
                UnitSheetBuilder.Validate(look);
                sprites.Add(TankIcons.For(look));
            }
            catch (ArgumentException e)
            {
                Log.Error($"art: icon '{look.Src}' could not be drawn: {e.Message}");
            }
        }
        return Build(IconSheet, sprites);
    }

    private static IEnumerable<UiSprite> UiSprites() =>
        MapMarkers.All().Concat(BarArt.All()).Concat(ResultArt.All()).Concat(MoneyArt.All()).Concat(StatIcons.All())
            .Concat(AmmoIcons.All()).Concat(SkillIcons.All()).Concat(ClassIcons.All());

    /// <summary>
    /// Packs the pictures into one atlas: the sprites and their rectangles exist at once, the pixels are
    /// painted the first time the texture's image is read (a headless game never reads it).
    /// </summary>
    private static SpriteSheet Build(string name, IReadOnlyList<UiSprite> list)
    {
        var sizes = list.Select(s => (s.width, s.height)).ToList();
        var (aw, ah, at) = AtlasPacker.Pack(sizes);
        var texture = new Texture2D(name, aw, ah, () => Paint(list, aw, ah, at));
        var sprites = new Sprite[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            sprites[i] = new Sprite(s.name, texture, new RectF(at[i].x, at[i].y, s.width, s.height), new System.Numerics.Vector2(0.5f, 0.5f), 100f) { border = new System.Numerics.Vector4(s.border) };
        }
        return new SpriteSheet(name, sprites);
    }

    private static PixelImage Paint(IReadOnlyList<UiSprite> list, int aw, int ah, IReadOnlyList<(int x, int y)> at)
    {
        var atlas = new PixelImage(aw, ah);
        Parallel.For(0, list.Count, i =>
        {
            var s = list[i];
            var canvas = new Canvas(s.width, s.height);
            s.paint(canvas);
            if (s.ink) canvas.InkRim(0.35f);
            canvas.CopyTo(atlas, 0, 0, s.width, s.height, at[i].x, at[i].y);
        });
        return atlas;
    }
}
