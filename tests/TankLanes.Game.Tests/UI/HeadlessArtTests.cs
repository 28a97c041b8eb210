/*
 * Guards the lazy making of artwork and sound. One test plays a few seconds of a headless battle
 * from the menu and then checks that the interface sheets have their sprites laid out but not
 * painted, and that no sound clip was synthesised. The other builds the skin sheet on its own,
 * checks its layout while unpainted, then reads the image and looks for visible pixels in each
 * sprite.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Content.Sound;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Skin;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>A headless battle uses the interface's sheets and the sounds by name only: none is painted or synthesised.</summary>
[Collection("battle")]
public class HeadlessArtTests
{
    [Fact]
    public void a_headless_battle_paints_no_interface_sheet_and_synthesises_no_sound()
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        try
        {
            TestNet.EnsureData(rt);
            GameBootstrap.Register(rt);
            UIManager.Init(rt);
            rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            rt.Frame(0.02f);
            MyRoomManager.bLobby = true;
            Assert.True(UIQuery.Click(rt, "StartUI/startBtn"));
            // Waits at most 100 frames, 2 s, for this device's tank; the check after the loop
            // turns a battle that never starts into a failure.
            for (var i = 0; i < 100 && SceneLogic.role == null; i++) rt.Frame(0.02f);
            Assert.NotNull(SceneLogic.role);
            for (var i = 0; i < 200; i++) rt.Frame(0.02f);

            var sheets = new[] { UiArt.UiSheet, UiArt.IconSheet, UISkin.SheetPath }.Select(p => rt.Resources.LoadSheet(p)!).ToList();
            Assert.All(sheets, s => Assert.NotEmpty(s.Sprites));
            Assert.All(sheets, s => Assert.False(s[0].texture.IsPainted, s.name + " was painted"));
            var clips = GameSounds.Names.Select(n => rt.Resources.Load<AudioClip>(GameSounds.Prefix + n)!).ToList();
            Assert.All(clips, c => Assert.False(c.IsSynthesised, c.name + " was synthesised"));
        }
        finally
        {
            // The host is stopped while its runtime still exists, and the static room and role are
            // cleared so that the next test does not find a tank from this one.
            MyRoomManager.instance?.StopHost();
            MyRoomManager.bLobby = false;
            rt.Dispose();
            SceneLogic.room = null;
            SceneLogic.role = null;
            UIManager.Reset();
            MyRoomManager.bLobby = false;
        }
    }

    [Fact]
    public void the_skin_sheet_lays_out_its_sprites_before_painting_and_paints_each_one()
    {
        var sheet = UISkin.Build();
        var tex = sheet[0].texture;
        Assert.False(tex.IsPainted);
        Assert.Equal((UISkin.SheetSize, UISkin.SheetSize), (tex.width, tex.height));
        // Sprites are looked up by name, so two with the same name would hide one another.
        Assert.Equal(sheet.Count, sheet.Sprites.Select(s => s.name).Distinct().Count());
        Assert.NotNull(sheet.Find(UISkin.Panel));
        // Read only after the unpainted check above, since the pixels are needed from here on.
        var img = tex.Image;
        foreach (var s in sheet.Sprites)
        {
            Assert.Same(tex, s.texture);
            // Counts pixels more than half opaque inside the sprite's own rectangle; a single one
            // is enough to pass.
            var opaque = 0;
            for (var y = (int)s.rect.y; y < s.rect.yMax; y++)
                for (var x = (int)s.rect.x; x < s.rect.xMax; x++)
                    if (img.GetPixel(x, y).a > 0.5f) opaque++;
            Assert.True(opaque > 0, s.name + " is empty");
        }
    }
}
