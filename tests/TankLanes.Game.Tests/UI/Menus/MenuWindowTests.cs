/*
 * Checks what surrounds the main menu: the help texts, the music that outlives the menu scene, the
 * notice about a profile in use, and the large tank pictures. Each test builds its own
 * MenuFixture, shows the menu and then reads UI texts, components or resources; disposing the
 * fixture at the end stops the host and restores the shared state. The music and notice tests load
 * the menu scene a second time, because what they check is which state survives a scene change.
 */
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI.Menus;
using Xunit;

namespace TankLanes.Game.Tests.UI.Menus;

/// <summary>The help window, the menu music, the show pictures and the messages of the main menu's first show.</summary>
[Collection("battle")]
public sealed class MenuWindowTests
{
    /// <summary>
    /// Prefix for the paths of everything inside the scrolled help panel.
    /// </summary>
    private const string Panel = HelpUI.WindowName + "/" + HelpUI.PanelPath;

    [Fact]
    public void help_shows_the_gameplay_the_four_shells_and_the_seven_skills_with_icons_and_cool_downs()
    {
        using var f = new MenuFixture();
        f.ShowMenu();
        f.Click("StartUI/helpBtn");
        Assert.Equal("Help", f.Text("HelpUI/titleTxt"));
        Assert.Equal("Gameplay", f.Text(Panel + "/titleTxt1"));
        Assert.Equal("Type of Ammunition", f.Text(Panel + "/titleTxt2"));
        Assert.Equal("Skill Description", f.Text(Panel + "/titleTxt3"));
        Assert.StartsWith("In the game, players will be divided into two camps.", f.Text(Panel + "/descTxt1"));
        Assert.Equal("High Explosive: The artillery adopts indirect shooting mode, and the shells can cause range damage", f.Text(Panel + "/HE/descTxt"));
        // The position in this array is the row number, so the order of the skills is checked too.
        var expected = new[]
        {
            ("Additional Armor", "skill_hujia", "CD: 20s"), ("Artillery Support", "skill_huoli", "CD: 28s"), ("Full Speed", "skill_tisu", "CD: 12s"),
            ("Lay Mine", "skill_bulei", "CD: 18s"), ("Quick Reload", "skill_zhuangtian", "CD: 30s"), ("Repair", "skill_weixiu", "CD: 18s"),
            ("Rocket", "skill_feidan", "CD: 20s"),
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var row = Panel + "/skill" + i;
            Assert.Equal(expected[i].Item1, f.Text(row + "/nameTxt"));
            Assert.Equal(expected[i].Item2, f.Component<Image>(row + "/icon").sprite?.name);
            Assert.Equal(expected[i].Item3, f.Text(row + "/cdTxt"));
            Assert.False(string.IsNullOrEmpty(f.Text(row + "/descTxt")));
        }
        // Row numbers start at 0, so a missing skill7 proves that there are exactly seven.
        Assert.Null(f.Find(Panel + "/skill7"));
        // The panel is taller than its view: it scrolls.
        var scroll = f.Component<ScrollRect>("HelpUI/Scroll View");
        // Position 0 is the bottom; reading it back shows that the view accepts being scrolled
        // there.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        f.Click("HelpUI/backBtn");
        Assert.True(f.Shown("StartUI"));
    }

    [Fact]
    public void the_music_plays_on_the_network_object_fades_out_over_three_seconds_at_battle_start_and_plays_again_back_in_the_menu()
    {
        using var f = new MenuFixture();
        f.ShowMenu();
        // Both references are kept across the scene changes below, so the later checks are about
        // this very object and not a new one.
        var network = f.Runtime.Find(NetworkObject.Name)!;
        var music = network.GetComponent<MenuMusic>()!;
        Assert.True(music.isPlaying);
        Assert.True(music.Source.isMusic);
        Assert.Equal("sound/menuMusic", music.Source.clip?.name);

        f.Click("StartUI/startBtn");
        Assert.True(music.isFading);
        f.Seconds(1.5f);
        // Half of the three seconds has passed, so an even fade stands near 0.5. The range leaves
        // room for the frame run by the click.
        Assert.InRange(music.Source.volume, 0.4f, 0.6f);
        Assert.True(music.isPlaying);
        // Brings the total to about 3.1 seconds, just past the end of the fade.
        f.Seconds(1.6f);
        Assert.False(music.isPlaying);
        Assert.Equal(0f, music.Source.volume);
        Assert.Same(network, f.Runtime.Find(NetworkObject.Name));

        // The battle runs under a host, which is stopped before the menu scene is loaded over it.
        MyRoomManager.instance?.StopHost();
        f.Runtime.Scenes.LoadNow(Content.GameBootstrap.MenuScene);
        f.Frames(2);
        Assert.True(music.isPlaying);
        // The volume must be back at full, not left at the zero where the fade ended.
        Assert.Equal(1f, music.Source.volume);
    }

    [Fact]
    public void a_profile_in_use_elsewhere_is_said_once_at_the_first_menu_and_a_sale_then_says_it_was_not_saved()
    {
        // The fixture takes the profile lock before it opens the store, so the game finds its own
        // profile already held.
        using var f = new MenuFixture(profileHeldElsewhere: true);
        f.ShowMenu();
        Assert.Contains("another copy", f.Text("StartUI/MessageBox/infoTxt"));
        // The sale uses the same message box with a coin picture; a plain notice must hide it.
        Assert.False(f.Shown("StartUI/MessageBox/coinImg"));
        f.Click("StartUI/MessageBox/okBtn");
        Assert.Null(f.Find("StartUI/MessageBox"));

        // Loading the menu again must not repeat the notice. The fixture's constructor resets it,
        // so this test starts with it unsaid.
        f.Runtime.Scenes.LoadNow(Content.GameBootstrap.MenuScene);
        f.Frames(2);
        Assert.Null(f.Find("StartUI/MessageBox"));

        f.Click("StartUI/sellBtn");
        f.Click("StartUI/MessageBox/okBtn");
        // The sale counts in memory, three tanks down to two, even though it cannot be written to
        // disk.
        Assert.Equal(2, f.Profile.garageList.Count);
        Assert.Contains("could not be saved", f.Text("StartUI/MessageBox/infoTxt"));
    }

    /// <summary>
    /// Only these five are painted and measured; the last test checks that the rest are registered,
    /// without painting them.
    /// </summary>
    public static TheoryData<string> SomeTanks => new() { "tank1", "tank36", "tank51", "tank66", "tank79" };

    [Theory]
    [MemberData(nameof(SomeTanks))]
    public void a_tank_s_show_picture_is_registered_by_the_menu_and_painted_large_on_first_use(string id)
    {
        using var f = new MenuFixture();
        f.ShowMenu();
        var row = f.Data.FindTank(id)!;
        Assert.True(f.Runtime.Resources.Contains(ShowPictures.Prefix + row.src));
        var tex = f.Runtime.Resources.Load<Texture2D>(ShowPictures.Prefix + row.src)!;
        // Loading gives the texture its size but no pixels yet; reading Image below is what needs
        // them.
        Assert.False(tex.IsPainted);
        Assert.Equal((ShowPictures.Width, ShowPictures.Height), (tex.width, tex.height));
        var img = tex.Image;
        var solid = 0;
        // The bounds start inverted, so the first solid pixel sets both. With no solid pixel the
        // span is negative and the width check fails.
        int minX = img.Width, maxX = 0;
        // Every second pixel in both directions is a quarter of the picture, so 4000 solid samples
        // stand for roughly 16000 pixels.
        for (var y = 0; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2)
                if (img.GetPixel(x, y).a > 0.95f)
                {
                    solid++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
        // The tank fills a good part of the picture's width, as a large view should.
        Assert.True(maxX - minX > ShowPictures.Width / 2, $"{id}: the tank spans {maxX - minX} pixels");
        Assert.True(solid > 4000, $"{id}: only {solid} solid samples");
    }

    [Fact]
    public void every_tank_of_the_three_trees_has_a_show_picture()
    {
        using var f = new MenuFixture();
        f.ShowMenu();
        // Contains only looks up the registration, so going through all three trees paints
        // nothing.
        foreach (var tree in new[] { f.Profile.germanTree, f.Profile.sovietTree, f.Profile.americaTree })
            foreach (var node in tree)
                Assert.True(f.Runtime.Resources.Contains(ShowPictures.Prefix + f.Data.FindTank(node.tankID)!.src), node.tankID);
    }
}
