/*
 * Checks the generated "ui" and "icon" sheets for completeness and for looks that can be measured.
 * The tests read from one lazily built ResourceStore, find sprites by name and examine the pixels
 * inside each sprite's rectangle. Tint compares red with green, and CornerShare turns a marker's
 * outline into a number that separates round from diamond shapes. ScreenNames is the list the "ui"
 * sheet is held to, so a sprite added to that sheet must be listed there or in UiArt.Extras.
 */
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Art;

public class UiSheetTests
{
    /// <summary>Every sprite name the screens ask the "ui" sheet for.</summary>
    public static readonly string[] ScreenNames =
    {
        "pic_hong", "pic_baitank", "pic_lvtank", "pic_hongtank", "pic_lvtank2", "pic_hongtank2",
        "pic_jidilv", "pic_jidihong", "pic_diaobaolv", "pic_diaobaohong", "pic_diaobaohui",
        "pic_jindulv", "pic_jinducheng", "pic_jindulv_ziji", "pic_jinducheng_ziji", "pic_huang_ziji", "pic_lan_ziji",
        "pic_kuang_02", "pic_kuang_03", "pic_shibai", "pic_pingju",
        "icon_jinbiu", "icon_yinbi", "icon_yinbida", "btn_yanfa", "btn_yanfa02", "icon_chengsexiao", "icon_huisexiao",
        "icon_shengming", "icon_fyl", "icon_hl", "icon_zhuangtian", "icon_jdx", "icon_tiaodan",
        "icon_pao01", "icon_pao02", "icon_pao03", "icon_pao04", "icon_danyao01", "icon_danyao02", "icon_danyao03", "icon_huolizhiyuan",
        "skill_weixiu", "skill_hujia", "skill_huoli", "skill_yinbi", "skill_yanwu", "skill_tisu", "skill_bulei", "skill_zhuangtian", "skill_feidan",
        "buff1", "buff2", "flag1", "flag2", "flag3",
        "typeIcon1", "typeIcon2", "typeIcon3", "typeIcon4", "typeIcon5", "typeIcon6", "typeIcon7", "typeIcon8",
        "icon0", "icon1", "icon2", "icon3", "icon4", "icon5", "icon6", "icon7",
        "iconR0", "iconR1", "iconR2", "iconR3", "iconR4", "iconR5", "iconR6", "iconR7",
        "mark_friend", "mark_foe", "pic_ownring",
    };

    /// <summary>
    /// Built on first use and then shared by the tests of this class, so they must only read from
    /// it. The text reader answers null for any path, and the tank rows are passed as a function
    /// rather than as a finished list.
    /// </summary>
    private static readonly Lazy<ResourceStore> Store = new(() =>
    {
        var store = new ResourceStore { TextReader = _ => null };
        UiArt.RegisterAll(store, () => DataManager.instance.tankDict.Values);
        return store;
    });

    [Fact]
    public void the_ui_sheet_holds_every_name_the_screens_use_once_and_drawn()
    {
        var sheet = Store.Value.LoadSheet(UiArt.UiSheet)!;
        var missing = ScreenNames.Where(n => sheet.Find(n) == null).ToList();
        Assert.True(missing.Count == 0, "missing from the ui sheet: " + string.Join(", ", missing));
        Assert.Equal(sheet.Count, sheet.Sprites.Select(s => s.name).Distinct().Count());
        // Both sides are sorted the same way, so this compares contents and not sheet order. It
        // fails on a sprite nobody listed as well as on a missing one.
        Assert.Equal(ScreenNames.Concat(UiArt.Extras).OrderBy(n => n, StringComparer.Ordinal), sheet.Sprites.Select(s => s.name).OrderBy(n => n, StringComparer.Ordinal));
        // More than a tenth of the rectangle must be opaque: a 64 x 64 sprite needs at least 410
        // such pixels.
        foreach (var s in sheet.Sprites)
            Assert.True(SpritePixels.OpaqueCount(s, 128) > s.rect.width * s.rect.height * 0.1f, $"{s.name} is mostly empty");
        // Loading again by the plain name must give the same object, not a second sheet.
        Assert.Same(sheet, Store.Value.LoadSheet("ui"));
    }

    [Theory]
    [InlineData("pic_jindulv")]
    [InlineData("pic_jinducheng_ziji")]
    [InlineData("pic_huang_ziji")]
    [InlineData("pic_lan_ziji")]
    public void bars_are_long_and_thin_with_no_transparent_gap_along_them(string name)
    {
        var s = Store.Value.LoadSheet(UiArt.UiSheet)!.Find(name)!;
        Assert.True(s.rect.width > 6 * s.rect.height);
        var img = s.texture.Image;
        // Sprite rectangles are positions within the sheet's texture, so the row is counted from
        // s.rect.y and not from 0.
        var midRow = (int)(s.rect.y + s.rect.height / 2);
        // Two pixels at either end are left out, so only the run between the ends has to be solid.
        for (var x = (int)s.rect.x + 2; x < s.rect.x + s.rect.width - 2; x++)
            Assert.True(img.GetPixel(x, midRow).a > 0.95f, $"{name} has a gap at {x - s.rect.x}");
    }

    [Theory]
    [InlineData("pic_lvtank2", "pic_hongtank2")]
    [InlineData("pic_diaobaolv", "pic_diaobaohong")]
    [InlineData("pic_jidilv", "pic_jidihong")]
    [InlineData("icon0", "iconR0")]
    public void friend_and_foe_markers_are_green_and_red(string friend, string foe)
    {
        var sheet = Store.Value.LoadSheet(UiArt.UiSheet)!;
        var (fr, fg) = Tint(sheet.Find(friend)!);
        var (er, eg) = Tint(sheet.Find(foe)!);
        Assert.True(fg > fr, $"{friend} is not green");
        Assert.True(er > eg, $"{foe} is not red");
    }

    [Theory]
    [InlineData("pic_lvtank2", "pic_hongtank2")]
    [InlineData("pic_lvtank", "pic_hongtank")]
    [InlineData("pic_diaobaolv", "pic_diaobaohong")]
    [InlineData("pic_jidilv", "pic_jidihong")]
    [InlineData("mark_friend", "mark_foe")]
    public void friends_are_round_and_foes_diamonds_so_shape_tells_the_side_without_colour(string friend, string foe)
    {
        var sheet = Store.Value.LoadSheet(UiArt.UiSheet)!;
        // A round mark fills much of the corners outside the picture's inscribed diamond; a diamond leaves them empty.
        var f = CornerShare(sheet.Find(friend)!);
        var e = CornerShare(sheet.Find(foe)!);
        // A full disc scores about 0.22 and an exact diamond 0, so the limits of 0.15 and 0.05
        // leave a clear gap between the two shapes.
        Assert.True(f > 0.15f, $"{friend}: {f:P0} of its picture lies in the corners");
        Assert.True(e < 0.05f, $"{foe}: {e:P0} of its picture lies in the corners");
    }

    /// <summary>Share of the opaque pixels that lie outside the diamond inscribed in their own bounding box.</summary>
    private static float CornerShare(Sprite s)
    {
        var img = s.texture.Image;
        int w = (int)s.rect.width, h = (int)s.rect.height;
        bool Opaque(int x, int y) => img.GetPixel((int)s.rect.x + x, (int)s.rect.y + y).a >= 0.5f;
        // The bounds start inside out, so the first opaque pixel sets all four. If there is none,
        // x1 stays at -1 and the method returns 0 before it could divide by zero.
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (Opaque(x, y)) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        if (x1 < 0) return 0;
        // The + 1 counts the full width of the last pixel: opaque columns 2 to 5 give a centre of
        // 4 and a half-width of 2.
        float cx = (x0 + x1 + 1) / 2f, cy = (y0 + y1 + 1) / 2f, rx = (x1 - x0 + 1) / 2f, ry = (y1 - y0 + 1) / 2f;
        int all = 0, corners = 0;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                if (!Opaque(x, y)) continue;
                all++;
                // The sum is 0 at the centre and 1 on the diamond's edge. Going up to 1.12 keeps a
                // diamond's soft or stepped edge from counting as corner. With half-sizes of 10, a
                // pixel 7 across and 7 up gives 1.4 and counts, while 5 and 5 gives 1 and does
                // not.
                if (MathF.Abs(x + 0.5f - cx) / rx + MathF.Abs(y + 0.5f - cy) / ry > 1.12f) corners++;
            }
        return corners / (float)all;
    }

    [Fact]
    public void the_icon_sheet_has_a_picture_for_every_unit_src()
    {
        var sheet = Store.Value.LoadSheet(UiArt.IconSheet)!;
        // Rows without a src need no icon, and a src that several rows share is looked up once.
        var srcs = DataManager.instance.tankDict.Values.Select(r => r.src).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToList();
        var missing = srcs.Where(s => sheet.Find(s!) == null).ToList();
        Assert.True(missing.Count == 0, "no icon for: " + string.Join(", ", missing));
        foreach (var s in sheet.Sprites) Assert.True(SpritePixels.OpaqueCount(s, 128) > 800, $"{s.name} icon is nearly empty");
        Assert.Same(sheet, Store.Value.LoadSheet("icon"));
    }

    /// <summary>
    /// Sums red and green over the sprite, weighted by alpha so that colour stored in transparent
    /// pixels adds nothing. The sums grow with the sprite's size, so compare r with g of one
    /// sprite, not the sums of two sprites.
    /// </summary>
    private static (float r, float g) Tint(Sprite s)
    {
        var img = s.texture.Image;
        float r = 0, g = 0;
        for (var y = (int)s.rect.y; y < s.rect.y + s.rect.height; y++)
            for (var x = (int)s.rect.x; x < s.rect.x + s.rect.width; x++)
            {
                var c = img.GetPixel(x, y);
                r += c.r * c.a;
                g += c.g * c.a;
            }
        return (r, g);
    }
}
