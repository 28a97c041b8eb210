/*
 * Covers the look and the timing of combat effects: explosions, the muzzle flash, hurt numbers and
 * shell skins. Timing tests build a headless `GameRuntime`, register the templates and advance it
 * by hand in steps of 0.02 s, so no real time passes. Tests of the artwork instead build the sheet
 * directly and read its pixels, because headless runs hand out blank sprites. Each test owns its
 * runtime and disposes it, while the drawn explosion sheet is shared.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Content.Effects;
using TankLanes.Game.Tests.Art;
using Xunit;

namespace TankLanes.Game.Tests.Effects;

public class CombatEffectTests
{
    public static readonly TheoryData<string> ExplosionStates = new()
    {
        "blast", "nobreak", "hit1", "hit2", "hit3", "shell1", "shell2", "shell3", "destroy",
    };

    private static GameRuntime Runtime()
    {
        // Templates must be registered before anything is instantiated from them, so the helper
        // does both steps. The caller disposes the runtime.
        var rt = new GameRuntime(new HeadlessPlatform());
        EffectTemplates.Register(rt);
        return rt;
    }

    /// <summary>
    /// Drawn once on first use and then shared by the theory cases, which only read it.
    /// </summary>
    private static readonly Lazy<SpriteSheet> Drawn = new(() => EffectTemplates.BuildSheet(EffectTemplates.Explosion)!);

    [Theory]
    [MemberData(nameof(ExplosionStates))]
    public void every_explosion_state_has_8_to_16_drawn_frames_that_fade_out(string state)
    {
        // The underscore ties the prefix to one state's frames, named like `hit1_0`.
        var frames = Drawn.Value.Sprites.Where(s => s.name.StartsWith(state + "_", StringComparison.Ordinal)).ToList();
        Assert.InRange(frames.Count, 8, 16);
        Assert.All(frames, f => Assert.True(SpritePixels.OpaqueCount(f, 24) > 20, $"{f.name} is (nearly) empty"));
        // The burst is at its fullest early on and thinner at the end than at its peak.
        var counts = frames.Select(f => SpritePixels.OpaqueCount(f, 128)).ToList();
        // `counts[^1]` is the last frame. The strict comparison means the peak cannot also be the
        // end, even in a tie.
        Assert.True(counts[^1] < counts.Max(), $"{state}: the last frame is as full as the fullest");
    }

    [Theory]
    [MemberData(nameof(ExplosionStates))]
    public void the_explosion_template_plays_each_state_once_and_hides(string state)
    {
        using var rt = Runtime();
        var go = rt.Templates.Instantiate(EffectTemplates.Explosion)!;
        go.SendMessage("Play", state);
        var anim = go.GetComponent<SpriteAnimator>()!;
        var r = go.GetComponent<SpriteRenderer>()!;
        Assert.Equal(state, anim.currentStateName);
        Assert.Equal(state + "_0", r.sprite?.name);
        Assert.True(r.sortingOrder > TankTemplate.TurretOrder);
        // Every state is over well inside the two seconds an explosion object lives.
        for (var i = 0; i < 100 && go.activeSelf; i++) rt.Frame(0.02f);
        Assert.False(go.activeSelf);
        Assert.True(anim.currentState!.length < 1.5f);
    }

    [Fact]
    public void explosions_from_one_template_play_on_their_own_though_they_share_the_states()
    {
        using var rt = Runtime();
        var first = rt.Templates.Instantiate(EffectTemplates.Explosion)!;
        var second = rt.Templates.Instantiate(EffectTemplates.Explosion)!;
        var a = first.GetComponent<SpriteAnimator>()!;
        var b = second.GetComponent<SpriteAnimator>()!;
        first.SendMessage("Play", "destroy");
        // Gives the first explosion a head start of 0.2 s. If playback progress were kept in the
        // shared state, the second one would not begin at frame 0.
        for (var i = 0; i < 10; i++) rt.Frame(0.02f);
        second.SendMessage("Play", "destroy");
        Assert.True(a.frameIndex > 0);
        Assert.Equal(0, b.frameIndex);
        // The state object is the same for both, while frame index and current state belong to
        // each animator.
        Assert.Same(a.currentState, b.currentState);
        second.SendMessage("Play", "hit1");
        Assert.Equal("destroy", a.currentStateName);
        Assert.Equal("hit1", b.currentStateName);

        // A state one explosion gains stays its own: the next explosion made has the template's states only.
        a.AddState(new SpriteAnimation("extra", new[] { a.currentState!.frames[0] }, 10, loop: false));
        var third = rt.Templates.Instantiate(EffectTemplates.Explosion)!.GetComponent<SpriteAnimator>()!;
        Assert.True(a.HasState("extra"));
        Assert.False(third.HasState("extra"));
        Assert.False(b.HasState("extra"));
        Assert.Equal(EffectTemplates.ExplosionStates, third.stateNames);
    }

    [Fact]
    public void the_tank_templates_muzzle_flash_fires_on_each_show_and_switches_itself_off()
    {
        using var rt = Runtime();
        var tank = TankTemplate.Build(rt);
        var anim = tank.transform.Find("Turret/anim")!.gameObject;
        Assert.False(anim.activeSelf);
        var animator = anim.GetComponent<SpriteAnimator>()!;
        Assert.True(animator.HasState("fire"));
        // The second round shows that activating the object again restarts the flash at its first
        // frame. Each round allows 30 steps, or 0.6 s, for it to switch off.
        for (var shot = 0; shot < 2; shot++)
        {
            anim.SetActive(true);
            Assert.Equal("fire_0", anim.GetComponent<SpriteRenderer>()!.sprite?.name);
            for (var i = 0; i < 30 && anim.activeSelf; i++) rt.Frame(0.02f);
            Assert.False(anim.activeSelf);
        }
    }

    [Fact]
    public void the_muzzle_flash_points_along_x_from_its_pivot()
    {
        var sheet = EffectTemplates.BuildSheet("effects/muzzle")!;
        var bounds = SpritePixels.OpaqueBounds(sheet.Find("fire_1")!, 64)!.Value;
        Assert.InRange(bounds.minX, -0.08f, 0.02f);
        Assert.True(bounds.maxX > 0.6f, $"flash only reaches {bounds.maxX}");
        // For a flash centred on the gun line the two edges cancel out: 0.2 and -0.2 add up to 0.
        Assert.True(MathF.Abs(bounds.maxY + bounds.minY) < 0.05f, "flash is not centred on the gun line");
    }

    [Fact]
    public void the_hurt_text_shown_by_a_unit_rises_once_fades_and_its_shadow_follows()
    {
        using var rt = Runtime();
        var unit = new GameObject("unit", rt).AddComponent<Tank>();
        UnitEffects.ShowHurt(unit, 125, new Vector3(3, 4, 0));
        // `Single` also requires that one call creates exactly one floating text.
        var go = rt.FindObjectsOfType<FloatingText>().Single().gameObject;
        var text = go.GetComponentInChildren<TextRenderer>()!;
        Assert.Equal("text", text.name);
        rt.Frame(0.02f);
        var shadow = go.transform.Find("shadow")!.gameObject.GetComponent<TextRenderer>()!;
        Assert.Equal("125", shadow.text);
        Assert.True(shadow.sortingOrder < text.sortingOrder);
        // Taken after the first step, so a little of the rise may already be over; hence the lower
        // bound of 0.5 rather than 0.6. A second rise from the template would push the difference
        // past 0.61.
        var startY = text.transform.position.Y;
        for (var i = 0; i < 60; i++) rt.Frame(0.02f); // 1.22 s
        // The unit lifts the number 0.6 over 1.2 s; the template adds no rise of its own.
        Assert.InRange(text.transform.position.Y - startY, 0.5f, 0.61f);
        for (var i = 0; i < 14; i++) rt.Frame(0.02f); // 1.5 s
        Assert.True(text.color.a < 0.05f && shadow.color.a < 0.05f);
    }

    [Theory]
    [InlineData("bullet", true)]
    [InlineData("heat", true)]
    [InlineData("apcr", true)]
    [InlineData("cannonBall", true)]
    [InlineData("aphe", false)]
    public void shells_carry_a_red_alternative_skin_and_friendly_ones_glow_green(string kind, bool green)
    {
        using var rt = Runtime();
        var shell = new GameObject("shell", rt);
        // `Dress` returns the renderer of the normal skin. The alternative hangs below the shell
        // as an inactive child until it is wanted.
        var r = ShellArt.Dress(shell, kind);
        var bak = shell.transform.Find(ShellArt.BakSkin)!.gameObject;
        Assert.False(bak.activeSelf);
        var alt = bak.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal(kind, r.sprite!.name);
        Assert.Equal(kind + "_bak", alt.name);
        // Headless runs get blank sprites; the colours are checked on the drawn sheet.
        var drawn = EffectTemplates.BuildSheet(ShellArt.SheetPath)!;
        var (plainG, plainR) = Hue(drawn.Find(kind)!);
        var (altG, altR) = Hue(drawn.Find(kind + "_bak")!);
        Assert.True(altR > altG * 1.3f, $"{kind}_bak is not red-orange");
        // For `aphe` the expected value is false, so its normal skin must not have more green than
        // red.
        Assert.Equal(green, plainG > plainR);
    }

    /// <summary>Summed green and red of the clearly coloured (saturated) pixels, so a grey shell body does not count.</summary>
    private static (float g, float r) Hue(Sprite s)
    {
        var img = s.texture.Image;
        float g = 0, r = 0;
        // The sprite is a rectangle within a larger sheet, so the walk stays inside its bounds to
        // keep neighbouring sprites out of the sum.
        for (var y = (int)s.rect.y; y < s.rect.y + s.rect.height; y++)
            for (var x = (int)s.rect.x; x < s.rect.x + s.rect.width; x++)
            {
                var c = img.GetPixel(x, y);
                // Skips faint pixels and those whose strongest and weakest channels lie less than
                // 0.25 apart. Grey (0.5, 0.5, 0.55) has a spread of 0.05 and is dropped; orange
                // (0.9, 0.4, 0.1) has 0.8 and, when opaque, adds 0.4 to green and 0.9 to red.
                if (c.a < 0.3f || MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) < 0.25f) continue;
                g += c.g * c.a;
                r += c.r * c.a;
            }
        return (g, r);
    }
}
