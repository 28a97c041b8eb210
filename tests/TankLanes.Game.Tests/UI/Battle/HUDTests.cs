/*
 * Tests the overlay above a unit on its own, built by the fixture with no unit behind it. xUnit
 * constructs the class anew for each test, so each one gets a fresh runtime, and Dispose takes it
 * down together with the static window state. SetInfo normally comes first, because it picks the
 * bar set and hit point values are ignored until it has run. Results are read from the overlay's
 * properties and from child objects found by path.
 */
using System.Numerics;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

[Collection("battle")]
public sealed class HUDTests : IDisposable
{
    private readonly OverlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A missing image or sprite gives null, so the test fails on the name comparison instead of
    /// throwing.
    /// </summary>
    private static string? SpriteOf(Image? img) => img?.sprite?.name;

    [Theory]
    // enemy, hero, type: the bar set shown, its bar sprite, the class icon, where name and icon sit
    [InlineData(false, true, 1, "hero", "pic_jindulv_ziji", "icon0")]
    [InlineData(true, true, 3, "hero", "pic_jinducheng_ziji", "iconR2")]
    [InlineData(false, false, 6, "normal", "pic_jindulv", "icon5")]
    [InlineData(true, false, 6, "normal", "pic_jinducheng", "iconR5")]
    public void set_info_picks_the_bar_set_sprites_colour_and_places_by_kind(bool enemy, bool hero, int type, string set, string bar, string icon)
    {
        var hud = f.Hud();
        hud.SetInfo("Sparrowhawk", enemy, hero, type);
        var other = set == "hero" ? "normal" : "hero";
        Assert.True(hud.transform.Find(set)!.gameObject.activeSelf);
        Assert.False(hud.transform.Find(other)!.gameObject.activeSelf);
        Assert.Same(hud.transform.Find(set + "/barSkin")!.gameObject.GetComponent<Image>(), hud.hpBar);
        Assert.Same(hud.transform.Find(set + "/cdBar")!.gameObject.GetComponent<Image>(), hud.cdBar);
        Assert.Equal(bar, SpriteOf(hud.hpBar));
        var iconImg = hud.transform.Find("icon")!.gameObject.GetComponent<Image>();
        Assert.Equal(icon, SpriteOf(iconImg));
        var name = hud.transform.Find("nameTxt")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Sparrowhawk", name.text);
        // Only red, green and blue are compared here; alpha differs between heroes and soldiers
        // and is checked by itself.
        var colour = enemy ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);
        Assert.Equal(colour, new Vector3(name.color.r, name.color.g, name.color.b));
        // Soldiers' names are smaller and lighter, so a wave does not read as a pile of labels.
        Assert.Equal(hero ? 1f : 0.8f, name.color.a, 3);
        Assert.True(hero ? name.fontSize > 16 : name.fontSize <= 14);
        // The label box is exactly as wide as its text, which the soldier icon's place below
        // depends on.
        Assert.Equal(name.preferredWidth, name.rectTransform.sizeDelta.X, 2);
        if (hero)
        {
            Assert.Equal(new Vector2(0, 18), name.rectTransform.anchoredPosition);
            Assert.Equal(new Vector2(-75, -2), iconImg!.rectTransform.anchoredPosition);
        }
        else
        {
            Assert.Equal(new Vector2(0, 16), name.rectTransform.anchoredPosition);
            // The icon sits half the name's width plus 12 to the left: a name 60 wide puts it at
            // -30 - 12 = -42.
            Assert.Equal(new Vector2(-name.preferredWidth * 0.5f - 12, 18), iconImg!.rectTransform.anchoredPosition);
        }
    }

    [Fact]
    public void hit_point_bar_waits_for_set_info_then_fills_by_the_true_share()
    {
        var hud = f.Hud();
        // A value that arrives before SetInfo is dropped, not kept for later: the ratio after
        // SetInfo is 1, not 0.3.
        hud.SetHP(0.3f);
        Assert.False(hud.isSet);
        hud.SetInfo("Tower", true, true, 7);
        Assert.Equal(1f, hud.hpRatio);
        // One point lost of 240 is about 0.9958, so a bar that rounded its share would wrongly
        // look full.
        hud.SetHP(239f / 240f);
        Assert.Equal(239f / 240f, hud.hpBar!.fillAmount, 5);
        // Recolouring (the side became known) keeps the bar where it was.
        hud.SetInfo("Tower", false, true, 7);
        Assert.Equal(239f / 240f, hud.hpRatio, 5);
    }

    [Fact]
    public void in_skill_mode_reload_values_do_not_move_the_cool_down_bar()
    {
        var hud = f.Hud();
        hud.SetInfo("Sparrowhawk", false, true, 1);
        Assert.Equal("pic_huang_ziji", SpriteOf(hud.cdBar));
        hud.SetCD(0.4f, false);
        Assert.Equal(0.4f, hud.cdRatio, 5);
        hud.ChangeCDMode(true);
        Assert.Equal("pic_lan_ziji", SpriteOf(hud.cdBar));
        // The flag tells whose value this is. In skill mode a reload value (false) is ignored, so
        // the bar stays at 0.4 until a skill value (true) moves it.
        hud.SetCD(0.9f, false);
        Assert.Equal(0.4f, hud.cdRatio, 5);
        hud.SetCD(0.7f, true);
        Assert.Equal(0.7f, hud.cdRatio, 5);
        hud.ChangeCDMode(false);
        Assert.Equal("pic_huang_ziji", SpriteOf(hud.cdBar));
        hud.SetCD(0.2f, false);
        Assert.Equal(0.2f, hud.cdRatio, 5);
    }

    [Fact]
    public void buff_row_grows_32_per_icon_keeps_its_width_on_removal_and_ignores_empty_names()
    {
        var hud = f.Hud();
        hud.SetInfo("Sparrowhawk", false, true, 1);
        hud.AddBuffIcon("");
        Assert.Empty(hud.buffIcons);
        hud.AddBuffIcon("buff1");
        hud.AddBuffIcon("buff2");
        Assert.Equal(new[] { "buff1", "buff2" }, hud.buffIcons);
        // Two icons at 32 each make 64.
        Assert.Equal(new Vector2(64, 32), hud.buffContainer!.sizeDelta);
        Assert.Equal("buff1", SpriteOf(hud.transform.Find("buffContainer/Buff_buff1")!.gameObject.GetComponent<Image>()));
        hud.RemoveBuffIcon("buff1");
        Assert.Equal(new[] { "buff2" }, hud.buffIcons);
        Assert.Equal(new Vector2(64, 32), hud.buffContainer.sizeDelta);
        // Removing a name that is no longer in the row changes nothing and does not throw.
        hud.RemoveBuffIcon("buff1");
        Assert.Equal(new[] { "buff2" }, hud.buffIcons);
        f.Run(0.04f);
        hud.AddBuffIcon("buff1");
        // There are two icons again, so the width is 2 * 32 = 64 and not the kept width plus
        // another 32, which would be 96.
        Assert.Equal(new Vector2(64, 32), hud.buffContainer.sizeDelta);
    }

    [Fact]
    public void crosshair_starts_hidden_and_follows_the_gun_choice()
    {
        var hud = f.Hud();
        Assert.False(hud.crosshairShown);
        hud.ShowCrosshair(true);
        Assert.True(hud.crosshairShown);
        hud.ShowCrosshair(false);
        Assert.False(hud.crosshairShown);
        // The marks grow with the class: soldiers small, fortresses wide.
        var marks = hud.transform.Find("crosshair")!;
        hud.SetInfo("Tankette", true, false, 6);
        // The scale is copied now because the next SetInfo rescales the same marks object.
        var soldier = marks.localScale.X;
        hud.SetInfo("Fortress", true, true, 8);
        Assert.True(soldier < 1f && marks.localScale.X > 2f, $"{soldier} / {marks.localScale.X}");
        // An overlay without marks ignores the call.
        var bare = new TankLanes.Engine.Core.GameObject("bare", f.rt).AddComponent<TankLanes.Game.UI.Battle.HUD>();
        bare.ShowCrosshair(true);
        Assert.False(bare.crosshairShown);
        // With no bars to fill, the hit point call must return quietly and leave the overlay
        // unset.
        bare.SetHP(0.5f);
        Assert.False(bare.isSet);
    }
}
